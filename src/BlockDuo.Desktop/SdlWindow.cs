using System.Diagnostics;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace BlockDuo.Desktop;

/// <summary>
/// The desktop window: SDL3 for the window, input and presenting; Skia draws each frame into a
/// streaming texture that SDL puts on screen.
/// </summary>
public static unsafe class SdlWindow
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string Title = "BlockDuo";

    private static bool _exposed;
    private static SKSurface? _surface;
    private static IntPtr _surfacePixels;
    private static int _surfacePitch, _surfaceW, _surfaceH;

    /// <summary>Opens the window and runs the game until it is closed; <paramref name="maxFrames"/> ends it early (tests).</summary>
    public static int Run(HostOptions options, long maxFrames = long.MaxValue)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            Console.Error.WriteLine($"BlockDuo: cannot open a window: {SDL_GetError()}. " +
                                    "Without a display, run with --headless, or set SDL_VIDEO_DRIVER=offscreen.");
            return 3;
        }
        SDL_Window* window = null;
        SDL_Renderer* renderer = null;
        SDL_Texture* texture = null;
        try
        {
            window = SDL_CreateWindow(Title, DefaultWidth, DefaultHeight,
                SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
            if (window == null) return Fail("cannot create the window");
            renderer = SDL_CreateRenderer(window, (Utf8String)null);
            if (renderer == null) return Fail("cannot create a renderer");
            SDL_SetRenderVSync(renderer, 1);

            // Sound is optional: without a device the output stays silent and says so once.
            options.Audio ??= SdlAudio.Open();
            var device = new SdlDevice(window);
            options.Device ??= device;
            using var host = new EngineHost(options);
            using var signals = new QuitSignals(host);
            device.Log = host.Log;
            using var app = new MainScript();
            int texW = 0, texH = 0;
            UpdateScreen(window, host);
            host.Screen.RefreshRate = RefreshRate(window);
            app.Start(host);
            // Every way out of the loop saves: a close, a signal, a failed texture, or an exception thrown by a frame.
            using var saveOnExit = new ShutdownOnExit(host, app);

            var frameWatch = Stopwatch.StartNew();
            long frames = 0;
            var running = true;
            while (running && !host.QuitRequested && frames < maxFrames)
            {
                SDL_Event ev;
                while (SDL_PollEvent(&ev))
                {
                    if (!Handle(ref ev, window, host, app)) running = false;
                }
                if (!running) break;

                UpdateScreen(window, host);
                host.RunFrame(app);

                var redraw = app.NeedsRender || _exposed;
                if (texture == null || texW != host.Screen.Width || texH != host.Screen.Height)
                {
                    redraw = true;
                    if (texture != null) SDL_DestroyTexture(texture);
                    texW = host.Screen.Width;
                    texH = host.Screen.Height;
                    texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
                        SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, texW, texH);
                    if (texture == null) return Fail("cannot create the frame texture");
                }
                // A frame whose picture did not change is neither drawn nor presented: the window keeps the last one.
                if (redraw)
                {
                    _exposed = false;
                    Present(renderer, texture, texW, texH, app);
                }
                frames++;
                Pace(frameWatch, host);
            }
            saveOnExit.Dispose();
            return host.SavedEverything ? 0 : Program.UnsavedExitCode;
        }
        finally
        {
            _surface?.Dispose();
            _surface = null;
            if (texture != null) SDL_DestroyTexture(texture);
            if (renderer != null) SDL_DestroyRenderer(renderer);
            if (window != null) SDL_DestroyWindow(window);
            SDL_Quit();
        }
    }

    private static int Fail(string what)
    {
        Console.Error.WriteLine($"BlockDuo: {what}: {SDL_GetError()}");
        return 3;
    }

    private static void UpdateScreen(SDL_Window* window, EngineHost host)
    {
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        host.Screen.Width = Math.Max(1, w);
        host.Screen.Height = Math.Max(1, h);
        var density = SDL_GetWindowPixelDensity(window);
        host.Screen.PixelDensity = density > 0 ? density : 1f;
    }

    private static int RefreshRate(SDL_Window* window)
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        return mode != null && mode->refresh_rate > 1 ? (int)Math.Round(mode->refresh_rate) : 60;
    }

    /// <summary>Hands one SDL event to the host; false when the window is to close.</summary>
    private static bool Handle(ref SDL_Event ev, SDL_Window* window, EngineHost host, IGameApp app)
    {
        var d = host.Screen.PixelDensity;
        switch ((SDL_EventType)ev.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return false;
            // Touch screens reach us as the mouse SDL makes of the first finger: one touch at a time.
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when ev.button.button == 1:
                host.PostInput(InputEvent.Begin(ev.button.x * d, ev.button.y * d));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when ev.button.button == 1:
                host.PostInput(InputEvent.End(ev.button.x * d, ev.button.y * d));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when (ev.motion.state & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0:
                host.PostInput(InputEvent.Move(ev.motion.x * d, ev.motion.y * d));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !ev.key.repeat:
                if (KeyName(ev.key.key) is { } name) host.PostInput(InputEvent.KeyPress(name));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _exposed = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                host.SetFocus(app, true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                host.SetFocus(app, false);
                break;
        }
        return true;
    }

    private static string? KeyName(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE => "escape",
        SDL_Keycode.SDLK_AC_BACK => "escape",
        SDL_Keycode.SDLK_SPACE => "space",
        SDL_Keycode.SDLK_RETURN => "enter",
        SDL_Keycode.SDLK_BACKSPACE => "backspace",
        SDL_Keycode.SDLK_LEFT => "left",
        SDL_Keycode.SDLK_RIGHT => "right",
        SDL_Keycode.SDLK_UP => "up",
        SDL_Keycode.SDLK_DOWN => "down",
        _ => null,
    };

    private static void Present(SDL_Renderer* renderer, SDL_Texture* texture, int w, int h, IGameApp app)
    {
        // The frame is kept in memory of our own, so the next one redraws only what changed; the texture
        // takes a copy of it. A new size starts a new frame, drawn whole.
        if (_surface == null || _surfaceW != w || _surfaceH != h)
        {
            _surface?.Dispose();
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            _surface = SKSurface.Create(info);
            if (_surface == null) return;
            using (var pixmap = _surface.PeekPixels())
            {
                _surfacePixels = pixmap.GetPixels();
                _surfacePitch = pixmap.RowBytes;
            }
            (_surfaceW, _surfaceH) = (w, h);
            _surface.Canvas.Clear(SKColors.Black);
            app.Render(_surface.Canvas);
        }
        else
        {
            app.RenderChanged(_surface.Canvas);
        }
        _surface.Canvas.Flush();
        SDL_UpdateTexture(texture, null, _surfacePixels, _surfacePitch);
        SDL_RenderClear(renderer);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
    }

    // Vsync may be missing (virtual displays): keep to the target frame rate ourselves.
    private static void Pace(Stopwatch watch, EngineHost host)
    {
        var fps = host.Screen.TargetFrameRate > 0 ? host.Screen.TargetFrameRate : 10;
        var budget = 1.0 / Math.Clamp(fps, 10, 240);
        var left = budget - watch.Elapsed.TotalSeconds;
        if (left > 0.001) SDL_DelayNS((ulong)(left * 1e9));
        watch.Restart();
    }

    private sealed class ShutdownOnExit(EngineHost host, IGameApp app) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            host.Shutdown(app);
        }
    }
}
