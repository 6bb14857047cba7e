using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>
/// The ring round what the keys or a gamepad would act on: a dialog's focused button or the slide game's
/// chosen block. A gold line on a dark edge, so it shows on light cards and dark boards alike.
/// </summary>
public static class FocusRing
{
    public const float Margin = 7f;
    private static readonly SKColor Gold = new(0xFF, 0xD1, 0x3C);
    private static readonly SKColor Edge = new(0x10, 0x12, 0x2A, 190);

    [ThreadStatic] private static SKPaint? t_paint;

    /// <summary>A hidden ring graph for <paramref name="into"/>, drawn <see cref="Margin"/> outside the size it is given.</summary>
    public static GGraph Create(GComponent into, float radius)
    {
        var ring = new GGraph { Name = "_FocusRing", Touchable = false, Visible = false };
        ring.CustomDraw = (canvas, g) => Draw(canvas, new SKRect(0, 0, g.Width, g.Height), radius);
        into.AddChild(ring);
        return ring;
    }

    /// <summary>Fits the ring round <paramref name="target"/>, given in the ring's parent's units, and shows it.</summary>
    public static void Fit(GGraph ring, SKRect target)
    {
        ring.SetXY(target.Left - Margin, target.Top - Margin);
        ring.SetSize(target.Width + 2 * Margin, target.Height + 2 * Margin);
        ring.Parent?.BringToFront(ring);
        ring.Visible = true;
    }

    public static void Draw(SKCanvas canvas, SKRect rect, float radius)
    {
        var paint = t_paint ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        var r = new SKRect(rect.Left + 3, rect.Top + 3, rect.Right - 3, rect.Bottom - 3);
        var corner = radius + Margin - 3;
        paint.StrokeWidth = 9;
        paint.Color = Edge;
        canvas.DrawRoundRect(r, corner, corner, paint);
        paint.StrokeWidth = 5;
        paint.Color = Gold;
        canvas.DrawRoundRect(r, corner, corner, paint);
    }
}
