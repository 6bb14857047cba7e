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

/// <summary>Appends every line to a file in the data folder. A file that cannot be opened is skipped.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] log file {path} cannot be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line) => _writer?.WriteLine($"[{StderrSink.Tag(level)}] {line}");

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
