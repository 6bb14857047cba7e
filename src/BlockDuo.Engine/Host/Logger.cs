using System.Collections.Concurrent;
using System.Text;

namespace BlockDuo.Engine.Host;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. Implementations must be cheap; they run on the frame thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The host logger. Warnings and errors reach stderr and the log file; info lines only the file.</summary>
public sealed class Logger : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line only the first time its text is seen in this run.</summary>
    public void WarnOnce(string message)
    {
        if (_once.Add(message)) Write(LogLevel.Warning, message);
    }

    public void ErrorOnce(string message)
    {
        if (_once.Add(message)) Write(LogLevel.Error, message);
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks) sink.Write(level, message);
    }

    public void Dispose()
    {
        foreach (var sink in _sinks) (sink as IDisposable)?.Dispose();
        _sinks.Clear();
    }
}

public sealed class StderrSink : ILogSink
{
    private readonly Func<LogLevel> _minimum;
    public StderrSink(Func<LogLevel> minimum) => _minimum = minimum;

    public void Write(LogLevel level, string line)
    {
        if (level < _minimum()) return;
        Console.Error.WriteLine($"[{Tag(level)}] {line}");
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warning => "warn",
        _ => "info",
    };
}

/// <summary>
/// Writes every line, with its local time to the millisecond and its level, to a file in the data folder.
/// Each run starts a fresh file and keeps the last run's beside it (".1"); a run that logs more than
/// <see cref="MaxBytes"/> stops writing with one closing line, so a fault repeated every frame cannot fill the disk.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long MaxBytes = 8L * 1024 * 1024;

    private StreamWriter? _writer;
    private readonly Func<DateTime> _now;
    private readonly long _maxBytes;
    private long _written;

    public FileSink(string path, Func<DateTime>? now = null, long maxBytes = MaxBytes)
    {
        _maxBytes = maxBytes;
        // Wall-clock time even in headless runs: the log tells when things happened on this machine.
        _now = now ?? (() => TimeProvider.System.GetLocalNow().DateTime);
        FilePath = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > 0) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = e.Message;
            Console.Error.WriteLine($"[warn] log file {path} cannot be opened: {e.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>Why the file could not be opened; null when it is being written.</summary>
    public string? Error { get; }

    public void Write(LogLevel level, string line)
    {
        if (_writer == null) return;
        var text = Format(_now(), level, line);
        _written += text.Length + 1;
        try
        {
            if (_written > _maxBytes)
            {
                _writer.WriteLine(Format(_now(), LogLevel.Warning, $"log: more than {_maxBytes / 1024} KB this run; the rest is not written"));
                _writer.Dispose();
                _writer = null;
                return;
            }
            _writer.WriteLine(text);
        }
        catch (IOException e)
        {
            // A full disk ends the log, not the game.
            Console.Error.WriteLine($"[warn] log file {FilePath} cannot be written: {e.Message}");
            _writer = null;
        }
    }

    internal static string Format(DateTime at, LogLevel level, string line) =>
        at.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " [" + StderrSink.Tag(level) + "] " + line;

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}

/// <summary>Keeps lines in memory, for tests and for the headless tools.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines.ToArray();
    public void Write(LogLevel level, string line) => _lines.Enqueue((level, line));
    public bool Contains(string part) => _lines.Any(l => l.Line.Contains(part, StringComparison.Ordinal));
    public int Count(string part) => _lines.Count(l => l.Line.Contains(part, StringComparison.Ordinal));
    public int Errors => _lines.Count(l => l.Level == LogLevel.Error);
}
