using SkiaSharp;

namespace BlockDuo.Engine.Host;

/// <summary>
/// Runs the game without a window on the virtual clock: a fixed number of frames, or a script.
/// The screen is 720 x 1280 pixels, the design size, unless the caller set another.
/// </summary>
public sealed class HeadlessDriver
{
    private readonly EngineHost _host;
    private readonly IGameApp _app;
    private bool _started;

    public HeadlessDriver(EngineHost host, IGameApp app)
    {
        _host = host;
        _app = app;
    }

    public long Frames => _host.Clock.FrameCount;

    public void Start()
    {
        if (_started) return;
        _started = true;
        _app.Start(_host);
    }

    public void Step(int frames = 1)
    {
        Start();
        for (var i = 0; i < frames && !_host.QuitRequested; i++) _host.RunFrame(_app);
    }

    /// <summary>Advances virtual time by at least <paramref name="ms"/> milliseconds of frames.</summary>
    public void WaitMs(int ms) => Step(FramesFor(ms));

    public int FramesFor(int ms) => (int)Math.Ceiling(ms / (1000.0 / 60) - 1e-9);

    /// <summary>
    /// Runs a script to its end (or quit), taking at most <paramref name="maxFrames"/> frames in all;
    /// false when the frames ran out before its last line.
    /// </summary>
    public bool RunScript(IReadOnlyList<ScriptCommand> script, long maxFrames = long.MaxValue)
    {
        Start();
        foreach (var c in script)
        {
            if (_host.QuitRequested) return true;
            if (Frames >= maxFrames) return false;
            switch (c.Op)
            {
                case ScriptOp.Wait: WaitMs(c.Ms); break;
                case ScriptOp.Down: Touch(InputKind.TouchBegin, c.A, c); break;
                case ScriptOp.Move: Touch(InputKind.TouchMove, c.A, c); break;
                case ScriptOp.Up: Touch(InputKind.TouchEnd, c.A, c); break;
                case ScriptOp.Tap:
                    Touch(InputKind.TouchBegin, c.A, c);
                    Touch(InputKind.TouchEnd, c.A, c);
                    break;
                case ScriptOp.Drag: Drag(c); break;
                case ScriptOp.Key:
                    _host.PostInput(InputEvent.KeyPress(c.Text!));
                    Step();
                    break;
                case ScriptOp.Shot: Shot(c.Text!); break;
                case ScriptOp.Quit: _host.RequestQuit(); return true;
            }
        }
        return true;
    }

    public void Run(long frames)
    {
        Start();
        while (Frames < frames && !_host.QuitRequested) _host.RunFrame(_app);
    }

    private (float X, float Y) Resolve(ScriptPoint p, ScriptCommand c)
    {
        if (p.Name == null) return _app.DesignToScreen(p.X, p.Y);
        var at = _app.ResolvePoint(p.Name) ?? throw new ScriptException($"script line {c.Line}: no object '@{p.Name}'");
        return _app.DesignToScreen(at.X, at.Y);
    }

    private void Touch(InputKind kind, ScriptPoint p, ScriptCommand c)
    {
        var (x, y) = Resolve(p, c);
        _host.PostInput(new InputEvent(kind, x, y, null, c.Mouse));
        Step();
    }

    private void Drag(ScriptCommand c)
    {
        var (x1, y1) = Resolve(c.A, c);
        var (x2, y2) = Resolve(c.B, c);
        _host.PostInput(InputEvent.Begin(x1, y1, c.Mouse));
        Step();
        var n = Math.Max(1, FramesFor(c.Ms));
        for (var i = 1; i <= n; i++)
        {
            var f = (float)i / n;
            _host.PostInput(InputEvent.Move(x1 + (x2 - x1) * f, y1 + (y2 - y1) * f, c.Mouse));
            Step();
        }
        _host.PostInput(InputEvent.End(x2, y2, c.Mouse));
        Step();
    }

    /// <summary>Renders the current frame as the window would show it and saves it as PNG.</summary>
    public void Shot(string file)
    {
        using var bitmap = RenderFrame();
        SavePng(bitmap, file);
    }

    /// <summary>Writes a PNG, making its folder; a path that cannot be written is an <see cref="OutputFileException"/>.</summary>
    public static void SavePng(SKBitmap bitmap, string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(file);
            data.SaveTo(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OutputFileException($"{file} cannot be written: {e.Message}");
        }
    }

    public SKBitmap RenderFrame()
    {
        var bitmap = new SKBitmap(new SKImageInfo(_host.Screen.Width, _host.Screen.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        _app.Render(canvas);
        canvas.Flush();
        return bitmap;
    }

    public void Finish() => _host.Shutdown(_app);
}
