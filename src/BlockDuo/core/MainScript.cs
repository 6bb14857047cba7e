/*
 * Runs the game's scene for the engine host, from start to quit. Start attaches the platform,
 * builds the root with its modules and schedules GameMain, which records the screen measures and
 * opens the splash by message. After that Update moves the timers and the preferences store on
 * each frame, and Render paints only a gradient ground. Input is ignored here.
 */
using System.Globalization;
using System.Numerics;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using SkiaSharp;

namespace BlockDuo.Core;

/// <summary>The scene's entry: fixes the screen, builds the root and drives the per-frame components.</summary>
public sealed class MainScript : IGameApp
{
    private EngineHost _host = null!;
    private bool _gameMainDone;

    public static MainScript? Instance { get; private set; }
    public AppRoot _Root { get; private set; } = null!;
    public EngineHost Host => _host;

    public void Start(EngineHost host)
    {
        _host = host;
        Platform.Attach(host);
        Instance = this;
        host.Screen.MultiTouch = false;
        host.Screen.KeepAwake = true;
        host.Screen.Portrait = true;
        AppParam.ScaleFactor = AppParam.FitScale(host.Screen.Width, host.Screen.Height);
        _Root = new AppRoot();
        Lang.Init(host.Options.Language);
        // Creates the dispatcher and the base modules, which must exist before GameMain sends
        // OpenSplash.
        _Root.Init(this);
        // The desktop stand-in of the native side reports the screen with no top inset.
        host.Scheduler.Delay(host.Settings.BridgeInsetDelay, () =>
            GameMain([host.Screen.Width, host.Screen.Height, 0]));
    }

    /// <summary>The native side hands over the screen size and top inset, once.</summary>
    public void GameMain(int[] value)
    {
        // A null or short array returns before the flag is set, so a later valid call still
        // counts.
        if (_gameMainDone || value is not { Length: >= 3 }) return;
        _gameMainDone = true;
        int w = value[0], h = value[1], inset = value[2];
        // Keeps the shorter side as the width: 1920 x 1080 becomes 1080 x 1920.
        if (w > h) (w, h) = (h, w);
        AppParam._DefultScreenWidth = w;
        AppParam._DefultScreenHeight = h;
        AppParam._DefultTopHeight = inset;
        AppParam._ScreenWidth = w;
        AppParam._ScreenHeight = h - inset;
        // The inset is in pixels and the base size in design units, hence the division: an inset
        // of 60 at scale 1.5 moves the centre down by 40. ScaleFactor must be set first, as Start
        // does.
        AppParam.offxy = new Vector2(AppParam.GUIBaseWidth * 0.5f, AppParam.GUIBaseHeight * 0.5f + inset / AppParam.ScaleFactor);
        Platform.Log.Info(AppParam._ScreenWidth.ToString(CultureInfo.InvariantCulture) + "," +
                          AppParam._ScreenHeight.ToString(CultureInfo.InvariantCulture));
        MsgCenter.Send(MsgID.OpenSplash);
    }

    public void OnInput(InputEvent e) { }

    public void Update()
    {
        // Modules get their Tick from here, through the FrameTick subscription made by MgrHost.
        TimeMgr.Instance?.OnFrame(_host.Clock.FrameTime);
        PlayerPrefsMgr.OnFrame(_host.Clock.DeltaTime);
    }

    public void Render(SKCanvas canvas)
    {
        var w = _host.Screen.Width;
        var h = _host.Screen.Height;
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [new SKColor(0x1E, 0x24, 0x52), new SKColor(0x2C, 0x3A, 0x78)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, w, h, paint);
    }

    public void OnFocus(bool focused)
    {
        if (focused) MsgCenter.Send(MsgID.RefashMoreGame);
    }

    public void OnQuit() => PlayerPrefsMgr.Flush();

    public (float X, float Y)? ResolvePoint(string path) => null;

    public (float X, float Y) DesignToScreen(float x, float y) => (x * AppParam.ScaleFactor, y * AppParam.ScaleFactor);
}
