/*
 * Covers the running score, the best score and the difficulty that follows from them. ElsScoreData
 * reads its values from the store when it is built, so each test fills the store first. AddScore
 * then raises the score and, once it passes the best, saves and reports the new best. The ElsBest
 * message, which opens the record window, has further conditions, and three tests separate them.
 */
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

public sealed class ElsScoreTests : BlockGameFixture
{
    [Fact]
    public void First_game_ever_sets_the_best_without_the_record_window()
    {
        var score = new ElsScoreData(Game);
        score.AddScore(4);
        Assert.Equal((4, 4), (score.Score, score.Best));
        Assert.Equal(0, Count("ElsBest"));
        Assert.Equal(["ReportScore:4", "CompareScore:4", "CompleteTask:Els1010Score:4:False"], Sent);
        Assert.Equal(4, Host.Store.GetInt("Els1010Score", 0));
        Assert.Equal(4, Host.Store.GetInt("MaxEls1010Score", 0));
    }

    [Fact]
    public void Passing_an_earlier_best_opens_the_record_window_once_per_game()
    {
        Host.Store.SetInt("MaxEls1010Score", 100);
        var score = new ElsScoreData(Game);
        score.AddScore(98);
        // 98 is still below the best of 100, so nothing is sent. The next two scores, 130 and 150,
        // each report a new best, but only the first opens the window.
        Assert.Empty(Sent);
        score.AddScore(32);
        score.AddScore(20);
        Assert.Equal(["ElsBest:2"], Sent.Where(s => s.StartsWith("ElsBest", StringComparison.Ordinal)));
        Assert.Equal(2, Count("ReportScore"));
        Assert.Equal(150, score.Best);

        score.FinishGame();
        Assert.Equal(0, score.Score);
        Assert.Equal([150], Host.FinalScores);
        // FinishGame keeps the best at 150, so the new game has to reach 151 to pass it.
        score.AddScore(151);
        Assert.Equal(2, Count("ElsBest")); // the next game may show it again
    }

    [Fact]
    public void A_game_resumed_at_its_best_does_not_show_the_record_window()
    {
        Host.Store.SetInt("MaxEls1010Score", 80);
        // Score and best are equal at the start, so this game already holds the record; the best
        // still rises to 85.
        Host.Store.SetInt("Els1010Score", 80);
        var score = new ElsScoreData(Game);
        score.AddScore(5);
        Assert.Equal(0, Count("ElsBest"));
        Assert.Equal(85, score.Best);
    }

    [Theory]
    [InlineData(0, 799, 799)]
    [InlineData(6, 799, 799)]
    [InlineData(7, 799, 399)]   // so no ShapeT4 yet
    [InlineData(7, 801, 400)]
    [InlineData(8, 799, 799)]
    [InlineData(14, 1601, 800)]
    public void Difficulty_is_halved_in_the_game_after_every_seventh(int finished, int score, int difficulty)
    {
        // Halving applies when the finished count is a multiple of 7 other than 0, and it rounds
        // down: 799 gives 399, just under the 400 that opens ShapeT4.
        Host.Store.SetInt("_ToolsNum", finished);
        Host.Store.SetInt("Els1010Score", score);
        _ = new ElsScoreData(Game);
        Assert.Equal(difficulty, Game.Difficulty());
    }

    [Fact]
    public void A_bad_score_ring_is_logged_once_and_read_as_zeros()
    {
        // The list needs seven entries. One of another length is dropped whole, so the 1 and 2 are
        // not kept.
        Host.Store.SetString("_ToolsScore7Day", "[1,2]");
        _ = new ElsScoreData(Game);
        Assert.Equal(new int[7], Game.Stats.Scores7Day);
        Assert.Equal(1, LogLines("_ToolsScore7Day"));
    }
}
