using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Tests.Support;

/// <summary>A fresh headless host for one test: memory store, captured log, clean process-wide state.</summary>
public sealed class TestHost : IDisposable
{
    /// <summary><paramref name="settings"/>: NAME=VALUE overrides, as --set gives them.</summary>
    public TestHost(IKeyValueStore? store = null, IResources? resources = null, DateTime? start = null,
        IEnumerable<string>? settings = null, IHttp? http = null, string? dataDir = null, string? language = null)
    {
        ResetStatics();
        // Texts are set in the game's font, as the game's start sets it.
        UIConfig.Font = GameFonts.Bundled;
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
            Online = GameSettings.Online,
            Language = language,
        };
        // Ads stay off unless a test asks for them: the consent question and the house ads would cover
        // the screens other tests play on.
        options.SettingOverrides.Add("AdsEnabled=false");
        options.SettingOverrides.AddRange(settings ?? []);
        Host = new EngineHost(options);
        Platform.Attach(Host);
    }

    private readonly bool _ownsDataDir;

    public EngineHost Host { get; }
    /// <summary>Plays nothing and records every sound asked for.</summary>
    public NullAudio Audio { get; } = new() { Records = true };
    public IKeyValueStore Store { get; }
    public MemorySink Sink { get; }
    public string DataDir { get; }

    /// <summary>The assets copied next to the test binaries, as the game ships them.</summary>
    public static IResources ShippedAssets() => new FolderResources(FolderResources.DefaultRoot(), new Logger());

    /// <summary>
    /// The one reset of process-wide state: every mutable static of the engine, the rules and the game
    /// goes back to its start here (StaticsTests holds every new one to this). The host's constructor
    /// runs it, so set process-wide choices (SplashMgr.Choice) after making the host, not before.
    /// </summary>
    internal static void ResetStatics()
    {
        // Engine
        UIConfig.ResetForTests();
        GRoot.ResetForTests();
        GTweener.ResetForTests();
        GTween.Manager.Clear();
        // Core and data
        MsgDispatcher.ResetForTests();
        ObjectPool.ResetForTests();
        AppParam.ResetForTests();
        Lang.ResetForTests();
        SoundTable.ResetForTests();
        TaskTable.ResetForTests();
        PlayerPrefsMgr.ResetForTests();
        GameMgr.ResetForTests();
        // The block game; its window leaves view hooks behind, and model tests run without them.
        ElsUnit.ResetForTests();
        Els1010Wnd.ResetForTests();
        // Rewards
        OnlineGiftTimer.ResetForTests();
        // The app, windows, effects and services
        MainScript.ResetForTests();
        WndMgr.ResetForTests();
        SplashMgr.ResetForTests();
        FxLayer.ResetForTests();
        GuideFinger.ResetForTests();
        UIUtils.ResetForTests();
        UIGrid.ResetForTests();
        UIGridMgr.ResetForTests();
        SDKUtils.ResetForTests();
        VemoUtilsAds.ResetForTests();
        HouseAdScreen.ResetForTests();
        AdsMgr.ResetForTests();
        AnalyseUtils.ResetForTests();
        LogCollect.ResetForTests();
        GameServicesMgr.ResetForTests();
        MoreGameMgr.ResetForTests();
        // The gifts
        OnlineGiftTimer.ResetForTests();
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
