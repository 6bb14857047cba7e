using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

public enum GraphShape { Empty, Rect, RoundRect, Ellipse }

/// <summary>Content that the game draws itself into a graph's box (boards, effects).</summary>
public interface ICustomDraw
{
    void Draw(SKCanvas canvas, GGraph graph);
}

public readonly record struct DropShadow(float Dx, float Dy, float Blur, SKColor Color);

/// <summary>A simple shape (fill or vertical gradient, outline, drop shadow) or a host for custom drawing.</summary>
public class GGraph : GObject, IColorable
{
    private SKColor _fill = SKColors.White;

    public GraphShape Shape { get; private set; }
    public SKColor Color { get => _fill; set { _fill = value; Touch(); } }
    /// <summary>Top and bottom colours; when set it replaces the fill colour.</summary>
    public (SKColor Top, SKColor Bottom)? Gradient { get; set; }
    public float CornerRadius { get; set; }
    public float LineSize { get; set; }
    public SKColor LineColor { get; set; } = SKColors.Black;
    public DropShadow? Shadow { get; set; }
    /// <summary>Drawn after the shape, in local units.</summary>
    public Action<SKCanvas, GGraph>? CustomDraw { get; set; }
    public ICustomDraw? CustomDrawer { get; set; }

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
