using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.Render;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Desktop;

/// <summary>
/// The first use of each library the game leans on costs tens of milliseconds: native libraries loaded,
/// tables built, code compiled. While the main thread opens SDL, the window and the host, two threads of
/// their own run each of them once on throwaway objects, so the game's own first uses find them ready: one
/// lays out and draws a line in each script the fonts cover; the other draws the window's icon, then an SVG,
/// a UI package's XML and an effect's JSON. Nothing the game keeps is touched but the icon, which the window
/// takes. The text engine's library shares caches that are not safe to fill from two threads at once, so the
/// game starts after <see cref="Join"/>, which waits for the text and the icon; the rest may run on beside it.
/// </summary>
public sealed class StartupWarmup
{
    // One line per script the game's fonts draw, so each face is opened and each shaping path taken.
    internal static readonly string[] Lines =
    [
        "Score 1234 Best", "Ñandú Ærø ẞtraße", "Tiếng Việt", "Русский текст", "النتيجة ١٢٣",
        "最高分 开始游戏", "最高分 開始遊戲", "ハイスコア", "최고 점수",
    ];

    private readonly FolderResources _resources;
    private readonly Logger _log = new();
    private readonly Thread _text;
    private readonly Thread _libraries;
    private readonly ManualResetEventSlim _iconDrawn = new();
    private readonly object _lock = new();
    private readonly List<string> _done = [];
    private readonly HashSet<int> _threadIds = [];
    private string? _fault;
    private SKBitmap? _icon;

    private StartupWarmup(string assets)
    {
        _resources = new FolderResources(assets, _log);
        _text = new Thread(() => Run(WarmText)) { IsBackground = true, Name = "warm-up: text" };
        _libraries = new Thread(() => Run(WarmLibraries)) { IsBackground = true, Name = "warm-up: libraries" };
    }

    /// <summary>What went wrong, if anything did (the game does that work itself then); null when all ran.</summary>
    public string? Fault
    {
        get
        {
            lock (_lock) return _fault;
        }
    }

    /// <summary>The steps that have run.</summary>
    public IReadOnlyList<string> Done
    {
        get
        {
            lock (_lock) return [.. _done];
        }
    }

    /// <summary>The threads the work ran on.</summary>
    public IReadOnlySet<int> ThreadIds
    {
        get
        {
            lock (_lock) return new HashSet<int>(_threadIds);
        }
    }

    /// <summary>Starts the work on threads of its own.</summary>
    public static StartupWarmup Start(string? assets = null)
    {
        var w = new StartupWarmup(assets ?? FolderResources.DefaultRoot());
        w._libraries.Start();
        w._text.Start();
        return w;
    }

    /// <summary>Waits for what must be through before the game starts; hands over the icon (null when it could not be drawn).</summary>
    public SKBitmap? Join()
    {
        _text.Join();
        _iconDrawn.Wait();
        lock (_lock)
        {
            var icon = _icon;
            _icon = null;
            return icon;
        }
    }

    /// <summary>Waits for all of the work.</summary>
    public void Finish()
    {
        _text.Join();
        _libraries.Join();
    }

    private void Run(Action work)
    {
        lock (_lock) _threadIds.Add(Environment.CurrentManagedThreadId);
        work();
    }

    private void WarmText() => Step("text", () =>
    {
        using var engine = new TextEngine(_resources, _log, GameFonts.Bundled, capacity: Lines.Length * 2);
        using var surface = SKSurface.Create(new SKImageInfo(256, 64));
        foreach (var bold in new[] { false, true })
        {
            var style = new TextStyle { Size = 28, Bold = bold };
            foreach (var line in Lines) engine.Layout(line, style, 0).Draw(surface.Canvas, new SKRect(0, 0, 256, 64));
        }
        surface.Canvas.Flush();
    });

    private void WarmLibraries()
    {
        try
        {
            Step("icon", () =>
            {
                var icon = SdlWindow.DrawIcon(SdlWindow.IconSize);
                lock (_lock) _icon = icon;
            });
        }
        finally
        {
            _iconDrawn.Set();
        }
        Step("svg", () =>
        {
            using var images = new ImageCache(_resources, _log);
            using var surface = SKSurface.Create(new SKImageInfo(64, 64));
            images.Get("UI/SplashWnd/block.svg")?.Draw(surface.Canvas, new SKRect(0, 0, 64, 64), null);
        });
        Step("xml", () =>
        {
            if (_resources.LoadText("UI/SplashWnd/SplashWnd.xml") is { } xml)
                _ = System.Xml.Linq.XDocument.Parse(xml, System.Xml.Linq.LoadOptions.SetLineInfo);
        });
        Step("json", () =>
        {
            if (_resources.LoadText(FxLayer.EffectFolder + "/Huang") is { } json) _ = EffectJson.Parse("warm-up", json);
            // Saved games and tasks are read by reflection when the first screen opens: the reader's shared
            // code, and its readers of numbers, lists and texts, get made here on a shape like theirs.
            var text = System.Text.Json.JsonSerializer.Serialize(new SavedShape { Target = [new() { Name = "a", Count = 1 }], Keys = [1], Values = [2] });
            _ = System.Text.Json.JsonSerializer.Deserialize<SavedShape>(text);
            _ = System.Text.Json.JsonSerializer.Deserialize<BlockDuo.Games.Falling.Serialization<int>>("{\"target\":[1,2]}");
        });
    }

    private sealed class SavedShape
    {
        public List<SavedItem>? Target { get; set; }
        public int[] Keys { get; set; } = [];
        public List<int> Values { get; set; } = [];
        public Dictionary<string, int> Counts { get; set; } = new() { ["a"] = 1 };
    }

    private sealed class SavedItem
    {
        public string? Name { get; set; }
        public int Count { get; set; }
        public long Time { get; set; }
        public float Share { get; set; }
        public bool Done { get; set; }
    }

    private void Step(string name, Action work)
    {
        try
        {
            work();
            lock (_lock) _done.Add(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is lost: the game does the same work itself when it first needs it.
            lock (_lock) _fault ??= $"{name}: {e.GetType().Name}: {e.Message}";
        }
    }
}
