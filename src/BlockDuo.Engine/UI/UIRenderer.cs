using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// Draws the display tree onto a canvas, back to front. It only draws: layout, state and events live in
/// the objects. Alpha multiplies down the tree; a grayed subtree grays each of its drawings (text, shadows
/// and custom drawings through a layer of their own size). Subtrees marked <see cref="GObject.CacheAsImage"/>
/// are kept as pictures in pixels.
/// Nothing is allocated per frame once images, text layouts and cached pictures are made.
/// </summary>
public sealed partial class UIRenderer : IDisposable
{
    // Room around an object's box for what it draws outside it: drop shadows, glows, the lightning's halo.
    private const float Overhang = 32;
    // A cached subtree that changed again within this many frames is drawn directly until it settles.
    private const int SettleFrames = 20;
    // Cached pictures not drawn for this many frames are let go.
    private const int ForgetFrames = 300;

    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _line = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint _image = new() { IsAntialias = true, FilterQuality = SKFilterQuality.High };
    private readonly SKPaint _gray = new() { ColorFilter = Draw.Grayscale };
    private readonly SKPaint _layer = new();
    private readonly SKPaint _copy = new();
    private readonly SKRoundRect _shadowCut = new();
    private readonly Dictionary<SKColor, SKColorFilter> _tints = new();
    private readonly Dictionary<(SKColor, SKColor, float), SKShader> _gradients = new();
    private readonly Dictionary<GObject, CachedPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private int _frame;
    private int _drawnVersion = -1;
    private int _drawnWidth, _drawnHeight;
    private GRoot? _drawnRoot;

    /// <summary>How many objects the last frame drew (for tests and benchmarks).</summary>
    public int DrawnCount { get; private set; }

    private GRoot? _root;
    /// <summary>How many cached subtree pictures the last frame copied instead of drawing them.</summary>
    public int CopiedCount { get; private set; }

    /// <summary>How many cached subtree pictures are held.</summary>
    public int CachedCount => _pictures.Count;

    private readonly List<GObject> _animated = new();

    /// <summary>Graphs drawn last frame whose drawers move on their own.</summary>
    public IReadOnlyList<GObject> AnimatedGraphs => _animated;

    /// <summary>Something drawn last frame moves on its own (particles, a shine).</summary>
    public bool Animating { get; private set; }

    /// <summary>False while the last frame drawn of <paramref name="root"/> still shows it as it is.</summary>
    public bool NeedsRender(GRoot root) =>
        Animating || root != _drawnRoot || root.TreeVersion != _drawnVersion || root.ScreenWidth != _drawnWidth || root.ScreenHeight != _drawnHeight;

    /// <summary>Draws the whole tree.</summary>
    public void Render(SKCanvas canvas, GRoot root)
    {
        BeginFrame(root);
        DrawLayers(canvas, root, 0, root.NumChildren);
        EndFrame(root);
    }

    /// <summary>Where the root's overlays start: the index of the first of its last children marked <see cref="GObject.Overlay"/>.</summary>
    public static int OverlayStart(GRoot root)
    {
        var i = root.NumChildren;
        var children = root.Children;
        while (i > 0 && children[i - 1].Overlay) i--;
        return i;
    }

    /// <summary>Starts a frame drawn in parts with <see cref="DrawLayers"/>; <see cref="EndFrame"/> closes it.</summary>
    public void BeginFrame(GRoot root)
    {
        DrawnCount = 0;
        _root = root;
        CopiedCount = 0;
        Animating = false;
        NoteMoving();
        _animated.Clear();
        _frame++;
    }

    /// <summary>Draws the root's children from <paramref name="from"/> up to <paramref name="to"/>, as the whole tree draws them.</summary>
    public void DrawLayers(SKCanvas canvas, GRoot root, int from, int to) => DrawRoot(canvas, root, from, to);

    public void EndFrame(GRoot root)
    {
        _drawnRoot = root;
        _drawnVersion = root.TreeVersion;
        _drawnWidth = root.ScreenWidth;
        _drawnHeight = root.ScreenHeight;
        if (_frame % 60 != 0) return;
        ForgetStalePictures();
        ForgetBackdropRests();
    }

    /// <summary>Draws one object and what it holds at the canvas's current transform (the object's parent space).</summary>
    public void DrawObject(SKCanvas canvas, GObject o, float parentAlpha)
    {
        if (!EnterObject(canvas, o, parentAlpha, out var alpha)) return;
        if (!(o.CacheAsImage && alpha >= 0.998f && TryCopyPicture(canvas, o))) DrawContent(canvas, o, alpha);
        canvas.Restore();
    }

    // False when the object shows nothing; else the canvas is saved and in its local space.
    private bool EnterObject(SKCanvas canvas, GObject o, float parentAlpha, out float alpha)
    {
        alpha = parentAlpha * o.Alpha;
        if (!o.Visible || alpha <= 0.002f) return false;
        DrawnCount++;
        canvas.Save();
        var local = o.LocalMatrix;
        canvas.Concat(ref local);
        return true;
    }

    // Inside a grayed subtree. Gray is a linear map of premultiplied colour, so graying each drawing as it
    // is made looks exactly as graying a layer of the whole subtree, without the layer: shapes and images
    // take the gray filter on their paint; text, shadows and custom drawings get a layer of their own size.
    private bool _grayMode;

    // The object's own drawing and its children's, in its local space.
    private void DrawContent(SKCanvas canvas, GObject o, float alpha)
    {
        var enterGray = o.Grayed && !_grayMode;
        if (enterGray) _grayMode = true;

        switch (o)
        {
            case GTextField t: DrawText(canvas, t, alpha); break;
            case GGraph g: DrawGraph(canvas, g, alpha); break;
            case GLoader l: DrawLoader(canvas, l, alpha); break;
            case GImageObject i: DrawImage(canvas, i, new SKRect(0, 0, i.Width, i.Height), alpha); break;
        }
        if (o is GComponent c)
        {
            if (c.ClipContent) canvas.ClipRect(new SKRect(0, 0, c.Width, c.Height));
            DrawChildren(canvas, c, alpha);
        }

        if (enterGray) _grayMode = false;
    }

    // A drawing whose paints the renderer does not hold is grayed through a layer of the size it covers.
    private bool BeginGrayLayer(SKCanvas canvas, SKRect covered)
    {
        if (!_grayMode) return false;
        canvas.SaveLayer(covered, _gray);
        return true;
    }

    /// <summary>What a subtree may cover, in its own units: its box and its visible children's, with room for shadows.</summary>
    public static SKRect Covered(GObject o)
    {
        var r = OwnCover(o);
        if (o is GComponent { ClipContent: false } c)
        {
            var children = c.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.Visible || child.Alpha <= 0.002f) continue;
                r.Union(child.LocalMatrix.MapRect(Covered(child)));
            }
        }
        return r;
    }

    /// <summary>What an object may cover with its own drawing, in its own units: its box with room for shadows and glows.</summary>
    public static SKRect OwnCover(GObject o)
    {
        var r = new SKRect(-Overhang, -Overhang, o.Width + Overhang, o.Height + Overhang);
        if (o is GGraph { Shadow: { } s })
        {
            var reach = MathF.Ceiling(s.Blur * 1.5f) + 2;
            r.Union(new SKRect(s.Dx - reach, s.Dy - reach, o.Width + s.Dx + reach, o.Height + s.Dy + reach));
        }
        return r;
    }

    // ---- cached subtrees ----

    private sealed class CachedPicture
    {
        public SKImage? Image;
        public int Version = -1, SeenVersion = -1;
        public float ScaleX, ScaleY, FracX, FracY;
        public int Left, Top;
        public int ChangedFrame = int.MinValue / 2;
        public int UsedFrame;
    }

    // Copies the subtree's picture, making it first when the subtree or the scale changed; false draws it directly.
    private bool TryCopyPicture(SKCanvas canvas, GObject o)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0) return false;
        if (!_pictures.TryGetValue(o, out var pic))
        {
            pic = new CachedPicture();
            _pictures[o] = pic;
        }
        pic.UsedFrame = _frame;
        // The picture holds the subtree at one sub-pixel offset; a move by whole pixels keeps it.
        var fracX = m.TransX - MathF.Floor(m.TransX);
        var fracY = m.TransY - MathF.Floor(m.TransY);
        var fresh = pic.Image != null && pic.Version == o.TreeVersion && pic.ScaleX == m.ScaleX && pic.ScaleY == m.ScaleY
                    && pic.FracX == fracX && pic.FracY == fracY;
        if (!fresh)
        {
            var version = o.TreeVersion;
            if (version != pic.Version)
            {
                // Something that keeps changing is cheaper drawn than pictured every frame: it is pictured
                // at once after a long rest, else once it has rested for a while.
                if (version != pic.SeenVersion)
                {
                    var recent = _frame - pic.ChangedFrame < SettleFrames;
                    pic.SeenVersion = version;
                    pic.ChangedFrame = _frame;
                    if (recent) return false;
                }
                else if (_frame - pic.ChangedFrame < SettleFrames)
                {
                    return false;
                }
            }
            if (!MakePicture(o, m, pic)) return false;
        }
        var dx = MathF.Floor(m.TransX) + pic.Left;
        var dy = MathF.Floor(m.TransY) + pic.Top;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(pic.Image, dx, dy, _grayMode ? _gray : _copy);
        canvas.Restore();
        CopiedCount++;
        return true;
    }

    private bool MakePicture(GObject o, SKMatrix m, CachedPicture pic)
    {
        // Drawn at the same sub-pixel offset as on screen, so a copy lands exactly where drawing would.
        var placed = m;
        placed.TransX -= MathF.Floor(m.TransX);
        placed.TransY -= MathF.Floor(m.TransY);
        var device = placed.MapRect(Covered(o));
        var left = (int)MathF.Floor(device.Left);
        var top = (int)MathF.Floor(device.Top);
        var w = (int)MathF.Ceiling(device.Right) - left;
        var h = (int)MathF.Ceiling(device.Bottom) - top;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return false;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return false;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        placed.TransX -= left;
        placed.TransY -= top;
        c.SetMatrix(placed);
        var drawn = DrawnCount;
        // The picture holds the subtree's own colours; a gray around it is applied when it is copied.
        var gray = _grayMode;
        _grayMode = false;
        DrawContent(c, o, 1f);
        _grayMode = gray;
        DrawnCount = drawn;
        c.Flush();
        pic.Image?.Dispose();
        pic.Image = surface.Snapshot();
        pic.Version = o.TreeVersion;
        pic.ScaleX = m.ScaleX;
        pic.ScaleY = m.ScaleY;
        pic.FracX = m.TransX - MathF.Floor(m.TransX);
        pic.FracY = m.TransY - MathF.Floor(m.TransY);
        pic.Left = left;
        pic.Top = top;
        return true;
    }

    private void ForgetStalePictures()
    {
        foreach (var (o, pic) in _pictures)
        {
            if (_frame - pic.UsedFrame < ForgetFrames && !o.IsDisposed) continue;
            pic.Image?.Dispose();
            _pictures.Remove(o);
        }
    }

    private void DrawChildren(SKCanvas canvas, GComponent c, float alpha, int from = 0, int to = int.MaxValue)
    {
        var children = c.Children;
        var clip = c.ClipContent;
        for (var i = Math.Max(0, from); i < Math.Min(to, children.Count); i++)
        {
            var child = children[i];
            // Lists and clipped panels skip what lies wholly outside them.
            if (clip && (child.Y > c.Height || child.Y + child.Height * child.ScaleY < 0 || child.X > c.Width || child.X + child.Width * child.ScaleX < 0))
                continue;
            DrawObject(canvas, child, alpha);
        }
    }

    // A rectangle made to fill the whole design (a ground, a dialog's dimming) fills the whole window,
    // margins included, whatever the window's shape.
    private SKRect Bleed(GGraph g, SKRect rect)
    {
        if (_root is not { } root || g.Shape != GraphShape.Rect || (g.Relations & (Relation.Width | Relation.Height)) != (Relation.Width | Relation.Height)
            || g.Width < root.Width - 1 || g.Height < root.Height - 1)
            return rect;
        var area = root.VisibleArea;
        if (area.Width <= root.Width + 0.5f && area.Height <= root.Height + 0.5f) return rect;
        var a = g.GlobalToLocal(new System.Numerics.Vector2(area.Left, area.Top));
        var b = g.GlobalToLocal(new System.Numerics.Vector2(area.Right, area.Bottom));
        return SKRect.Union(rect, new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private void DrawText(SKCanvas canvas, GTextField t, float alpha)
    {
        if (t.Text.Length == 0) return;
        var layered = BeginGrayLayer(canvas, OwnCover(t));
        t.Layout.Draw(canvas, new SKRect(0, 0, t.Width, t.Height), alpha);
        if (layered) canvas.Restore();
    }

    // A shadow falls outside its shape only: under a see-through fill it would fill the shape with its blur
    // (a tinted frame became a solid slab). An opaque fill hides the inside anyway, so it is drawn whole.
    private void DrawShadow(SKCanvas canvas, GGraph g, SKRect rect, float radius, DropShadow s, float alpha)
    {
        var cut = g.Gradient is { } grad ? grad.Top.Alpha < 255 || grad.Bottom.Alpha < 255 : g.Color.Alpha < 255;
        if (cut)
        {
            canvas.Save();
            // One shape, reused: see-through shapes with shadows are drawn every frame on some screens.
            if (g.Shape == GraphShape.Ellipse) _shadowCut.SetRect(rect, rect.Width / 2, rect.Height / 2);
            else _shadowCut.SetRect(rect, radius, radius);
            canvas.ClipRoundRect(_shadowCut, SKClipOperation.Difference, antialias: true);
        }
        Draw.Shadow(canvas, rect, g.Shape == GraphShape.Ellipse ? Math.Min(g.Width, g.Height) / 2 : radius, s.Dx, s.Dy, s.Blur, WithAlpha(s.Color, alpha));
        if (cut) canvas.Restore();
    }

    private void DrawGraph(SKCanvas canvas, GGraph g, float alpha)
    {
        if (g.Shape != GraphShape.Empty && g.Width > 0 && g.Height > 0)
        {
            var rect = Bleed(g, new SKRect(0, 0, g.Width, g.Height));
            var radius = g.Shape switch
            {
                GraphShape.RoundRect => Math.Min(g.CornerRadius, Math.Min(g.Width, g.Height) / 2),
                _ => 0,
            };
            if (g.Shadow is { } s)
            {
                var shadowLayer = BeginGrayLayer(canvas, OwnCover(g));
                DrawShadow(canvas, g, rect, radius, s, alpha);
                if (shadowLayer) canvas.Restore();
            }

            var gray = _grayMode ? Draw.Grayscale : null;
            _fill.ColorFilter = gray;
            _line.ColorFilter = gray;
            var stamped = g.Gradient is { } big && g.Shape == GraphShape.Rect && alpha >= 1 && g.Width * g.Height >= 65536 && !_grayMode
                && TryStampGradient(canvas, big.Top, big.Bottom, rect);
            if (!stamped)
            {
                _fill.Shader = null;
                if (g.Gradient is { } grad)
                {
                    _fill.Shader = Gradient(grad.Top, grad.Bottom, g.Height);
                    _fill.Color = new SKColor(255, 255, 255, ToByte(alpha));
                }
                else
                {
                    _fill.Color = WithAlpha(g.Color, alpha);
                }
                if (_fill.Color.Alpha > 0) Shape(canvas, g.Shape, rect, radius, _fill);
                _fill.Shader = null;
            }

            if (g.LineSize > 0 && g.LineColor.Alpha > 0)
            {
                _line.StrokeWidth = g.LineSize;
                _line.Color = WithAlpha(g.LineColor, alpha);
                var inset = g.LineSize / 2;
                Shape(canvas, g.Shape, new SKRect(inset, inset, g.Width - inset, g.Height - inset), Math.Max(0, radius - inset), _line);
            }
            _fill.ColorFilter = null;
            _line.ColorFilter = null;
        }
        if (g.CustomDraw == null && g.CustomDrawer == null) return;
        if (g.CustomDrawer is { IsAnimating: true })
        {
            Animating = true;
            _animated.Add(g);
        }
        // Custom content draws at full strength; a faded graph fades it through one layer. Effects may
        // reach far outside their box, so only the game's own drawings get a layer of their size.
        var layered = alpha < 0.998f;
        var grayed = _grayMode && !g.DrawsOwnGray;
        if (layered || grayed)
        {
            _layer.Color = new SKColor(255, 255, 255, layered ? ToByte(alpha) : (byte)255);
            _layer.ColorFilter = grayed ? Draw.Grayscale : null;
            if (g.CustomDrawer == null) canvas.SaveLayer(Covered(g), _layer);
            else canvas.SaveLayer(_layer);
            _layer.ColorFilter = null;
        }
        g.CustomDraw?.Invoke(canvas, g);
        g.CustomDrawer?.Draw(canvas, g);
        if (layered || grayed) canvas.Restore();
    }

    private readonly Dictionary<(SKColor, SKColor, int, int), SKImage> _stamps = new();

    // A large gradient (a screen's ground) is filled once into a picture of its size in pixels and then
    // copied: on the CPU a copy is several times cheaper than shading every pixel again.
    private bool TryStampGradient(SKCanvas canvas, SKColor top, SKColor bottom, SKRect rect)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0) return false;
        var device = m.MapRect(rect);
        var x = MathF.Round(device.Left);
        var y = MathF.Round(device.Top);
        var w = (int)MathF.Round(device.Width);
        var h = (int)MathF.Round(device.Height);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return false;
        var key = (top, bottom, w, h);
        if (!_stamps.TryGetValue(key, out var image))
        {
            // Opaque colours make an opaque picture, which the canvas copies without blending.
            var opaque = top.Alpha == 255 && bottom.Alpha == 255;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
            if (surface == null) return false;
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [top, bottom], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            surface.Canvas.DrawRect(0, 0, w, h, paint);
            image = surface.Snapshot();
            if (_stamps.Count > 16)
            {
                foreach (var old in _stamps.Values) old.Dispose();
                _stamps.Clear();
            }
            _stamps[key] = image;
        }
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, x, y);
        canvas.Restore();
        return true;
    }

    private static void Shape(SKCanvas canvas, GraphShape shape, SKRect rect, float radius, SKPaint paint)
    {
        switch (shape)
        {
            case GraphShape.Ellipse: canvas.DrawOval(rect, paint); break;
            case GraphShape.RoundRect when radius > 0: canvas.DrawRoundRect(rect, radius, radius, paint); break;
            default: canvas.DrawRect(rect, paint); break;
        }
    }

    // Gradients run over the graph's own height; one shader per colour pair and height is kept.
    private SKShader Gradient(SKColor top, SKColor bottom, float height)
    {
        var key = (top, bottom, height);
        if (!_gradients.TryGetValue(key, out var shader))
        {
            shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
            _gradients[key] = shader;
        }
        return shader;
    }

    private void DrawLoader(SKCanvas canvas, GLoader l, float alpha)
    {
        var rect = l.ContentRect;
        if (rect.IsEmpty) return;
        if (l.Fill == LoaderFill.ScaleNoBorder)
        {
            canvas.Save();
            canvas.ClipRect(new SKRect(0, 0, l.Width, l.Height));
            DrawImage(canvas, l, rect, alpha);
            canvas.Restore();
            return;
        }
        DrawImage(canvas, l, rect, alpha);
    }

    private void DrawImage(SKCanvas canvas, GImageObject i, SKRect rect, float alpha)
    {
        if (i.Image == null || rect.Width <= 0 || rect.Height <= 0) return;
        _image.Color = new SKColor(255, 255, 255, ToByte(alpha));
        _image.ColorFilter = _grayMode ? GrayTint(i.Color) : i.Color == SKColors.White ? null : Tint(i.Color);
        i.Image.Draw(canvas, rect, _image);
        _image.ColorFilter = null;
    }

    private readonly Dictionary<SKColor, SKColorFilter> _grayTints = new();

    // The tint, then the gray.
    private SKColorFilter GrayTint(SKColor color)
    {
        if (color == SKColors.White) return Draw.Grayscale;
        if (!_grayTints.TryGetValue(color, out var f))
        {
            f = SKColorFilter.CreateCompose(Draw.Grayscale, Tint(color));
            _grayTints[color] = f;
        }
        return f;
    }

    private SKColorFilter Tint(SKColor color)
    {
        if (!_tints.TryGetValue(color, out var f))
        {
            f = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
            _tints[color] = f;
        }
        return f;
    }

    private static SKColor WithAlpha(SKColor c, float alpha) => c.WithAlpha(ToByte(c.Alpha / 255f * alpha));

    private static byte ToByte(float a) => (byte)Math.Clamp((int)MathF.Round(a * 255), 0, 255);

    public void Dispose()
    {
        _fill.Dispose();
        _line.Dispose();
        _image.Dispose();
        _gray.Dispose();
        _layer.Dispose();
        _copy.Dispose();
        _shadowCut.Dispose();
        foreach (var p in _pictures.Values) p.Image?.Dispose();
        _pictures.Clear();
        ReleaseBackdrop();
        foreach (var f in _grayTints.Values) f.Dispose();
        _grayTints.Clear();
        foreach (var f in _tints.Values) f.Dispose();
        foreach (var s in _gradients.Values) s.Dispose();
        foreach (var i in _stamps.Values) i.Dispose();
        _stamps.Clear();
        _tints.Clear();
        _gradients.Clear();
    }
}
