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
    private readonly ScreenPicture _scene = new();
    private bool _sceneKept;
    private int _overlayStart = -1;

    public KeptFrame(UIRenderer renderer) => _renderer = renderer;

    /// <summary>What the last <see cref="Update"/> found changed.</summary>
    public DamageTracker Damage => _damage;

    /// <summary>
    /// Draws the tree into the kept picture even when nothing lies over it and copies what changed into the
    /// target: for a target in another pixel order, whose fast blitters smooth an edge a level or two apart
    /// under a region's clip, so its frames still are the frame drawn whole.
    /// </summary>
    public bool ThroughPicture { get; set; }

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
        if (start >= root.NumChildren && !ThroughPicture)
        {
            // Nothing lies over the tree: the frame itself is the kept picture.
            _sceneKept = false;
            DrawDirect(target, root, partial, over);
            return;
        }

        if (_scene.Width != root.ScreenWidth || _scene.Height != root.ScreenHeight)
        {
            _sceneKept = false;
            if (!_scene.Fit(root.ScreenWidth, root.ScreenHeight)) return;
        }
        if (!_sceneKept) partial = false;

        _renderer.BeginFrame(root);
        var scene = _scene.Canvas!;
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
            target.DrawImage(_scene.Image, 0, 0);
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

    public void Dispose()
    {
        _scene.Dispose();
        _damage.Dispose();
    }
}
