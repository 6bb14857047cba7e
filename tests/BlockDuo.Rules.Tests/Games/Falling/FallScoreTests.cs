/*
 * Checks what AddScore does with the rows of one pass: it adds their points, raises the best when
 * it is passed, and sends messages whose order is asserted. The new-best window depends on a
 * pending flag as well as the guide setting.
 */
using BlockDuo.Games.Falling;
using BlockDuo.Rules.Tests.Support;

namespace BlockDuo.Rules.Tests.Games.Falling;

public sealed class FallScoreTests : SlideGameFixture
{
    [Fact]
    public void A_pass_adds_its_points_reports_a_new_best_and_updates_the_bar()
    {
        Game.Stats.Score = 50;
        Game.Stats.Best = 60;
        // Two rows at a score of 50 give 30 points, which passes the best of 60.
        Game.AddScore(2);
        Assert.Equal(80, Game.Stats.Score);
        Assert.Equal(80, Game.Stats.Best);
        Assert.Equal(["CompleteTask:TumblexScore:80:False", "ReportScore:80", "TumblexScore"], Sent);

        Sent.Clear();
        Game.Stats.Best = 1000;
        Game.AddScore(1);
        Assert.Equal(["TumblexScore"], Sent); // no new best, no report
    }

    [Theory]
    [InlineData(990, true, true, 1)]   // reaches 1030: the window, once
    [InlineData(500, true, true, 0)]   // best below 1000
    [InlineData(990, false, true, 0)]  // already shown in this game
    [InlineData(990, true, false, 0)]  // never during the guide
    public void The_new_best_window_opens_once_a_game_from_1000_after_the_guide(int score, bool pending, bool guideDone, int windows)
    {
        Host.Store.SetInt(FallStats.KeyGuide, guideDone ? 1 : 0);
        Game.Stats.Score = score;
        Game._RecordPending = pending;
        // Above 300 one row gives 40, so 990 becomes 1030 and then 1070. The second call is a new
        // best too, but must not open the window again.
        Game.AddScore(1);
        Game.AddScore(1);
        Assert.Equal(windows, Host.Count("OpenTumblexNewScore"));
    }
}
