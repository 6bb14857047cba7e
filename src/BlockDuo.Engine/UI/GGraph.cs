using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

public enum GraphShape { Empty, Rect, RoundRect, Ellipse }

/// <summary>Content that the game draws itself into a graph's box (boards, effects).</summary>
public interface ICustomDraw
{
    void Draw(SKCanvas canvas, GGraph graph);

    /// <summary>True while the drawing moves on its own (particles, a sweeping shine): frames keep coming while it does.</summary>
    bool IsAnimating => true;

    /// <summary>
    /// What <see cref="Draw"/> paints now, in the graph's units; null when it may paint anywhere. The window
    /// draws again only what a drawing covered last frame and covers now, so a small effect costs a small region.
    /// </summary>
    SKRect? Bounds(GGraph graph) => null;
}

public readonly record struct DropShadow(float Dx, float Dy, float Blur, SKColor Color);

/// <summary>A simple shape (fill or vertical gradient, outline, drop shadow) or a host for custom drawing.</summary>
public class GGraph : GObject, IColorable
{
    private SKColor _fill = SKColors.White;

    public GraphShape Shape { get; private set; }
    public SKColor Color { get => _fill; set { _fill = value; Touch(); } }
    /// <summary>Top and bottom colours; when set it replaces the fill colour.</summary>
    public (SKColor Top, SKColor Bottom)? Gradient { get => _gradient; set { _gradient = value; Touch(); } }
    public float CornerRadius { get => _radius; set { _radius = value; Touch(); } }
    public float LineSize { get => _lineSize; set { _lineSize = value; Touch(); } }
    public SKColor LineColor { get => _lineColor; set { _lineColor = value; Touch(); } }
    public DropShadow? Shadow { get => _shadow; set { _shadow = value; Touch(); } }
    /// <summary>Drawn after the shape, in local units. It is taken to depend only on the tree's state (call <see cref="GObject.Invalidate"/> otherwise).</summary>
    public Action<SKCanvas, GGraph>? CustomDraw { get => _customDraw; set { _customDraw = value; Touch(); } }
    public ICustomDraw? CustomDrawer { get => _customDrawer; set { _customDrawer = value; Touch(); } }
    /// <summary>The custom drawing reads <see cref="GObject.WorldGrayed"/> and draws its own gray: a grayed graph needs no gray layer.</summary>
    public bool DrawsOwnGray { get; set; }

    private (SKColor Top, SKColor Bottom)? _gradient;
    private float _radius, _lineSize;
    private SKColor _lineColor = SKColors.Black;
    private DropShadow? _shadow;
    private Action<SKCanvas, GGraph>? _customDraw;
    private ICustomDraw? _customDrawer;

    public void DrawRect(float width, float height, SKColor fill, float lineSize = 0, SKColor lineColor = default) =>
        SetShape(GraphShape.Rect, width, height, fill, 0, lineSize, lineColor);

    public void DrawRoundRect(float width, float height, SKColor fill, float radius, float lineSize = 0, SKColor lineColor = default) =>
        SetShape(GraphShape.RoundRect, width, height, fill, radius, lineSize, lineColor);

    public void DrawEllipse(float width, float height, SKColor fill, float lineSize = 0, SKColor lineColor = default) =>
        SetShape(GraphShape.Ellipse, width, height, fill, 0, lineSize, lineColor);

    public void Clear()
    {
        Shape = GraphShape.Empty;
        Touch();
    }

    private void SetShape(GraphShape shape, float w, float h, SKColor fill, float radius, float lineSize, SKColor lineColor)
    {
        Shape = shape;
        SetSize(w, h);
        _fill = fill;
        CornerRadius = radius;
        LineSize = lineSize;
        LineColor = lineColor;
        Touch();
    }

    internal override GObject? HitTest(Vector2 global)
    {
        var hit = base.HitTest(global);
        if (hit == null || Shape != GraphShape.Ellipse || Width <= 0 || Height <= 0) return hit;
        var p = GlobalToLocal(global);
        var dx = (p.X - Width / 2) / (Width / 2);
        var dy = (p.Y - Height / 2) / (Height / 2);
        return dx * dx + dy * dy <= 1 ? this : null;
    }
}
