using BlockDuo.Engine.Audio;
using SkiaSharp;

namespace BlockDuo.Engine.Host;

/// <summary>What the host drives: the game system, seen from the frame loop.</summary>
public interface IGameApp
{
    void Start(EngineHost host);
    void OnInput(InputEvent e);
    /// <summary>Once a frame, after input and the scheduler.</summary>
    void Update();
    /// <summary>Draws the frame onto a canvas of the screen's pixel size.</summary>
    void Render(SKCanvas canvas);
    /// <summary>Brings up to date the frame this method drew last onto the same pixels, drawing only what changed.</summary>
    void RenderChanged(SKCanvas canvas) => Render(canvas);
    /// <summary>False when the frame drawn last still shows everything as it is: a window then neither draws nor presents.</summary>
    bool NeedsRender => true;
    /// <summary>The pixels the last <see cref="RenderChanged"/> drew again (empty for none), or null when it drew them all.</summary>
    SKRectI? LastChanged => null;
    void OnFocus(bool focused);
    /// <summary>The clean end of a run: last saves happen here.</summary>
    void OnQuit();
    /// <summary>Centre of a named object in design units (scripts' "@a/b/c"), or null when it does not resolve.</summary>
    (float X, float Y)? ResolvePoint(string path);
    /// <summary>Converts design units to screen pixels.</summary>
    (float X, float Y) DesignToScreen(float x, float y);
}

public sealed class HostOptions
{
    public string DataDir { get; set; } = DefaultDataDir();
    public string AssetsRoot { get; set; } = FolderResources.DefaultRoot();
    public bool Headless { get; set; }
    public int? Seed { get; set; }
    /// <summary>Local date and time at which a headless run starts; the system clock's now when null.</summary>
    public DateTime? StartDate { get; set; }
    public List<string> SettingOverrides { get; } = new();
    public string? Language { get; set; }
    /// <summary>Replaces the on-disk store (tests).</summary>
    public IKeyValueStore? Store { get; set; }
    public IResources? Resources { get; set; }
    public IHttp? Http { get; set; }
    /// <summary>Whether a headless run uses the real HTTP client, asked of the settings (a server is named); offline when not set.</summary>
    public Func<SettingsSource, bool>? Online { get; set; }
    /// <summary>Replaces the local leaderboards on disk (tests).</summary>
    public IScoreBoards? Boards { get; set; }
    /// <summary>Where sound goes; silent (<see cref="NullAudio"/>) when not set.</summary>
    public IAudioOutput? Audio { get; set; }
    /// <summary>Clipboard, address opener, rumble and badge; the in-memory headless one when not set.</summary>
    public IDeviceServices? Device { get; set; }
    public ILogSink? ExtraLogSink { get; set; }
    public bool LogToFile { get; set; } = true;
    public bool LogToStderr { get; set; } = true;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "blockduo");
    }
}

/// <summary>
/// Our stand-in for the game engine: clocks, input, store, resources, scheduler, HTTP, logger, settings.
/// The game talks to the platform only through this object and its interfaces.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly Queue<InputEvent> _input = new();
    private bool _disposed;

    public EngineHost(HostOptions options)
    {
        Options = options;
        Headless = options.Headless;
        DataDir = options.DataDir;
        Log = new Logger();
        if (options.LogToStderr) Log.AddSink(new StderrSink(() => Log.ConsoleLevel));
        if (options.LogToFile)
        {
            LogFile = new FileSink(Path.Combine(DataDir, LogName));
            Log.AddSink(LogFile);
        }
        if (options.ExtraLogSink != null) Log.AddSink(options.ExtraLogSink);

        var start = options.StartDate ?? TimeProvider.System.GetLocalNow().DateTime;
        // A headless run is the same run again from its start moment (the start line names it, --start-time
        // takes it back): the clock starts on a whole second and an unseeded run draws from that, not from uptime.
        if (Headless) start = new DateTime(start.Ticks - start.Ticks % TimeSpan.TicksPerSecond, start.Kind);
        Clock = Headless ? new VirtualClock(start) : new SystemClock();
        var unseeded = Headless ? unchecked((int)(start.Ticks / TimeSpan.TicksPerSecond)) : Environment.TickCount;
        Random = options.Seed is { } seed ? new SeededRandom(seed, isFixed: true) : new SeededRandom(unseeded);
        // Looks draw from their own stream, so an effect or an animation never changes what a seeded game deals.
        LooksRandom = options.Seed is { } s2 ? new SeededRandom(unchecked(s2 * 7919 + 104729), isFixed: true) : new SeededRandom(unseeded ^ 0x5F3759DF);
        Resources = options.Resources ?? new FolderResources(options.AssetsRoot, Log);
        Settings = SettingsSource.Load(
            options.Resources == null ? Path.Combine(options.AssetsRoot, "settings.json") : null,
            Path.Combine(DataDir, "settings.json"),
            options.SettingOverrides, Log);
        Store = options.Store ?? SqliteStore.Open(DataDir, Log);
        (Store as BufferedStore)?.UseLogIfNone(Log);
        Scheduler = new Scheduler(Log);
        // A headless run stays off the network unless a server is named: then it talks to that server for real.
        Http = options.Http ?? (Headless && options.Online?.Invoke(Settings) != true ? new FakeHttp() : new HttpService(Log));
        Boards = options.Boards ?? (options.Store == null ? SqliteBoards.Open(DataDir, Log) : new MemoryBoards());
        Screen = new ScreenInfo();
        Device = options.Device ?? new HeadlessDevice(Log);
        Audio = options.Audio ?? new NullAudio();
        Audio.Bind(Resources, Log);
    }

    public const string LogName = "blockduo.log";

    public HostOptions Options { get; }
    /// <summary>The log file of this run, when it logs to one.</summary>
    public FileSink? LogFile { get; }
    public bool Headless { get; }
    public string DataDir { get; }
    public Logger Log { get; }
    public IClock Clock { get; }
    /// <summary>The game rules' random stream: pieces, rows, difficulty.</summary>
    public IRandomSource Random { get; }
    /// <summary>The random stream of effects, cascades and animation choices.</summary>
    public IRandomSource LooksRandom { get; }
    public IResources Resources { get; }
    /// <summary>The settings as read; the host's own are <see cref="SettingsSource.Host"/>, the game reads its schema from here.</summary>
    public SettingsSource Settings { get; }
    public IKeyValueStore Store { get; }
    public Scheduler Scheduler { get; }
    public IHttp Http { get; }
    /// <summary>The local leaderboards.</summary>
    public IScoreBoards Boards { get; }
    public ScreenInfo Screen { get; }
    public IAudioOutput Audio { get; }
    public IDeviceServices Device { get; }

    // Set from a signal handler's thread too.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the frame loop to end after this frame; the run then quits cleanly.</summary>
    public void RequestQuit() => _quitRequested = true;

    public void PostInput(InputEvent e) => _input.Enqueue(e);

    /// <summary>One frame: clock, HTTP answers, input, scheduler, game update.</summary>
    public void RunFrame(IGameApp app)
    {
        Clock.BeginFrame();
        if (Headless) Http.AwaitAnswers();
        Http.Pump();
        while (_input.Count > 0) app.OnInput(_input.Dequeue());
        Scheduler.Update(Clock.FrameTime);
        app.Update();
        Audio.Update();
    }

    public void SetFocus(IGameApp app, bool focused)
    {
        if (Screen.HasFocus == focused) return;
        Screen.HasFocus = focused;
        app.OnFocus(focused);
    }

    /// <summary>The clean end: the game saves, then the store commits before the process ends.</summary>
    public void Shutdown(IGameApp app)
    {
        try
        {
            app.OnQuit();
        }
        finally
        {
            Store.Save();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        Store.Dispose();
        (Boards as IDisposable)?.Dispose();
        (Http as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
