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
    /// Draws the mark of colour page <paramref name="pattern"/> over one block cell. Light blocks take a
    /// dark ink and dark ones a light ink, so the mark shows on every colour and in grey.
    /// </summary>
    public static void Draw(SKCanvas canvas, SKRect cell, int pattern, SKColor fill, float alpha = 1f)
    {
        if (alpha <= 0 || cell.Width <= 0) return;
        var paint = t_paint ??= new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        var path = t_path ??= new SKPath();
        path.Reset();
        fill.ToHsl(out _, out _, out var lightness);
        var ink = lightness > 55 ? new SKColor(0x10, 0x12, 0x2A, 150) : new SKColor(255, 255, 255, 190);
        paint.Color = ink.WithAlpha((byte)(ink.Alpha * Math.Clamp(alpha, 0f, 1f)));
        paint.Shader = null;
        var s = Math.Min(cell.Width, cell.Height);
        float cx = cell.MidX, cy = cell.MidY, r = s * 0.26f, w = s * 0.09f;
        // Stripes stay inside the face: clipped to its round corners.
        canvas.Save();
        var face = new SKRect(cx - s * 0.36f, cy - s * 0.36f, cx + s * 0.36f, cy + s * 0.36f);
        canvas.ClipRoundRect(new SKRoundRect(face, s * 0.1f), antialias: true);
        paint.StrokeWidth = w;
        switch (((pattern % Count) + Count) % Count)
        {
            case 0: // a dot
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawCircle(cx, cy, s * 0.13f, paint);
                break;
            case 1: // three rows
                for (var i = -1; i <= 1; i++) path.AddRect(new SKRect(face.Left, cy + i * s * 0.22f - w / 2, face.Right, cy + i * s * 0.22f + w / 2));
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, paint);
                break;
            case 2: // three columns
                for (var i = -1; i <= 1; i++) path.AddRect(new SKRect(cx + i * s * 0.22f - w / 2, face.Top, cx + i * s * 0.22f + w / 2, face.Bottom));
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawPath(path, paint);
                break;
            case 3: // rising diagonals
                for (var i = -2; i <= 2; i++)
                {
                    var o = i * s * 0.24f;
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
                var q = s * 0.13f;
                foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                    path.AddRect(SKRect.Create(cx + dx * s * 0.17f - q / 2, cy + dy * s * 0.17f - q / 2, q, q));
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
