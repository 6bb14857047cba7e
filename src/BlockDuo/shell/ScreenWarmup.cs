using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Shell;

/// <summary>
/// Draws a copy of a screen once, offscreen and a few parts a frame, before the screen opens for real: the
/// layouts of its texts, its shadows and the drawing code its first real frame runs are then made already.
/// The copy comes from the package, is drawn by a renderer of its own and let go; nothing else sees it.
/// </summary>
public sealed class ScreenWarmup : IDisposable
{
    /// <summary>Parts of the screen (its top-level objects) drawn per step.</summary>
    public const int PartsPerStep = 1;

    private readonly string _package;
    private readonly string _component;
    private GComponent? _copy;
    private UIRenderer? _renderer;
    private SKSurface? _surface;
    private int _next;

    public ScreenWarmup(string package, string component)
    {
        _package = package;
        _component = component;
    }

    /// <summary>The screen's address, "ui://Pkg/Component".</summary>
    public string Url => $"ui://{_package}/{_component}";

    /// <summary>True once every part has been drawn.</summary>
    public bool Done { get; private set; }

    // Let go before it was through: nothing more is drawn.
    private bool _stopped;

    /// <summary>How many objects the copy's drawings took (for tests).</summary>
    public int Drawn { get; private set; }

    /// <summary>The first call makes the copy; each later one draws the next few parts.</summary>
    public void Step()
    {
        if (Done || _stopped) return;
        if (_copy == null)
        {
            Make();
            return;
        }
        var canvas = _surface!.Canvas;
        for (var i = 0; i < PartsPerStep && _next < _copy.NumChildren; i++, _next++)
            _renderer!.DrawObject(canvas, _copy.Children[_next], 1f);
        Drawn = _renderer!.DrawnCount;
        if (_next < _copy.NumChildren) return;
        Done = true;
        Dispose();
    }

    private void Make()
    {
        var root = GRoot.Inst;
        // Nothing to warm (the window logs a missing component itself when it opens).
        if (root == null || UIPackage.CreateObject(_package, _component) is not GComponent copy)
        {
            _stopped = true;
            return;
        }
        _copy = copy;
        var screen = UIUtils.ScreenSize();
        copy.SetSize(screen.X, screen.Y);
        // Drawn at the window's scale: the glyphs and images the real frame asks for are of that size.
        var scale = root.ContentScale;
        _surface = SKSurface.Create(new SKImageInfo(Math.Max(1, (int)(screen.X * scale)), Math.Max(1, (int)(screen.Y * scale))));
        if (_surface == null)
        {
            Dispose();
            return;
        }
        _surface.Canvas.Scale(scale);
        _renderer = new UIRenderer();
    }

    public void Dispose()
    {
        _stopped = true;
        _copy?.Dispose();
        _copy = null;
        _renderer?.Dispose();
        _renderer = null;
        _surface?.Dispose();
        _surface = null;
    }
}
