using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// How the slide game's blocks look: plain blocks are jewel blocks of colour pages 1 to 5, the lightning
/// block is white-gold with a bolt, the drag ghost is the same block at 60 % with a bright rim.
/// </summary>
public static class FallLook
{
    public const string Pkg = "Falling";

    private static readonly SKColor LightningFill = new(0xFF, 0xE2, 0x7A);
    private static readonly SKColor Gold = new(0xF0, 0xA5, 0x00);
    private static readonly SKColor BoltWhite = new(0xFF, 0xFF, 0xFF);

    [ThreadStatic] private static SKPaint? t_paint;
    [ThreadStatic] private static SKPath? t_bolt;

    /// <summary>The fill of a colour page; 0 is lightning, anything unknown falls back to page 1.</summary>
    public static SKColor ColorOf(int color) =>
        color == FallStats.LightningColor ? LightningFill : Palette.BlockColors[color is >= 1 and <= FallStats.MaxColor ? color : 1];

    /// <summary>
    /// Makes the component's "_Face" draw the block of its "status" page (and "_Gray" page 1 as a ghost);
    /// <paramref name="grey"/>, when given, says when it is drawn in the greyed blocks' colour.
    /// </summary>
    public static void AttachFace(GComponent block, Func<bool>? grey = null)
    {
        if (block.GetChild("_Face") is not GGraph face) return;
        var status = block.GetController("status");
        var ghost = block.GetController("_Gray");
        face.DrawsOwnGray = true;
        face.CustomDraw = (canvas, g) =>
            DrawBlock(canvas, new SKRect(0, 0, g.Width, g.Height), status?.SelectedIndex ?? 1, ghost?.SelectedIndex == 1, grey?.Invoke() ?? g.WorldGrayed);
    }

    public static void DrawBlock(SKCanvas canvas, SKRect cell, int color, bool ghost, bool grey)
    {
        var rect = new SKRect(cell.Left + 2, cell.Top + 2, cell.Right - 2, cell.Bottom - 2);
        // Grayed, the face is the palette's grey as the gray filter turns it: it draws its own gray.
        var fill = grey ? Draw.Grayed(Palette.Grey) : ColorOf(color);
        var lightning = color == FallStats.LightningColor && !grey;
        var paint = t_paint ??= new SKPaint { IsAntialias = true };
        if (lightning && !ghost)
        {
            // The glowing block shines past its edges.
            Draw.Shadow(canvas, rect, rect.Height * 0.2f, 0, 0, 18, new SKColor(0xFF, 0xD1, 0x3C, 200));
        }
        Draw.Block(canvas, rect, fill, ghost ? 0.6f : 1f);
        if (lightning) DrawBolts(canvas, rect, ghost ? 0.6f : 1f, paint);
        else if (BlockPatterns.On) DrawPatterns(canvas, rect, color, fill, ghost ? 0.6f : 1f);
        if (!ghost) return;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Shader = null;
        paint.Color = new SKColor(255, 255, 255, 230);
        var r = rect.Height * 0.14f;
        canvas.DrawRoundRect(rect, r, r, paint);
        paint.Style = SKPaintStyle.Fill;
    }

    // The colour's mark on every cell the block covers; the lightning block has its bolts instead.
    private static void DrawPatterns(SKCanvas canvas, SKRect rect, int color, SKColor fill, float alpha)
    {
        var cells = Math.Max(1, (int)MathF.Round(rect.Width / FallStats.CellSize));
        var cellW = rect.Width / cells;
        for (var i = 0; i < cells; i++)
            BlockPatterns.Draw(canvas, new SKRect(rect.Left + cellW * i, rect.Top, rect.Left + cellW * (i + 1), rect.Bottom), color, fill, alpha);
    }

    // One bolt per cell, white with a gold edge.
    private static void DrawBolts(SKCanvas canvas, SKRect rect, float alpha, SKPaint paint)
    {
        var bolt = t_bolt ??= MakeBolt();
        var cells = Math.Max(1, (int)MathF.Round(rect.Width / FallStats.CellSize));
        var cellW = rect.Width / cells;
        var a = (byte)(alpha * 255);
        for (var i = 0; i < cells; i++)
        {
            canvas.Save();
            canvas.Translate(rect.Left + cellW * i + cellW / 2, rect.MidY - 2);
            canvas.Scale(rect.Height / 79f);
            paint.Shader = null;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.StrokeWidth = 5;
            paint.Color = Gold.WithAlpha(a);
            canvas.DrawPath(bolt, paint);
            paint.Style = SKPaintStyle.Fill;
            paint.Color = BoltWhite.WithAlpha(a);
            canvas.DrawPath(bolt, paint);
            canvas.Restore();
        }
    }

    private static SKPath MakeBolt()
    {
        var p = new SKPath();
        p.MoveTo(5, -25);
        p.LineTo(-13, 3);
        p.LineTo(-1, 3);
        p.LineTo(-6, 25);
        p.LineTo(13, -5);
        p.LineTo(1, -5);
        p.Close();
        return p;
    }

    /// <summary>Draws a dim over everything but <paramref name="hole"/> (the guide's window on its rows) and a gold rim round it.</summary>
    public static void DrawMask(SKCanvas canvas, SKRect hole)
    {
        var paint = t_paint ??= new SKPaint { IsAntialias = true };
        paint.Shader = null;
        paint.Style = SKPaintStyle.Fill;
        paint.Color = new SKColor(0x0B, 0x0E, 0x24, 170);
        using var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddRect(new SKRect(hole.Left - 3000, hole.Top - 3000, hole.Right + 3000, hole.Bottom + 3000));
        path.AddRoundRect(hole, 18, 18);
        canvas.DrawPath(path, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 4;
        paint.Color = new SKColor(0xFF, 0xD1, 0x3C);
        canvas.DrawRoundRect(hole, 18, 18, paint);
        paint.Style = SKPaintStyle.Fill;
    }
}
