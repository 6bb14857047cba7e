using BlockDuo.Engine.Host;

namespace BlockDuo.Core;

/// <summary>The engine host the game runs on, set once at start-up by <see cref="MainScript"/>.</summary>
public static class Platform
{
    private static EngineHost? _host;
    private static Logger _fallbackLog = NewFallbackLog();

    public static EngineHost Host => _host ?? throw new InvalidOperationException("the engine host is not set yet");
    public static bool HasHost => _host != null;

    public static Logger Log => _host?.Log ?? _fallbackLog;

    public static void Attach(EngineHost host) => _host = host;

    /// <summary>Forgets the host (tests start every run from scratch).</summary>
    public static void Detach()
    {
        _host = null;
        _fallbackLog = NewFallbackLog();
    }

    private static Logger NewFallbackLog()
    {
        var log = new Logger();
        log.AddSink(new StderrSink(() => LogLevel.Warning));
        return log;
    }
}
