using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>A fresh headless host for one test: memory store, captured log, clean process-wide state.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(IKeyValueStore? store = null, IResources? resources = null, DateTime? start = null,
        IEnumerable<string>? settings = null, IHttp? http = null, string? dataDir = null)
    {
        ResetStatics();
        MsgDispatcher.Instance?.Dispose();
        Sink = new MemorySink();
        Store = store ?? new MemoryStore();
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "blockduo-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = dataDir == null;
        var options = new HostOptions
        {
            Headless = true,
            DataDir = DataDir,
            Store = Store,
            Resources = resources ?? new MemoryResources(),
            StartDate = start ?? new DateTime(2026, 3, 14, 9, 30, 0),
            Seed = 1234,
            LogToFile = false,
            LogToStderr = false,
            ExtraLogSink = Sink,
            Audio = Audio,
            Http = http,
        };
        options.SettingOverrides.AddRange(settings ?? []);
        Host = new EngineHost(options);
        Platform.Attach(Host);
    }

    private readonly bool _ownsDataDir;

    public EngineHost Host { get; }
    /// <summary>Plays nothing and records every sound asked for.</summary>
    public NullAudio Audio { get; } = new();
    public IKeyValueStore Store { get; }
    public MemorySink Sink { get; }
    public string DataDir { get; }

    /// <summary>The assets copied next to the test binaries, as the game ships them.</summary>
    public static IResources ShippedAssets() => new FolderResources(FolderResources.DefaultRoot(), new Logger());

    internal static void ResetStatics()
    {
        Lang.ResetForTests();
        SoundTable.ResetForTests();
        SDKUtils.ResetForTests();
        AnalyseUtils.Stop();
        LogCollect.Stop();
        PlayerPrefsMgr.ResetForTests();
        ObjectPool.ResetForTests();
        FxLayer.ResetForTests();
        GameMgr.ResetForTests();
        // The block game's window leaves view hooks behind; model tests run without them.
        ElsUnit.ResetForTests();
        ElsPiece.ResetForTests();
        Els1010Wnd.ResetForTests();
    }

    public void Dispose()
    {
        MsgDispatcher.Instance?.Dispose();
        Platform.Detach();
        ResetStatics();
        Host.Dispose();
        try
        {
            if (_ownsDataDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
