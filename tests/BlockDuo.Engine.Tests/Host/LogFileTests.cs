/*
 * Checks FileSink against real files: how lines are stamped, how a new run treats the log it
 * finds, and how the size cap ends a log. The constructor makes a folder with a fresh GUID in its
 * name and Dispose deletes it, so tests share no files. The sink takes its time from a fixed
 * clock, so whole lines can be compared.
 */
using BlockDuo.Engine.Host;

namespace BlockDuo.Engine.Tests.Host;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "blockduo.log");

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly DateTime At = new(2026, 5, 1, 14, 3, 7, 412);

    [Fact]
    public void Lines_carry_time_and_level_and_a_new_run_keeps_the_last_one_beside_it()
    {
        using (var first = new FileSink(LogPath, () => At)) first.Write(LogLevel.Info, "first run");
        using (var second = new FileSink(LogPath, () => At.AddSeconds(1))) second.Write(LogLevel.Error, "second run");
        using (var third = new FileSink(LogPath, () => At.AddSeconds(2))) third.Write(LogLevel.Warning, "third run");

        // Each sink was disposed before the next opened the same path. Only one older run
        // survives, so the first run's line is in neither file.
        Assert.Equal(["2026-05-01 14:03:09.412 [warn] third run"], File.ReadAllLines(LogPath));
        Assert.Equal(["2026-05-01 14:03:08.412 [error] second run"], File.ReadAllLines(LogPath + ".1"));
    }

    [Fact]
    public void A_run_that_logs_too_much_stops_writing_with_one_closing_line()
    {
        using (var sink = new FileSink(LogPath, () => At, maxBytes: 4096))
            for (var i = 0; i < 1000; i++) sink.Write(LogLevel.Error, $"the same fault, frame {i}");

        var lines = File.ReadAllLines(LogPath);
        // The last 200 bytes leave room for the line that crosses the cap and the closing line.
        Assert.InRange(new FileInfo(LogPath).Length, 4096, 4096 + 200);
        Assert.Equal("2026-05-01 14:03:07.412 [warn] log: more than 4 KB this run; the rest is not written", lines[^1]);
        Assert.Single(lines, l => l.Contains("the rest is not written", StringComparison.Ordinal));
    }
}
