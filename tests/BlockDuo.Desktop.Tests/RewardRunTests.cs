/*
 * Runs the program headless from a fixed date and reads coins, tasks and play log out of the store
 * it prints as JSON. Dump does the run and the parsing; the first test calls it on two separate
 * folders, so each run is a first start with its own store. The two theories start no process:
 * they call CommandLine.Parse directly to check which --start-time values are accepted.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using BlockDuo.Desktop;

namespace BlockDuo.Desktop.Tests;

/// <summary>The coins, tasks and play log as the built program stores them, on a fixed date.</summary>
public sealed partial class RewardRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-reward-" + Guid.NewGuid().ToString("N"));

    public RewardRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Matches the whole string: at least one task, fields in exactly this order, no spaces. The
    /// repeated group takes the tasks followed by a comma and the tail takes the last one, so an
    /// empty list does not match.
    /// </summary>
    [GeneratedRegex("""^\{"target":\[(\{"_TaskID":\d+,"_Progress":\d+,"_Claimed":(true|false),"_Time":\d+\},)*\{"_TaskID":\d+,"_Progress":\d+,"_Claimed":(true|false),"_Time":\d+\}\]\}$""")]
    private static partial Regex SavedTasks();

    private JsonElement Dump(string dir, params string[] more)
    {
        var (code, stdout, stderr) = ProgramTests.Run(["--headless", "--data-dir", dir, "--start-time", "2024-03-03T10:00", "--dump-store", .. more]);
        Assert.True(code == 0, stderr);
        // Stdout must hold nothing but the JSON, as it is parsed whole. Clone gives an element
        // that does not depend on the parsed document.
        return JsonDocument.Parse(stdout).RootElement.Clone();
    }

    [Fact]
    public void The_first_start_keeps_its_welcome_coins_and_tasks_and_a_block_game_logs_its_best_for_the_day_week_month_and_year()
    {
        var first = Dump(Path.Combine(_dir, "a"), "--frames", "600");
        Assert.Equal(100, first.GetProperty("VemoCoin").GetInt32());
        var tasks = first.GetProperty("TaskDataMgr").GetString()!;
        Assert.Matches(SavedTasks(), tasks);
        // 63 is the day of the year for 3 March 2024: 31 + 29 + 3. The day key below carries the
        // same number, padded to 063.
        Assert.Contains("""{"_TaskID":101,"_Progress":1,"_Claimed":false,"_Time":63}""", tasks, StringComparison.Ordinal);
        Assert.False(first.TryGetProperty("SuduLog Day2024063", out _));

        // Another first start: the ads question answered, then the guided game's first move as a finger makes it.
        var script = Path.Combine(_dir, "move.txt");
        File.WriteAllText(script, "wait 2500\ntap 360 900\nwait 800\ndrag 270 1070 443 810 200\nwait 1500\nquit\n");
        var after = Dump(Path.Combine(_dir, "b"), "--script", script);
        var best = after.GetProperty("MaxEls1010Score").GetInt32();
        Assert.True(best > 0);
        // 3 March 2024 is a Sunday, and with weeks that start on Monday it closes week 9, hence
        // 202409. The store starts empty, so this one score is the best of all four periods.
        foreach (var key in new[] { "SuduLog Day2024063", "SuduLog Week202409", "SuduLog Month202403", "SuduLog Year2024" })
            Assert.Equal(best, after.GetProperty(key).GetInt32());
        Assert.Equal(100, after.GetProperty("VemoCoin").GetInt32());
    }

    [Theory]
    [InlineData("2024-03-03T10:00", "2024-03-03 10:00:00")]
    [InlineData("2024-12-31T23:59:30", "2024-12-31 23:59:30")]
    [InlineData("2025-01-01", "2025-01-01 00:00:00")]
    public void Start_time_fixes_the_clock_of_a_headless_run(string text, string expected)
    {
        var c = CommandLine.Parse(["--headless", "--start-time", text]);
        Assert.Equal(expected, c.StartTime!.Value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The first two values are no moment at all; the third is a good one and is refused only
    /// because --headless is missing.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--start-time", "tomorrow")]
    [InlineData("--headless", "--start-time", "2024-13-01T10:00")]
    [InlineData("--start-time", "2024-03-03T10:00")]
    public void Start_time_refuses_what_is_not_a_moment_or_goes_without_headless(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}
