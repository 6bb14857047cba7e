using BlockDuo.Data;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>
/// The colour-blind mode: each block colour also carries its own simple mark (a dot, stripes, a ring...),
/// so blocks that differ only in hue stay apart; a line about to clear gets a frame that is not a colour.
/// The choice lives in the store and is read where it is drawn, so a switch shows on the next frame.
/// </summary>
public static class BlockPatterns
{
    public const string StoreKey = "ColorBlindMode";
    public const int Count = 9;

    [ThreadStatic] private static SKPaint? t_paint;
    [ThreadStatic] private static SKPath? t_path;

    public static bool On => PlayerPrefsMgr.GetInt(StoreKey) == 1;

    public static void Set(bool on) => PlayerPrefsMgr.SetInt(StoreKey, on ? 1 : 0);

    /// <summary>
    /// Below this many pixels a side, a cell's mark takes its compact form: fewer, bolder strokes that stay
    /// apart, over more of the face (a tray piece in a small window is about 13 pixels a cell).
    /// </summary>
    public const float CompactPixels = 40f;
    /// <summary>No stroke, dot or square of a mark is drawn thinner than this many pixels.</summary>
    public const float MinStrokePixels = 1.75f;

    /// <summary>
    /// Draws the mark of colour page <paramref name="pattern"/> over one block cell. The mark scales with the
    /// cell, but never below a legible size in pixels; light blocks take a dark ink and dark ones a light ink,
    /// whichever stands out more, so the mark shows on every colour and in grey.
    /// </summary>
    public static void Draw(SKCanvas canvas, SKRect cell, int pattern, SKColor fill, float alpha = 1f)
    {
        if (alpha <= 0 || cell.Width <= 0) return;
        var paint = t_paint ??= new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        var path = t_path ??= new SKPath();
        path.Reset();
        var ink = InkFor(fill);
        paint.Color = ink.WithAlpha((byte)(ink.Alpha * Math.Clamp(alpha, 0f, 1f)));
        paint.Shader = null;
        var s = Math.Min(cell.Width, cell.Height);
        // Units per pixel where the cell is drawn: what a minimum in pixels is in the cell's own units.
        var pixel = 1f / PixelsPerUnit(canvas);
        var compact = s / pixel < CompactPixels;
        var least = MinStrokePixels * pixel;
        float cx = cell.MidX, cy = cell.MidY;
        var r = s * (compact ? 0.3f : 0.26f);
        var w = Math.Max(s * (compact ? 0.12f : 0.09f), least);
        var inset = s * (compact ? 0.4f : 0.36f);
        // Stripes stay inside the face: clipped to its round corners.
        canvas.Save();
        var face = new SKRect(cx - inset, cy - inset, cx + inset, cy + inset);
        canvas.ClipRoundRect(new SKRoundRect(face, s * 0.1f), antialias: true);
        paint.StrokeWidth = w;
        switch (((pattern % Count) + Count) % Count)
        {
            case 0: // a dot
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawCircle(cx, cy, Math.Max(s * (compact ? 0.2f : 0.13f), least * 1.2f), paint);
                break;
            case 1: // rows: three, or two far enough apart in a small cell
                foreach (var f in compact ? TwoStripes : ThreeStripes)
                    path.AddRect(new SKRect(face.Left, cy + f * s - w / 2, face.Right, cy + f * s + w / 2));
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, paint);
                break;
            case 2: // columns, as the rows
                foreach (var f in compact ? TwoStripes : ThreeStripes)
                    path.AddRect(new SKRect(cx + f * s - w / 2, face.Top, cx + f * s + w / 2, face.Bottom));
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, paint);
                break;
            case 3: // rising diagonals
                var gap = s * (compact ? 0.36f : 0.24f);
                for (var i = -2; i <= 2; i++)
                {
                    var o = i * gap;
                    path.MoveTo(cx - s + o, cy + s);
                    path.LineTo(cx + s + o, cy - s);
                }
                Stroke(canvas, paint, path);
                break;
            case 4: // a ring
                paint.Style = SKPaintStyle.Stroke;
                canvas.DrawCircle(cx, cy, r, paint);
                break;
            case 5: // a plus
                path.MoveTo(cx - r, cy);
                path.LineTo(cx + r, cy);
                path.MoveTo(cx, cy - r);
                path.LineTo(cx, cy + r);
                Stroke(canvas, paint, path);
                break;
            case 6: // four corner squares
                var q = Math.Max(s * (compact ? 0.18f : 0.13f), least * 1.4f);
                var at = s * (compact ? 0.2f : 0.17f);
                foreach (var (dx, dy) in Corners)
                    path.AddRect(SKRect.Create(cx + dx * at - q / 2, cy + dy * at - q / 2, q, q));
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, paint);
                break;
            case 7: // a diamond
                path.MoveTo(cx, cy - r);
                path.LineTo(cx + r, cy);
                path.LineTo(cx, cy + r);
                path.LineTo(cx - r, cy);
                path.Close();
                Stroke(canvas, paint, path);
                break;
            default: // a cross
                var d = r * 0.8f;
                path.MoveTo(cx - d, cy - d);
                path.LineTo(cx + d, cy + d);
                path.MoveTo(cx + d, cy - d);
                path.LineTo(cx - d, cy + d);
                Stroke(canvas, paint, path);
                break;
        }
        canvas.Restore();
        paint.Style = SKPaintStyle.Fill;
    }

    // Offsets of the stripes from the cell's middle, in cell sizes.
    private static readonly float[] ThreeStripes = [-0.22f, 0f, 0.22f];
    private static readonly float[] TwoStripes = [-0.15f, 0.15f];
    private static readonly (int X, int Y)[] Corners = [(-1, -1), (1, -1), (-1, 1), (1, 1)];

    /// <summary>
    /// The ink of a mark on <paramref name="fill"/>: near-black or white, whichever contrasts more with the
    /// fill's luminance, nearly opaque so that it still stands out when blended into a few pixels.
    /// </summary>
    public static SKColor InkFor(SKColor fill)
    {
        var l = Luminance(fill);
        // Contrast with black is (l + 0.05) / 0.05, with white 1.05 / (l + 0.05): equal at l = 0.179.
        return l > 0.179 ? new SKColor(0x10, 0x12, 0x2A, 225) : new SKColor(255, 255, 255, 240);
    }

    /// <summary>Relative luminance of a colour, 0 for black to 1 for white.</summary>
    public static double Luminance(SKColor c)
    {
        static double Lin(byte v)
        {
            var x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.Red) + 0.7152 * Lin(c.Green) + 0.0722 * Lin(c.Blue);
    }

    // How many pixels one unit of the cell covers where it is drawn (the toolkit scales pieces and the screen).
    private static float PixelsPerUnit(SKCanvas canvas)
    {
        var m = canvas.TotalMatrix;
        var scale = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        return scale > 1e-4f ? scale : 1f;
    }

    /// <summary>The mark of a cell on a line about to clear: a bold white frame with a dark edge, seen without colour.</summary>
    public static void DrawLineMark(SKCanvas canvas, SKRect cell)
    {
        var paint = t_paint ??= new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        var s = Math.Min(cell.Width, cell.Height);
        var frame = new SKRect(cell.Left + s * 0.08f, cell.Top + s * 0.08f, cell.Right - s * 0.08f, cell.Bottom - s * 0.08f);
        paint.StrokeWidth = s * 0.11f;
        paint.Color = new SKColor(0x10, 0x12, 0x2A, 200);
        canvas.DrawRoundRect(frame, s * 0.12f, s * 0.12f, paint);
        paint.StrokeWidth = s * 0.06f;
        paint.Color = SKColors.White;
        canvas.DrawRoundRect(frame, s * 0.12f, s * 0.12f, paint);
        paint.Style = SKPaintStyle.Fill;
    }

    private static void Stroke(SKCanvas canvas, SKPaint paint, SKPath path)
    {
        paint.Style = SKPaintStyle.Stroke;
        canvas.DrawPath(path, paint);
    }
}
