using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// Brings a window's kept frame up to date: only the region whose objects changed is drawn again. The root's
/// overlays (<see cref="GObject.Overlay"/>: the effects layer) lie over a kept picture of what is under them;
/// where they move, that picture is copied back and they are drawn anew, so a burst over the board neither
/// draws the board again nor cuts a region's edge through its anti-aliased strokes.
/// </summary>
public sealed class KeptFrame : IDisposable
{
    private readonly UIRenderer _renderer;
    private readonly DamageTracker _damage = new();
    private SKBitmap? _scene;
    private SKCanvas? _sceneCanvas;
    private SKImage? _sceneImage;
    private bool _sceneKept;
    private int _overlayStart = -1;

    public KeptFrame(UIRenderer renderer) => _renderer = renderer;

    /// <summary>What the last <see cref="Update"/> found changed.</summary>
    public DamageTracker Damage => _damage;

    /// <summary>The pixels the last <see cref="Update"/> changed; null when it drew the frame whole.</summary>
    public SKRectI? LastChanged { get; private set; }

    /// <summary>
    /// Brings <paramref name="target"/>, which holds the frame this drew last, up to date with the tree (the
    /// first frame, a new size or <paramref name="whole"/> draw it whole); the renderer draws its ground under
    /// the tree, <paramref name="over"/> draws what lies over everything (a dimming) at the identity transform.
    /// </summary>
    public void Update(SKCanvas target, GRoot root, bool whole, Action<SKCanvas>? over = null)
    {
        var start = UIRenderer.OverlayStart(root);
        if (start != _overlayStart)
        {
            // Objects went from under the overlays to over them or back: their boxes were measured for the other.
            _damage.Reset();
            _overlayStart = start;
        }
        var partial = _damage.Collect(root, _renderer.AnimatedGraphs, start) && !whole;
        if (start >= root.NumChildren)
        {
            // Nothing lies over the tree: the frame itself is the kept picture.
            _sceneKept = false;
            DrawDirect(target, root, partial, over);
            return;
        }

        var (w, h) = (root.ScreenWidth, root.ScreenHeight);
        if (_scene == null || _scene.Width != w || _scene.Height != h)
        {
            ReleaseScene();
            if (w <= 0 || h <= 0) return;
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            _scene = new SKBitmap(info);
            _sceneCanvas = new SKCanvas(_scene);
            // Copied out as an opaque image over the same pixels (cleared black, then the ground): a plain copy.
            _sceneImage = SKImage.FromPixels(info.WithAlphaType(SKAlphaType.Opaque), _scene.GetPixels(), _scene.RowBytes);
            _sceneKept = false;
        }
        if (!_sceneKept) partial = false;

        _renderer.BeginFrame(root);
        var scene = _sceneCanvas!;
        var region = _damage.Region;
        if (!partial || !region.IsEmpty)
        {
            scene.Save();
            if (partial) scene.ClipRegion(region);
            else scene.Clear(SKColors.Black);
            _renderer.DrawLayers(scene, root, 0, start);
            scene.Restore();
            scene.Flush();
        }
        _sceneKept = true;

        var changed = partial ? _damage.Changed : null;
        LastChanged = changed?.Bounds;
        if (changed is not { IsEmpty: true })
        {
            target.Save();
            if (changed != null) target.ClipRegion(changed);
            target.DrawImage(_sceneImage, 0, 0);
            _renderer.DrawLayers(target, root, start, root.NumChildren);
            over?.Invoke(target);
            target.Restore();
        }
        _renderer.EndFrame(root);
    }

    private void DrawDirect(SKCanvas target, GRoot root, bool partial, Action<SKCanvas>? over)
    {
        var region = _damage.Region;
        LastChanged = partial ? region.Bounds : null;
        target.Save();
        if (partial) target.ClipRegion(region);
        _renderer.BeginFrame(root);
        // An empty region draws nothing, but the tree as it is counts as drawn.
        if (!partial || !region.IsEmpty)
        {
            _renderer.DrawLayers(target, root, 0, root.NumChildren);
            over?.Invoke(target);
        }
        _renderer.EndFrame(root);
        target.Restore();
    }

    private void ReleaseScene()
    {
        _sceneImage?.Dispose();
        _sceneCanvas?.Dispose();
        _scene?.Dispose();
        _sceneImage = null;
        _sceneCanvas = null;
        _scene = null;
        _sceneKept = false;
    }

    public void Dispose()
    {
        ReleaseScene();
        _damage.Dispose();
    }
}
