/*
 * Checks how FallStats.AddScore changes the score and the best and which messages go out. A test
 * sets the state it depends on, calls AddScore, and compares the messages recorded in Sent.Seen,
 * whose order counts.
 */
using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Games.Falling;

public sealed class FallScoreTests : FallFixture
{
    [Fact]
    public void A_pass_adds_its_points_reports_a_new_best_and_updates_the_bar()
    {
        // AddScore(2) is worth 30 here: 50 + 30 = 80, which passes the best of 60 and so raises it
        // too.
        FallStats.Score = 50;
        FallStats.Best = 60;
        FallStats.AddScore(2);
        Assert.Equal(80, FallStats.Score);
        Assert.Equal(80, FallStats.Best);
        Assert.Equal(["CompleteTask:TumblexScore:80:False", "ReportScore:80", "TumblexScore"], Sent.Seen);

        Sent.Seen.Clear();
        FallStats.Best = 1000;
        FallStats.AddScore(1);
        Assert.Equal(["TumblexScore"], Sent.Seen); // no new best, no report
    }

    [Theory]
    [InlineData(990, true, true, 1)]   // reaches 1030: the window, once
    [InlineData(500, true, true, 0)]   // best below 1000
    [InlineData(990, false, true, 0)]  // already shown in this game
    [InlineData(990, true, false, 0)]  // never during the guide
    public void The_new_best_window_opens_once_a_game_from_1000_after_the_guide(int score, bool pending, bool guideDone, int windows)
    {
        BlockDuo.Data.PlayerPrefsMgr.SetInt(FallStats.KeyGuide, guideDone ? 1 : 0);
        FallStats.Score = score;
        FallStats._RecordPending = pending;
        // Two calls, so that a window opening on every pass above 1000 would be counted twice.
        FallStats.AddScore(1);
        FallStats.AddScore(1);
        Assert.Equal(windows, Sent.Count("OpenTumblexNewScore"));
    }
}
