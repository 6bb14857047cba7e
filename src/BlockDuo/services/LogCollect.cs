using System.Globalization;
using System.Text;
using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Services;

/// <summary>
/// The crash reporter: every exception is written with its stack to crash.log in the data folder, once per
/// place and stack (repeats are counted in the log). Those the process would die of, those a guard caught
/// and logged with their stack (a module's tick or handler, a toolkit listener), and those of one frame's
/// update (<see cref="Guard"/>), after which the game goes on with the next frame.
/// </summary>
public static class LogCollect
{
    public const string FileName = "crash.log";

    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);
    private static string? _path;

    // The process's last-chance handlers, joined once; they write only while the reporter is started.
    static LogCollect()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex, "fatal");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Write(e.Exception, "background task");
            e.SetObserved();
        };
    }

    public static bool Started => _path != null;

    public static void Start()
    {
        if (!Platform.HasHost)
        {
            Platform.Log.Error("crash log: no data folder; crash reporting stays off");
            return;
        }
        _path = Path.Combine(Platform.Host.DataDir, FileName);
        Seen.Clear();
        Platform.Host.Log.AddSink(new CrashSink());
    }

    public static void Stop() => _path = null;

    internal static void ResetForTests()
    {
        _path = null;
        Seen.Clear();
    }

    /// <summary>Runs one step; an exception is written to the crash log and the caller goes on.</summary>
    public static void Guard(string where, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (_path != null && e is not OutOfMemoryException)
        {
            Write(e, where);
        }
    }

    public static void Write(Exception e, string where)
    {
        var text = e.ToString();
        if (!Seen.Add(where + "\n" + text))
        {
            Platform.Log.Error($"crash log: {where}: {e.GetType().Name} again");
            return;
        }
        Platform.Log.Error($"crash log: {where}: {e.GetType().Name}: {e.Message}");
        Append(where, text);
    }

    private static void Append(string where, string text)
    {
        var path = _path;
        if (path == null) return;
        var at = Platform.HasHost ? Platform.Host.Clock.LocalNow : DateTime.UnixEpoch;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path,
                at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + where + "\n" + text + "\n\n", Encoding.UTF8);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // Not through the log: its error line would come back here.
            _path = null;
            Platform.Log.Warn($"crash log: {path} cannot be written ({io.Message}); crash reporting is off for this run");
        }
    }

    /// <summary>Takes the error lines that carry an exception's stack: a guard caught it and the game went on.</summary>
    private sealed class CrashSink : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level != LogLevel.Error || _path == null || !line.Contains("\n   at ", StringComparison.Ordinal)) return;
            if (Seen.Add("caught\n" + line)) Append("caught", line);
        }
    }
}
