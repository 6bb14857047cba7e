/*
 * Covers the task list from stored text to paid reward. Game events arrive as CompleteTask
 * messages, which change the tasks' progress; the task window shows a selection of them, and a
 * claim marks the task at once but pays when its coins land. Progress, claims and the day a daily
 * task was reached are saved as one text, so several tests store such a text before the game
 * starts and check what is kept. The last class does the same with a task table of its own.
 */
using System.Text.RegularExpressions;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Meta;

public sealed partial class TaskTests
{
    private const int DailyLogin = 101;
    private const int DailyPlay3 = 102;

    private static TaskData Task(MetaFixture f, int id) => f.Tasks.Tasks!._Data.First(t => t._TaskID == id);
    /// <summary>
    /// Several tasks can share a type, and this returns the first in list order.
    /// </summary>
    private static TaskData First(MetaFixture f, TaskType kind) => f.Tasks.Tasks!._Data.First(t => t._Type == kind);

    /// <summary>
    /// A row's place in the list equals its task's place in Shown. Claims change both, so look the
    /// row up again after one.
    /// </summary>
    private static GComponent RowOf(TaskWnd w, int id)
    {
        var i = w.Shown.ToList().FindIndex(t => t._TaskID == id);
        Assert.True(i >= 0, $"task {id} is not shown");
        return (GComponent)w.List!.GetChildAt(i)!;
    }

    /// <summary>
    /// The exact saved form: fixed field order, no spaces, at least one task, no comma after the
    /// last. The \d+ parts also rule out negative numbers.
    /// </summary>
    [GeneratedRegex("""^\{"target":\[(\{"_TaskID":\d+,"_Progress":\d+,"_Claimed":(true|false),"_Time":\d+\},)*\{"_TaskID":\d+,"_Progress":\d+,"_Claimed":(true|false),"_Time":\d+\}\]\}$""")]
    private static partial Regex SavedShape();

    [Fact]
    public void A_fresh_install_can_claim_its_login_task_after_start_up_and_the_coins_fly_in()
    {
        using var f = new MetaFixture();
        // No message has been sent by the test: starting the game alone gives task 101 its
        // progress of 1, marked with day 63 for 3 March.
        var text = PlayerPrefsMgr.GetString(TaskDataMgr.Key);
        Assert.Matches(SavedShape(), text);
        Assert.StartsWith("""{"target":[{"_TaskID":101,"_Progress":1,"_Claimed":false,"_Time":63},""", text, StringComparison.Ordinal);
        Assert.True(Task(f, DailyLogin)._CanClaim);
        Assert.True(MsgCenter.GetTaskRedCount() >= 1);

        MsgCenter.Send(MsgID.OpenTaskWnd, 1);
        f.Settle();
        var w = f.Tasks.Window!;
        var row = RowOf(w, DailyLogin);
        Assert.True(row.GetChild("_ClaimBtn")!.Visible);
        Assert.False(row.GetChild("_GoToBtn")!.Visible);
        Assert.Equal("+20", ((GTextField)row.GetChild("coinLab")!).Text);
        f.Shot("tasks");

        f.Tap(row.GetChild("_ClaimBtn"));
        // The claim is recorded on the tap, before any coin is paid, so a second tap finds nothing
        // left to claim.
        Assert.True(Task(f, DailyLogin)._Claimed);
        Assert.Equal(0, MsgCenter.GetCoin());
        f.WaitUntil(() => f.Fly.Count == 0, "the payout");
        f.WaitMs(500);

        Assert.Equal(20, MsgCenter.GetCoin());
        Assert.Equal(20, f.CoinLabel(w));
        Assert.DoesNotContain(w.Shown, t => t._TaskID == DailyLogin);
        Assert.Contains("\"_TaskID\":101,\"_Progress\":1,\"_Claimed\":true", PlayerPrefsMgr.GetString(TaskDataMgr.Key), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_claims_in_quick_succession_and_a_double_tap_pay_each_reward_once()
    {
        using var f = new MetaFixture();
        // Three reports of 1 reach the goal of task 102, which makes its row claimable beside the
        // login task.
        for (var i = 0; i < 3; i++) MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);
        MsgCenter.Send(MsgID.OpenTaskWnd, 1);
        f.Settle();
        var w = f.Tasks.Window!;

        // Both buttons are taken before the first tap, while both rows are sure to be in the list.
        var login = RowOf(w, DailyLogin).GetChild("_ClaimBtn");
        var play = RowOf(w, DailyPlay3).GetChild("_ClaimBtn");
        f.Tap(login);
        f.Tap(login);
        f.Tap(play);
        f.WaitUntil(() => f.Fly.Count == 0, "both payouts");
        f.WaitMs(600);

        Assert.Equal(20 + 30, MsgCenter.GetCoin());
        Assert.Equal(20 + 30, f.CoinLabel(w));
        Assert.DoesNotContain(w.Shown, t => t._TaskID is DailyLogin or DailyPlay3);
        // After two rows have gone, the remaining ones must still match their tasks by position; a
        // claim button on the wrong row would show here.
        Assert.All(w.Shown.Select((t, i) => (t, i)), x =>
            Assert.Equal(x.t._CanClaim, ((GComponent)w.List!.GetChildAt(x.i)!).GetChild("_ClaimBtn")!.Visible));
    }

    /// <summary>
    /// The video task pays the free amount for no earlier videos, 80, and leaves the window open;
    /// the play task closes it and shows no video.
    /// </summary>
    [Theory]
    [InlineData(TaskType.Daily_Ads, 80, true)]
    [InlineData(TaskType.Daily_PlayGame, 0, false)]
    public void Go_plays_a_video_for_the_free_amount_on_a_video_task_and_otherwise_sends_the_player_back_to_play(TaskType kind, int coins, bool stays)
    {
        using var f = new MetaFixture();
        MsgCenter.Send(MsgID.OpenTaskWnd, 0);
        f.Settle();
        var w = f.Tasks.Window!;
        var id = w.Shown.First(t => t._Type == kind)._TaskID;
        // The row may lie outside the visible part of the list, where a tap would miss it.
        w.List!.ScrollToView(w.Shown.ToList().FindIndex(t => t._TaskID == id));
        f.Step();

        f.Tap(RowOf(w, id).GetChild("_GoToBtn"));
        f.WaitUntil(() => f.Fly.Count == 0, "the payout");
        f.WaitMs(600);

        Assert.Equal(coins, MsgCenter.GetCoin());
        Assert.Equal(stays, w.IsOpen());
        Assert.Equal(stays ? 1 : 0, f.Ads.Shown);
    }

    [Fact]
    public void A_daily_task_ignores_reports_on_the_day_it_reached_its_goal_and_counts_again_the_next_day()
    {
        using var f = new MetaFixture(start: new DateTime(2024, 3, 3, 23, 59, 50));
        // Start-up may already have completed a daily task such as the login, so the count is
        // compared with this value and not with 0.
        var dailyDone = First(f, TaskType.LJ_CompleteDaily)._Progress;
        // The third report reaches the goal and marks the task with day 63; the fourth is ignored,
        // so progress stays 3 and one completion is counted.
        for (var i = 0; i < 4; i++) MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);
        Assert.Equal(3, Task(f, DailyPlay3)._Progress);
        Assert.Equal(63, Task(f, DailyPlay3)._Time);
        Assert.Equal(dailyDone + 1, First(f, TaskType.LJ_CompleteDaily)._Progress);

        // Past midnight and one save tick later the mark of yesterday is cleared.
        f.WaitMs(16_000);
        Assert.Equal(64, LocalDate.DayOfYear(LocalDate.Now));
        // Clearing the day reopens the task but keeps its progress of 3. The next report therefore
        // makes 4, which is past the goal at once, and counts as a second completion.
        Assert.Equal(0, Task(f, DailyPlay3)._Time);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);

        Assert.Equal(4, Task(f, DailyPlay3)._Progress);
        Assert.Equal(64, Task(f, DailyPlay3)._Time);
        Assert.Equal(dailyDone + 2, First(f, TaskType.LJ_CompleteDaily)._Progress);
    }

    [Fact]
    public void A_score_task_takes_the_reported_value_as_it_is()
    {
        using var f = new MetaFixture();
        // With false as the last argument the value replaces the progress, where true adds to it.
        // The lower 1200 therefore overwrites 1500.
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Els1010Score, 1500, false);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Els1010Score, 1200, false);
        Assert.All(f.Tasks.Tasks!._Data.Where(t => t._Type == TaskType.Els1010Score), t => Assert.Equal(1200, t._Progress));
    }

    [Fact]
    public void Play_time_counts_a_minute_after_sixty_seconds_of_ticks_and_carries_the_rest()
    {
        using var f = new MetaFixture();
        // Start-up has already used part of the first minute. Waiting 60000 - start - 500 stops
        // half a second short of it, and another second passes it by about 500 ms, which must
        // remain in _MinuteMs rather than be dropped.
        var start = f.Tasks._MinuteMs;
        f.WaitMs(60_000 - start - 500);
        Assert.Equal(0, First(f, TaskType.LJ_Time)._Progress);
        f.WaitMs(1000);
        Assert.Equal(1, First(f, TaskType.LJ_Time)._Progress);
        Assert.InRange(f.Tasks._MinuteMs, 1, 1000);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Closing_the_task_window_resumes_the_game_only_when_it_was_not_opened_from_the_menu(int fromMenu, int plays)
    {
        using var f = new MetaFixture();
        // Created before the window opens, so it would also count a Play message sent too early.
        var probe = new MsgProbe(MsgID.Play);
        MsgCenter.Send(MsgID.OpenTaskWnd, fromMenu);
        f.Settle();
        f.Tap(f.Tasks.Window!.Component!.GetChildByPath("_BtmPanel/_CloseBtn"));
        f.WaitMs(600);
        Assert.False(f.Tasks.Window.IsOpen());
        Assert.Equal(plays, probe.Count(MsgID.Play));
    }

    /// <summary>
    /// One unknown task or a text cut short discards the whole list, not just the bad entry: task
    /// 101 was stored as claimed and comes back unclaimed.
    /// </summary>
    [Theory]
    [InlineData("""{"target":[{"_TaskID":999,"_Progress":5,"_Claimed":true,"_Time":0},{"_TaskID":101,"_Progress":1,"_Claimed":true,"_Time":0}]}""", "not in the table")]
    [InlineData("""{"target":[{"_TaskID":101,""", "does not parse")]
    public void A_stored_list_that_no_longer_fits_the_table_starts_the_tasks_again(string stored, string logged)
    {
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetString(TaskDataMgr.Key, stored));
        var tasks = f.Tasks.Tasks!._Data;
        Assert.Equal(TaskTable.All()!.Count, tasks.Count);
        Assert.False(Task(f, DailyLogin)._Claimed);
        // The login of this start is counted on the fresh list, so the task can be claimed again.
        Assert.True(Task(f, DailyLogin)._CanClaim);
        Assert.True(f.Host.Sink.Contains(logged));
        Assert.DoesNotContain("999", PlayerPrefsMgr.GetString(TaskDataMgr.Key), StringComparison.Ordinal);
    }

    /// <summary>
    /// Here the damage stays with one number: a negative progress or an impossible day becomes 0,
    /// while the other task keeps its claim.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "progress -5")]
    [InlineData(int.MinValue, 0, "progress -2147483648")]
    [InlineData(1, 999, "day 999")]
    [InlineData(1, -1, "day -1")]
    public void A_stored_task_number_out_of_range_costs_that_number_only(int progress, int day, string logged)
    {
        // With two dollar signs, double braces insert a value and single braces are plain JSON
        // text.
        var stored = $$"""{"target":[{"_TaskID":{{DailyPlay3}},"_Progress":{{progress}},"_Claimed":false,"_Time":{{day}}},{"_TaskID":{{DailyLogin}},"_Progress":1,"_Claimed":true,"_Time":0}]}""";
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetString(TaskDataMgr.Key, stored));

        Assert.Equal(1, f.Host.Sink.Count(logged));
        Assert.True(Task(f, DailyLogin)._Claimed);
        // The range serves all cases: a refused progress becomes 0, and a valid one may stay 1.
        Assert.InRange(Task(f, DailyPlay3)._Progress, 0, 1);
        Assert.Equal(0, Task(f, DailyPlay3)._Time);
        // The stored list is taken as it is; table tasks missing from it are not added.
        Assert.Equal(2, f.Tasks.Tasks!._Data.Count);
    }

    [Fact]
    public void Progress_added_to_a_task_near_the_top_stops_there()
    {
        // One below the largest int: adding 5 in plain int arithmetic would wrap to a negative
        // number.
        var stored = $$"""{"target":[{"_TaskID":{{DailyPlay3}},"_Progress":{{int.MaxValue - 1}},"_Claimed":false,"_Time":0}]}""";
        using var f = new MetaFixture(before: () => PlayerPrefsMgr.SetString(TaskDataMgr.Key, stored));

        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 5, true);

        Assert.Equal(int.MaxValue, Task(f, DailyPlay3)._Progress);
    }

    [Fact]
    public void Only_the_first_open_task_of_a_kind_is_shown()
    {
        using var f = new MetaFixture();
        var shown = f.Tasks.Tasks!.GetShowData(-1, false);
        // As many distinct types as tasks means no type appears twice.
        Assert.Equal(shown.Count, shown.Select(t => t._Type).Distinct().Count());
        Assert.Contains(shown, t => t._TaskID == DailyPlay3);
        Assert.DoesNotContain(shown, t => t._Type == TaskType.Daily_PlayGame && t._TaskID != DailyPlay3);
    }
}

/// <summary>Tasks over a small table of our own.</summary>
public sealed class TaskTableTests
{
    /// <summary>
    /// Tab-separated, with two heading rows before the data. Task 1 has goal 0 and the text 一 for
    /// its {0}; task 2 is an ordinary login task with goal 1.
    /// </summary>
    private const string Table = "编号\t名字\t描述\t类型\t星级\t每日\t奖励\t目标\t目标文字\t同屏\t等级\t成就\n" +
                                 "ID\tName\tDesc\tbType\tStarNum\tIsDaily\tReward\tIntParams\tStrParams\tUICoexist\tlv\tachievement\n" +
                                 "1\t关注我们\t访问我们的频道{0}次\t7\t1\t0\t50\t0\t一\t0\t1\t\n" +
                                 "2\t每日登录\t登录游戏{0}次\t1\t1\t1\t20\t1\t\t0\t1\t\n";

    [Fact]
    public void A_goal_0_task_is_claimable_once_it_has_any_progress_and_its_bar_shows_full()
    {
        // The small table covers cfg/Task, and everything else comes from the shipped assets.
        using var f = new MetaFixture(resources: new OverlayResources(new MemoryResources().Add("cfg/Task", Table), TestHost.ShippedAssets()));
        var task = f.Tasks.Tasks!._Data.First(t => t._TaskID == 1);
        Assert.False(task._CanClaim);
        // 0 progress over a goal of 0 is NaN, and reaching the goal is not enough to claim: some
        // progress is needed.
        Assert.True(float.IsNaN(task.Ratio));

        MsgCenter.Send(MsgID.CompleteTask, TaskType.Youtube, 1, true);
        Assert.True(task._CanClaim);

        MsgCenter.Send(MsgID.OpenTaskWnd, 1);
        f.Settle();
        var w = f.Tasks.Window!;
        var row = (GComponent)w.List!.GetChildAt(w.Shown.ToList().IndexOf(task))!;
        var bar = (GProgressBar)row.GetChild("bar")!;
        // The bar must get finite numbers despite the goal of 0, so it shows 1 of 1.
        Assert.Equal((1.0, 1.0), (bar.Max, bar.Value));
        Assert.Equal("Visit our channel 一 time(s)", ((GTextField)row.GetChild("desc")!).Text);
    }

    [Fact]
    public void Without_a_readable_task_table_the_saved_progress_is_kept_untouched()
    {
        const string saved = """{"target":[{"_TaskID":101,"_Progress":1,"_Claimed":true,"_Time":0}]}""";
        using var f = new MetaFixture(
            before: () => PlayerPrefsMgr.SetString(TaskDataMgr.Key, saved),
            resources: new OverlayResources(new MemoryResources().Add("cfg/Task", "broken\n"), TestHost.ShippedAssets()));

        // The report and the six seconds give saving a chance to run. Writing the empty list then
        // would wipe the player's claims.
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);
        f.WaitMs(6000);

        Assert.Empty(f.Tasks.Tasks!._Data);
        Assert.Equal(saved, PlayerPrefsMgr.GetString(TaskDataMgr.Key));
        Assert.True(f.Host.Sink.Contains("task table cannot be read"));
    }
}
