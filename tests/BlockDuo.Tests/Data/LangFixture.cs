using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Tests.Data;

/// <summary>Collects log lines so tests can see what the game reported.</summary>
public sealed class ListSink : ILogSink
{
    public List<(LogLevel Level, string Line)> Lines { get; } = new();
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
    public int Count(string text) => Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));
    public int Errors => Lines.Count(l => l.Level == LogLevel.Error);
}

/// <summary>Counts the resource loads, to see that each table is read once.</summary>
public sealed class CountingResources(IResources inner) : IResources
{
    public Dictionary<string, int> Loads { get; } = new();
    public string? Resolve(string path) => inner.Resolve(path);
    public string? ResolveFolder(string path) => inner.ResolveFolder(path);
    public byte[]? LoadBytes(string path) => inner.LoadBytes(path);

    public string? LoadText(string path)
    {
        Loads[path] = Loads.GetValueOrDefault(path) + 1;
        return inner.LoadText(path);
    }
}

/// <summary>A headless host with an in-memory store, a recording audio output, a fresh dispatcher and clean game statics.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-tests-" + Guid.NewGuid().ToString("N"));

    public GameFixture(IResources? resources = null)
    {
        Directory.CreateDirectory(_dir);
        ResetStatics();
        Resources = new CountingResources(resources ?? ShippedAssets());
        Host = new EngineHost(new HostOptions
        {
            Headless = true,
            DataDir = _dir,
            Store = new MemoryStore(),
            Resources = Resources,
            LogToFile = false,
            LogToStderr = false,
            ExtraLogSink = Log,
            Audio = Audio,
        });
        Platform.Attach(Host);
        Dispatcher = new MsgDispatcher();
    }

    public ListSink Log { get; } = new();
    public NullAudio Audio { get; } = new();
    public CountingResources Resources { get; }
    public EngineHost Host { get; }
    public MsgDispatcher Dispatcher { get; }

    /// <summary>The assets copied next to the test binaries, as the game ships them.</summary>
    public static IResources ShippedAssets() => new FolderResources(FolderResources.DefaultRoot(), new Logger());

    public void Dispose()
    {
        Dispatcher.Dispose();
        Platform.Detach();
        ResetStatics();
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    internal static void ResetStatics()
    {
        Lang.ResetForTests();
        SoundTable.ResetForTests();
        SDKUtils.ResetForTests();
        PlayerPrefsMgr.ResetForTests();
        ObjectPool.ResetForTests();
    }
}
