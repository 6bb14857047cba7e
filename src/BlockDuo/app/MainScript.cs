using System.Globalization;
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;
using BlockDuo.Shell;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.App;

/// <summary>The scene's entry: fixes the screen, builds the root and drives the per-frame components.</summary>
public sealed class MainScript : IGameApp, IDisposable
{
#pragma warning disable CA2213 // the program owns the host and disposes it after the scene
    private EngineHost _host = null!;
#pragma warning restore CA2213
    private bool _gameMainDone;
    private readonly UIRenderer _renderer = new();
    private readonly SKPaint _dim = new();
    private readonly KeptFrame _kept;
    private Action<SKCanvas>? _drawDim;

    public MainScript()
    {
        _kept = new KeptFrame(_renderer);
        _renderer.Ground = DrawGround;
    }

    /// <summary>What draws the frames (for tests and benchmarks).</summary>
    public UIRenderer Renderer => _renderer;

    /// <summary>What the last <see cref="RenderChanged"/> found changed.</summary>
    public DamageTracker Damage => _kept.Damage;

    /// <summary>Frames brought up to date into a target of another pixel order go through the kept picture (see <see cref="KeptFrame.ThroughPicture"/>).</summary>
    public bool TargetInOtherOrder
    {
        get => _kept.ThroughPicture;
        set => _kept.ThroughPicture = value;
    }
    private SKImage? _ground;
    private float _drawnBrightness = -1;
    private readonly List<ISceneComponent> _components = new();
    private Action? _frameStep;

    public static MainScript? Instance { get; private set; }
    public AppRoot _Root { get; private set; } = null!;
    public EngineHost Host => _host;
    public AutoBrightness Brightness { get; private set; } = null!;

    /// <summary>Adds a component that is ticked every frame and told of focus changes (the ads, the house ads).</summary>
    public void AddComponent(ISceneComponent component)
    {
        if (!_components.Contains(component)) _components.Add(component);
    }

    /// <summary>The UI root every window lies on.</summary>
    public GRoot UI { get; private set; } = null!;

    internal static void ResetForTests() => Instance = null;

    public void Start(EngineHost host)
    {
        _host = host;
        Platform.Attach(host);
        Instance = this;
        // A later start in one process (the tour) begins as a fresh process would.
        VemoUtilsAds.ForgetScene();
        HouseAdScreen.ForgetScene();
        GuideFinger.ForgetRun();
        host.Screen.MultiTouch = false;
        host.Screen.KeepAwake = true;
        host.Screen.Portrait = true;
        UIConfig.Font = GameFonts.Bundled;
        UI = GRoot.Create(host.Resources, host.Log, host.Screen.Width, host.Screen.Height);
        // Downloaded icons are kept in the data folder; no other place outside the assets is read.
        UIConfig.Images.Trust(host.DataDir);
        UIConfig.PlaySound = (name, _) => MsgCenter.PlaySound(name);
        AppParam.ScaleFactor = UI.ContentScale;
        AppParam._PrivacyURL = AppParam.PrivacyUrlFor(GameSettings.Of(host).PrivacyHost);
        Brightness = new AutoBrightness(host);
        _Root = new AppRoot();
        Lang.Switched = code => UIConfig.Text.Language = code;
        Lang.Init(host.Options.Language);
        _Root.Init(this);
        // The native bridge hands over the screen once it knows the top inset.
        SDKUtils.Start(host);
    }

    /// <summary>The native side hands over the screen size and top inset, once.</summary>
    public void GameMain(int[] value)
    {
        if (_gameMainDone || value is not { Length: >= 3 }) return;
        _gameMainDone = true;
        int w = value[0], h = value[1], inset = value[2];
        if (w > h) (w, h) = (h, w);
        AppParam._DefultScreenWidth = w;
        AppParam._DefultScreenHeight = h;
        AppParam._DefultTopHeight = inset;
        AppParam._ScreenWidth = w;
        AppParam._ScreenHeight = h - inset;
        AppParam.offxy = new Vector2(AppParam.GUIBaseWidth * 0.5f, AppParam.GUIBaseHeight * 0.5f + inset / AppParam.ScaleFactor);
        Platform.Log.Info("screen: " + AppParam._ScreenWidth.ToString(CultureInfo.InvariantCulture) + " x " +
                          AppParam._ScreenHeight.ToString(CultureInfo.InvariantCulture) + " pixels, top inset " +
                          inset.ToString(CultureInfo.InvariantCulture));
        MsgCenter.Send(MsgID.OpenSplash);
    }

    private int DesignPixels(float units) => (int)MathF.Round(units * UI.ContentScale);

    /// <summary>The game's screen in pixels: the design's rectangle in the window (its margins lie outside it).</summary>
    public (int Width, int Height) DesignScreen() => (DesignPixels(UI.Width), DesignPixels(UI.Height));

    public void OnInput(InputEvent e)
    {
        if (!Brightness.OnInput(e)) return;
        // A full-screen ad takes the keys while it is up; otherwise they go to the windows as touches do.
        if (e.Kind == InputKind.Key && HouseAdScreen.TakeKey(e.Key)) return;
        UI.HandleInput(e);
    }

    public void Update()
    {
        if (UI.ScreenWidth != _host.Screen.Width || UI.ScreenHeight != _host.Screen.Height)
        {
            UI.SetScreenSize(_host.Screen.Width, _host.Screen.Height);
            AppParam.ScaleFactor = UI.ContentScale;
            // The window was resized: the design's rectangle in it changed size with it.
            if (_gameMainDone && AppParam.Resize(DesignPixels(UI.Width), DesignPixels(UI.Height))) WndMgr.Instance?.FitWindows();
        }
        Brightness.Update();
        UI.Update(_host.Clock.DeltaTime);
        // A fault in one frame's modules goes to the crash log; the next frame runs as usual.
        LogCollect.Guard("frame", _frameStep ??= FrameStep);
        PlayerPrefsMgr.OnFrame(_host.Clock.DeltaTime);
    }

    private void FrameStep()
    {
        _Root.Time?.OnFrame(_host.Clock.FrameTime);
        for (var i = 0; i < _components.Count; i++) _components[i].Update(_host.Clock.DeltaTime);
    }

    /// <summary>False while the frame drawn last still shows the screen as it is (nothing moved, nothing changed).</summary>
    public bool NeedsRender => UI == null || _renderer.NeedsRender(UI) || Math.Clamp(_host.Screen.Brightness, 0f, 1f) != _drawnBrightness;

    /// <summary>The pixels the last <see cref="RenderChanged"/> drew again; null when it drew the frame whole.</summary>
    public SKRectI? LastChanged => _kept.LastChanged;

    /// <summary>Draws again only the region whose objects changed since the last call, onto that call's pixels.</summary>
    public void RenderChanged(SKCanvas canvas)
    {
        var brightness = Math.Clamp(_host.Screen.Brightness, 0f, 1f);
        _kept.Update(canvas, UI, brightness != _drawnBrightness, _drawDim ??= DrawDim);
    }

    /// <summary>Draws the whole frame.</summary>
    public void Render(SKCanvas canvas)
    {
        _renderer.Render(canvas, UI);
        DrawDim(canvas);
    }

    private void DrawGround(SKCanvas canvas)
    {
        var w = _host.Screen.Width;
        var h = _host.Screen.Height;
        if (_ground?.Width != w || _ground.Height != h)
        {
            // The night-blue ground of every screen, shaded once per window size and then copied.
            _ground?.Dispose();
            _ground = null;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
            if (surface != null)
            {
                using var shader = Draw.VerticalGradient(new SKRect(0, 0, w, h), Palette.GroundTop, Palette.GroundBottom);
                using var paint = new SKPaint { Shader = shader };
                surface.Canvas.DrawRect(0, 0, w, h, paint);
                _ground = surface.Snapshot();
            }
        }
        if (_ground != null) canvas.DrawImage(_ground, 0, 0);
    }

    // Where the screen has no brightness of its own, the whole frame is drawn darker instead.
    private void DrawDim(SKCanvas canvas)
    {
        var brightness = Math.Clamp(_host.Screen.Brightness, 0f, 1f);
        _drawnBrightness = brightness;
        if (brightness >= 1f) return;
        _dim.Color = new SKColor(0, 0, 0, (byte)Math.Round((1f - brightness) * 255f));
        canvas.DrawRect(0, 0, _host.Screen.Width, _host.Screen.Height, _dim);
    }

    public void OnFocus(bool focused)
    {
        if (focused) MsgCenter.Send(MsgID.RefashMoreGame);
        foreach (var c in _components.ToArray()) c.OnFocus(focused);
    }

    public void OnQuit()
    {
        _Root?.Host?.Quit();
        PlayerPrefsMgr.Flush();
    }

    /// <summary>Frees what the frame is drawn with; the program does this once the window has closed.</summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _ground?.Dispose();
        _kept.Dispose();
        _dim.Dispose();
    }

    public (float X, float Y)? ResolvePoint(string path)
    {
        // Named script points ("@a/b") start at the ad covering the screen, else the top window's component once windows exist.
        var from = HouseAdScreen.FrontComponent ?? WndMgr.Instance?.TopWindow()?.Component ?? TopComponent(UI);
        var target = from?.GetChildByPath(path);
        if (target == null || target.IsDisposed) return null;
        var centre = target.LocalToGlobal(new Vector2(target.Width / 2, target.Height / 2));
        return (centre.X, centre.Y);
    }

    // The front-most visible component on the root: the top screen when no window list says otherwise.
    private static GComponent? TopComponent(GComponent root)
    {
        for (var i = root.NumChildren - 1; i >= 0; i--)
            if (root.GetChildAt(i) is GComponent { Visible: true } c) return c;
        return null;
    }

    public (float X, float Y) DesignToScreen(float x, float y)
    {
        var p = UI.DesignToScreen(new Vector2(x, y));
        return (p.X, p.Y);
    }
}
