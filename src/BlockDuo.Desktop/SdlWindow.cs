using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace BlockDuo.Desktop;

/// <summary>
/// The desktop window: SDL3 for the window, input and presenting; Skia draws each frame, at the
/// window's pixel size, into a streaming texture that SDL puts on screen.
/// </summary>
public sealed unsafe class SdlWindow : IDisposable
{
    public const string Title = "BlockDuo";
    /// <summary>The name the desktop knows the program by (window class, app id), however it was started.</summary>
    public const string AppId = "org.blockduo.BlockDuo";

    // A frame that throws is logged and skipped; this many in a row means the game cannot go on.
    private const int MaxFailedFrames = 120;

    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private SDL_Texture* _texture;
    private int _texW, _texH;
    private SDL_Surface* _windowSurface;
    private SKColorType _colorType = SKColorType.Rgba8888;
    // The frame is kept in memory of our own, so the next one redraws only what changed; the window takes a copy.
    private SKSurface? _surface;
    private IntPtr _surfacePixels;
    private int _surfacePitch, _surfaceW, _surfaceH;
    private bool _exposed;
    private bool _closing;
    private bool _shutDown;
    private int _failedFrames;
    // Frames longer than this are logged, up to so many a run.
    public const double HitchMs = 50;
    private const int MaxHitchLines = 20;
    private int _hitches;
    // The last place the window had while not full screen: what the next start restores.
    private WindowRect _windowed;
    private readonly Stopwatch _frameWatch = new();
    private readonly SdlInput _input = new();

    private SdlWindow() { }

    public EngineHost Host { get; private set; } = null!;
    public MainScript App { get; private set; } = null!;
    public long Frames { get; private set; }

    /// <summary>Opens the window and runs the game until it is closed; <paramref name="maxFrames"/> ends it early (tests).</summary>
    /// <param name="warmup">Library warm-up started before SDL: the game starts once it is through.</param>
    public static int Run(HostOptions options, long maxFrames = long.MaxValue, StartupWarmup? warmup = null)
    {
        using var w = Open(options, warmup: warmup);
        // An end signal (a logout, Ctrl+C in a terminal) closes the game as the window's close button does.
        using var signals = new QuitSignals(w.Host);
        try
        {
            while (w.Frames < maxFrames && w.Frame())
            {
            }
        }
        finally
        {
            // Every way out of the loop keeps what was played.
            w.Shutdown();
        }
        return Program.Finish(w.Host, w.Frames, ExitCode.Ok);
    }

    /// <summary>Opens the window and starts the game in it; the first frame is drawn before the window shows.</summary>
    /// <param name="videoDriver">An SDL video driver to use ("offscreen" in tests); null lets SDL choose.</param>
    public static SdlWindow Open(HostOptions options, string? videoDriver = null, StartupWarmup? warmup = null)
    {
        if (videoDriver != null) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, videoDriver);
        // Frames are drawn on the processor: the window's own surface in memory, not one SDL keeps on the graphics card.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        // Before any window exists, so the desktop groups, names and decorates us as BlockDuo.
        SDL_SetAppMetadata(Title, Program.Version, AppId);
        SDL_SetHint(SDL_HINT_APP_ID, AppId);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD))
            throw new StartupException(ExitCode.NoWindow, $"cannot open a window: {SDL_GetError()}. " +
                                                          "Without a display, run with --headless, or set SDL_VIDEO_DRIVER=offscreen.");
        var w = new SdlWindow();
        try
        {
            w.Create(options, warmup);
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    private void Create(HostOptions options, StartupWarmup? warmup)
    {
        var displays = Displays();
        // The window comes before the host (its device services need it): what reading its place says is told once the log exists.
        var early = new MemorySink();
        var earlyLog = new Logger();
        earlyLog.AddSink(early);
        var saved = WindowPlacement.Load(options.DataDir, earlyLog);
        var place = WindowPlacement.Restore(saved?.Rect, displays.Select(d => d.Usable)) ?? WindowPlacement.First(PrimaryUsable());
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        _window = SDL_CreateWindow(Title, place.Width, place.Height, flags);
        if (_window == null) throw Fail("cannot create the window");
        SDL_SetWindowPosition(_window, place.X, place.Y);
        _windowed = place;
        SDL_SetWindowMinimumSize(_window, Math.Min(WindowPlacement.MinWidth, place.Width), Math.Min(WindowPlacement.MinHeight, place.Height));

        // Sound is optional: without a device the output stays silent and says so once.
        options.Audio ??= SdlAudio.Open();
        var device = new SdlDevice(_window);
        options.Device ??= device;
        // The host (store, settings, log) opens on another thread while SDL readies the drawing: neither needs the other.
        var host = Task.Run(() => new EngineHost(options));
        if (!CreatePresenter())
        {
            // What opened is closed again before the window gives up.
            host.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw Fail("cannot create a renderer");
        }
        Host = host.GetAwaiter().GetResult();
        device.Log = Host.Log;
        Program.Started(Host);
        foreach (var (level, line) in early.Lines) Host.Log.Write(level, line);
        // The game's first uses of its libraries wait for their warm-up, which ran beside all of the above.
        using (var icon = warmup?.Join()) SetIcon(icon);
        if (warmup?.Fault is { } fault) Host.Log.Warn($"start-up warm-up: {fault}");

        App = new MainScript { TargetInOtherOrder = _colorType != SKColorType.Rgba8888 };
        UpdateScreen();
        Host.Screen.RefreshRate = RefreshRate();
        App.Start(Host);
        // The first frame is ready before the window appears: no black flash.
        Host.RunFrame(App);
        Present();
        SDL_ShowWindow(_window);
        // Some drivers place a window anew when it first shows.
        SDL_SetWindowPosition(_window, place.X, place.Y);
        SDL_SyncWindow(_window);
        _windowed = CurrentRect();
        if (saved is { FullScreen: true })
        {
            SDL_SetWindowFullscreen(_window, true);
            SDL_SyncWindow(_window);
        }
        // Shown now: the whole frame goes to the screen again.
        _exposed = true;
        Present();
        Host.Log.Info($"window: {Describe()}");
        _frameWatch.Start();
    }

    /// <summary>One frame: events, the game's update, drawing. False once the window is to close.</summary>
    public bool Frame()
    {
        try
        {
            PumpEvents();
            if (_closing || Host.QuitRequested) return false;
            UpdateScreen();
            var start = Stopwatch.GetTimestamp();
            Host.RunFrame(App);
            var updated = Stopwatch.GetTimestamp();
            // A frame whose picture did not change is neither drawn nor presented: the window keeps the last one.
            if (App.NeedsRender || _exposed || _surfaceW != Host.Screen.Width || _surfaceH != Host.Screen.Height) Present();
            NoteHitch(start, updated);
            _failedFrames = 0;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or StartupException))
        {
            // One bad frame must not end the game: log it, keep the store, go on.
            Host.Log.ErrorOnce($"frame: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            if (++_failedFrames >= MaxFailedFrames)
            {
                Host.Log.Error($"frame: {MaxFailedFrames} frames in a row failed; closing");
                return false;
            }
        }
        Frames++;
        Pace();
        return true;
    }

    /// <summary>
    /// A frame whose update and drawing took over <see cref="HitchMs"/> is logged (the first few of a run), with
    /// its update's share: where a freeze came from, in the player's own log.
    /// </summary>
    private void NoteHitch(long start, long updated)
    {
        var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (total <= HitchMs || _hitches >= MaxHitchLines) return;
        _hitches++;
        var update = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        Host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"frame {Frames}: {total:F0} ms (update {update:F0} ms, drawing {total - update:F0} ms)"));
    }

    /// <summary>Sets the window's size in points and lets the layout follow at once (tests, and F11's way back).</summary>
    public void Resize(int width, int height)
    {
        SDL_SetWindowSize(_window, width, height);
        SDL_SyncWindow(_window);
        PumpEvents();
        UpdateScreen();
    }

    /// <summary>The window's size in points and its drawable size in pixels.</summary>
    public (int Width, int Height, int PixelWidth, int PixelHeight) Size()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetWindowSizeInPixels(_window, &pw, &ph);
        return (w, h, pw, ph);
    }

    /// <summary>
    /// Hands the window a mouse press and release at a point in window points, as SDL would: from the mouse, or
    /// as SDL makes them of a finger on a touch screen.
    /// </summary>
    public void Click(float x, float y, bool fromTouch = false)
    {
        foreach (var type in new[] { SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP })
        {
            var ev = new SDL_Event();
            ev.button.type = type;
            ev.button.button = 1;
            ev.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            ev.button.windowID = SDL_GetWindowID(_window);
            ev.button.which = fromTouch ? SDL_TOUCH_MOUSEID : 0;
            ev.button.x = x;
            ev.button.y = y;
            SDL_PushEvent(&ev);
        }
    }

    /// <summary>Hands the window a key press, as SDL would.</summary>
    public void Press(SDL_Keycode key)
    {
        var ev = new SDL_Event();
        ev.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
        ev.key.windowID = SDL_GetWindowID(_window);
        ev.key.key = key;
        ev.key.down = true;
        SDL_PushEvent(&ev);
    }

    /// <summary>Hands the window a gamepad button's press or release, as SDL would.</summary>
    public void Pad(SDL_GamepadButton button, bool down = true)
    {
        var ev = new SDL_Event();
        ev.gbutton.type = down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP;
        ev.gbutton.button = (byte)button;
        ev.gbutton.down = down;
        SDL_PushEvent(&ev);
    }

    public bool IsFullScreen => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    private WindowRect CurrentRect()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(_window, &x, &y);
        SDL_GetWindowSize(_window, &w, &h);
        return new WindowRect(x, y, w, h);
    }

    public void ToggleFullScreen()
    {
        var full = IsFullScreen;
        if (!full) _windowed = CurrentRect();
        SDL_SetWindowFullscreen(_window, !full);
        SDL_SyncWindow(_window);
        Host.Log.Info($"window: {(full ? "windowed" : "full screen")}, {Describe()}");
    }

    private string Describe()
    {
        var (w, h, pw, ph) = Size();
        int x, y;
        SDL_GetWindowPosition(_window, &x, &y);
        var display = SDL_GetDisplayForWindow(_window);
        SDL_Rect bounds;
        var screen = SDL_GetDisplayBounds(display, &bounds) ? $"{bounds.w} x {bounds.h}" : "unknown";
        return $"{w} x {h} points at ({x}, {y}), {pw} x {ph} pixels, display {screen}, driver {SDL_GetCurrentVideoDriver()}, " +
               (_renderer == null ? "drawn into the window's surface" : $"drawn through the {SDL_GetRendererName(_renderer)} renderer");
    }

    /// <summary>The clean end: the game saves, the store commits, the window's place is kept.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            if (_window != null && Host != null)
            {
                Host.Log.Info($"window: {Presented} of {Frames} frames presented");
                if (!IsFullScreen) _windowed = CurrentRect();
                WindowPlacement.Save(Host.DataDir, _windowed, IsFullScreen, Host.Log);
            }
        }
        finally
        {
            if (Host != null && App != null) Host.Shutdown(App);
        }
    }

    public void Dispose()
    {
        try
        {
            Shutdown();
        }
        finally
        {
            // The game lets go of its drawing resources before the host closes the store and the log.
            App?.Dispose();
            Host?.Dispose();
            _surface?.Dispose();
            _surface = null;
            if (_texture != null) SDL_DestroyTexture(_texture);
            if (_renderer != null) SDL_DestroyRenderer(_renderer);
            if (_window != null) SDL_DestroyWindow(_window);
            _texture = null;
            _renderer = null;
            _window = null;
            SDL_Quit();
        }
    }

    private static StartupException Fail(string what) => new(ExitCode.NoWindow, $"{what}: {SDL_GetError()}");

    private void PumpEvents()
    {
        SDL_Event ev;
        while (SDL_PollEvent(&ev)) Handle(ref ev);
    }

    private void UpdateScreen()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        Host.Screen.Width = Math.Max(1, w);
        Host.Screen.Height = Math.Max(1, h);
        var density = SDL_GetWindowPixelDensity(_window);
        Host.Screen.PixelDensity = density > 0 ? density : 1f;
    }

    private int RefreshRate()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        return mode != null && mode->refresh_rate > 1 ? (int)Math.Round(mode->refresh_rate) : 60;
    }

    private static WindowRect PrimaryUsable()
    {
        SDL_Rect r;
        var display = SDL_GetPrimaryDisplay();
        if (SDL_GetDisplayUsableBounds(display, &r) || SDL_GetDisplayBounds(display, &r)) return new WindowRect(r.x, r.y, r.w, r.h);
        return new WindowRect(0, 0, 1280, 800);
    }

    private static List<(SDL_DisplayID Id, WindowRect Usable)> Displays()
    {
        var list = new List<(SDL_DisplayID, WindowRect)>();
        using var ids = SDL_GetDisplays();
        if (ids == null) return list;
        for (var i = 0; i < ids.Count; i++)
        {
            SDL_Rect r;
            if (SDL_GetDisplayUsableBounds(ids[i], &r)) list.Add((ids[i], new WindowRect(r.x, r.y, r.w, r.h)));
        }
        return list;
    }

    /// <summary>Hands one SDL event to the host.</summary>
    private void Handle(ref SDL_Event ev)
    {
        var d = Host.Screen.PixelDensity;
        switch ((SDL_EventType)ev.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _closing = true;
                break;
            // Touch screens reach us as the mouse SDL makes of the first finger: one touch at a time. SDL marks
            // those with the touch mouse id; every other one is a real mouse, whose pointer hides nothing.
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when ev.button.button == 1:
                Host.PostInput(InputEvent.Begin(ev.button.x * d, ev.button.y * d, ev.button.which != SDL_TOUCH_MOUSEID));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when ev.button.button == 1:
                Host.PostInput(InputEvent.End(ev.button.x * d, ev.button.y * d, ev.button.which != SDL_TOUCH_MOUSEID));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when (ev.motion.state & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0:
                Host.PostInput(InputEvent.Move(ev.motion.x * d, ev.motion.y * d, ev.motion.which != SDL_TOUCH_MOUSEID));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !ev.key.repeat && ev.key.key == SDL_Keycode.SDLK_F11:
                ToggleFullScreen();
                break;
            // A gamepad plugged in is opened, so that its buttons come as events.
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                if (SDL_OpenGamepad(ev.gdevice.which) == null) Host.Log.Warn("gamepad: " + SDL_GetError());
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN
                or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP or SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                if (_input.Translate(ev) is { } key) Host.PostInput(key);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                // The layout follows a resize at once: a frame at the new size, while the player drags the edge.
                UpdateScreen();
                Host.RunFrame(App);
                Present();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _exposed = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Host.SetFocus(App, true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Host.SetFocus(App, false);
                break;
        }
    }


    private bool _textureStale;

    /// <summary>
    /// How frames reach the screen. Where the platform gives the window a surface of its own in memory (X11,
    /// SDL's offscreen driver), the frame's changed pixels are copied into it and only that rectangle is sent
    /// to the screen: an animation of a few cells costs a few cells. Elsewhere (Wayland, a pixel layout we do
    /// not draw in) SDL's renderer takes the changed pixels into its texture, but presents the whole window
    /// each time; it waits for the display's refresh.
    /// </summary>
    private bool CreatePresenter()
    {
        var surface = SDL_GetWindowSurface(_window);
        if (surface != null && ColorTypeOf(surface->format) is { } colorType)
        {
            _colorType = colorType;
            return true;
        }
        if (surface != null) SDL_DestroyWindowSurface(_window);
        _renderer = SDL_CreateRenderer(_window, (Utf8String)null);
        if (_renderer == null) return false;
        SDL_SetRenderVSync(_renderer, 1);
        // The texture can take any order: Skia's own, where a burst's glows and sparks take the fast blitters.
        _colorType = Draw.WindowColorType;
        return true;
    }

    /// <summary>True when frames go through the window's own surface rather than SDL's renderer.</summary>
    public bool PresentsChangedPixelsOnly => _renderer == null;

    /// <summary>Frames presented so far (a frame whose picture did not change is not).</summary>
    public long Presented { get; private set; }

    /// <summary>Pixels sent to the screen by the last frame presented.</summary>
    public long LastPresentedPixels { get; private set; }

    // The pixel layouts Skia draws in directly, 4 bytes a pixel.
    private static SKColorType? ColorTypeOf(SDL_PixelFormat format) => format switch
    {
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 => SKColorType.Bgra8888,
        SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
        _ => null,
    };

    private void Present()
    {
        // An exposed window shows its whole frame again.
        var whole = _exposed;
        _exposed = false;
        int w = Host.Screen.Width, h = Host.Screen.Height;
        SDL_Surface* target = null;
        if (_renderer == null)
        {
            // SDL makes the window's surface anew when the window's size changes.
            target = SDL_GetWindowSurface(_window);
            if (target == null) throw Fail("cannot get the window's surface");
            if (target != _windowSurface)
            {
                _windowSurface = target;
                whole = true;
            }
            (w, h) = (target->w, target->h);
        }
        else if (_texture == null || _texW != w || _texH != h)
        {
            if (_texture != null) SDL_DestroyTexture(_texture);
            (_texW, _texH) = (w, h);
            // The texture takes the surface's bytes as they are: B, G, R, A in memory is SDL's packed ARGB.
            var format = _colorType == SKColorType.Bgra8888 ? SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 : SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888;
            _texture = SDL_CreateTexture(_renderer, format,
                SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
            if (_texture == null) throw Fail("cannot create the frame texture");
            _textureStale = true;
        }
        // A new size starts a new frame, drawn whole; otherwise only what changed is drawn again.
        if (_surface == null || _surfaceW != w || _surfaceH != h)
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(new SKImageInfo(w, h, _colorType, SKAlphaType.Premul));
            if (_surface == null) return;
            using (var pixmap = _surface.PeekPixels())
            {
                _surfacePixels = pixmap.GetPixels();
                _surfacePitch = pixmap.RowBytes;
            }
            (_surfaceW, _surfaceH) = (w, h);
            _surface.Canvas.Clear(SKColors.Black);
            App.Render(_surface.Canvas);
            _textureStale = true;
        }
        else
        {
            App.RenderChanged(_surface.Canvas);
        }
        _surface.Canvas.Flush();
        // Only the pixels drawn again go on, unless the target is new or the frame was drawn whole.
        var changed = _textureStale || whole ? null : App.LastChanged;
        _textureStale = false;
        if (target != null) PresentToSurface(target, changed);
        else PresentWithRenderer(changed);
    }

    private void PresentToSurface(SDL_Surface* target, SKRectI? changed)
    {
        var r = changed ?? new SKRectI(0, 0, _surfaceW, _surfaceH);
        r.Intersect(new SKRectI(0, 0, Math.Min(_surfaceW, target->w), Math.Min(_surfaceH, target->h)));
        if (r.IsEmpty) return;
        if (!SDL_LockSurface(target)) throw Fail("cannot write the window's surface");
        var from = (byte*)_surfacePixels;
        var to = (byte*)target->pixels;
        var bytes = r.Width * 4;
        for (var y = r.Top; y < r.Bottom; y++)
            Buffer.MemoryCopy(from + (long)y * _surfacePitch + r.Left * 4, to + (long)y * target->pitch + r.Left * 4, bytes, bytes);
        SDL_UnlockSurface(target);
        var rect = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
        if (!SDL_UpdateWindowSurfaceRects(_window, &rect, 1)) throw Fail("cannot show the frame");
        Presented++;
        LastPresentedPixels = (long)r.Width * r.Height;
    }

    private void PresentWithRenderer(SKRectI? changed)
    {
        if (changed is not { } r)
        {
            SDL_UpdateTexture(_texture, null, _surfacePixels, _surfacePitch);
        }
        else if (!r.IsEmpty)
        {
            var rect = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
            SDL_UpdateTexture(_texture, &rect, _surfacePixels + r.Top * _surfacePitch + r.Left * 4, _surfacePitch);
        }
        SDL_RenderClear(_renderer);
        SDL_RenderTexture(_renderer, _texture, null, null);
        SDL_RenderPresent(_renderer);
        Presented++;
        LastPresentedPixels = (long)_texW * _texH;
    }

    /// <summary>
    /// What the window shows now (its own surface, or its texture through the renderer) read back as RGBA, or
    /// null when SDL cannot: it must take the frame's bytes in the order they were drawn in.
    /// </summary>
    internal SKBitmap? ReadShown()
    {
        SDL_Surface* rgba;
        if (_renderer == null)
        {
            var target = SDL_GetWindowSurface(_window);
            if (target == null) return null;
            rgba = SDL_ConvertSurface(target, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        }
        else
        {
            if (_texture == null) return null;
            SDL_RenderClear(_renderer);
            SDL_RenderTexture(_renderer, _texture, null, null);
            var shown = SDL_RenderReadPixels(_renderer, null);
            if (shown == null) return null;
            rgba = SDL_ConvertSurface(shown, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            SDL_DestroySurface(shown);
        }
        if (rgba == null) return null;
        var bitmap = new SKBitmap(new SKImageInfo(rgba->w, rgba->h, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < rgba->h; y++)
            Buffer.MemoryCopy((byte*)rgba->pixels + y * rgba->pitch, (byte*)bitmap.GetPixels() + y * bitmap.RowBytes, bitmap.RowBytes, rgba->w * 4);
        SDL_DestroySurface(rgba);
        return bitmap;
    }

    /// <summary>The app's icon's size in pixels.</summary>
    public const int IconSize = 256;

    /// <summary>Sets the app's icon: the one drawn ahead, else drawn now.</summary>
    private void SetIcon(SKBitmap? drawn)
    {
        using var own = drawn == null ? DrawIcon(IconSize) : null;
        var bitmap = drawn ?? own!;
        var surface = SDL_CreateSurfaceFrom(bitmap.Width, bitmap.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, bitmap.GetPixels(), bitmap.RowBytes);
        if (surface == null) return;
        SDL_SetWindowIcon(_window, surface);
        SDL_DestroySurface(surface);
    }

    /// <summary>The app's icon, drawn here so it is always at hand: four jewel blocks on the night-blue ground.</summary>
    public static SKBitmap DrawIcon(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var s = size / 100f;
        using var ground = Draw.VerticalGradient(new SKRect(0, 0, size, size), new SKColor(0x1E, 0x24, 0x52), new SKColor(0x2C, 0x3A, 0x78));
        using var paint = new SKPaint { Shader = ground, IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(2 * s, 2 * s, 98 * s, 98 * s), 22 * s, 22 * s, paint);
        SKColor[] colors = [new(0xFF, 0x5A, 0x5F), new(0xFF, 0xC8, 0x3D), new(0x3A, 0x86, 0xFF), new(0x3D, 0xDC, 0x84)];
        for (var i = 0; i < 4; i++)
        {
            var x = (16 + i % 2 * 36) * s;
            var y = (16 + i / 2 * 36) * s;
            Draw.Block(canvas, new SKRect(x, y, x + 32 * s, y + 32 * s), colors[i]);
        }
        canvas.Flush();
        return bitmap;
    }

    // Vsync may be missing (virtual displays): keep to the target frame rate ourselves.
    private void Pace()
    {
        var fps = Host.Screen.TargetFrameRate > 0 ? Host.Screen.TargetFrameRate : 10;
        var budget = 1.0 / Math.Clamp(fps, 10, 240);
        var left = budget - _frameWatch.Elapsed.TotalSeconds;
        if (left > 0.001) SDL_DelayNS((ulong)(left * 1e9));
        _frameWatch.Restart();
    }
}
