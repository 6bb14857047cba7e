/*
 * Turns a styled string into a recorded picture and replays it wherever it is asked to. The
 * internal constructor does the costly work: it splits the text into runs, has Build lay them out
 * as a block, takes the measurements and missing characters from that block, then records the
 * shadow and the text. Draw only works out an offset and replays the picture. TextEngine sets
 * FallbackDispatch.Current before constructing, because laying out a block may ask that matcher
 * for fallback faces.
 */
using SkiaSharp;
using Topten.RichTextKit;

namespace BlockDuo.Engine.Render;

/// <summary>
/// A text shaped, wrapped and recorded once. Drawing replays the recording, so it neither
/// shapes nor allocates again, and the glyphs stay sharp at any canvas scale.
/// </summary>
public sealed class TextLayout : IDisposable
{
    /// <summary>
    /// Stands in when a layout throws: it has no picture, so Draw returns at once, and its sizes
    /// are zero.
    /// </summary>
    internal static readonly TextLayout Empty = new();

    private static readonly TextPaintOptions PaintOptions = new()
    {
        Edging = SKFontEdging.Antialias,
        SubpixelPositioning = true,
        Hinting = SKFontHinting.None,
    };

    private readonly SKPicture? _picture;
    /// <summary>
    /// Reused and recoloured by each translucent Draw, so one layout must not be drawn from two
    /// threads at once.
    /// </summary>
    private readonly SKPaint _alphaPaint = new();
    private readonly float _frameWidth;
    private readonly TextAlign _align;
    private readonly VerticalAlign _valign;

    private TextLayout() { }

    internal TextLayout(string text, TextStyle style, float maxWidth, BundledFontMapper mapper)
    {
        _align = style.Align;
        _valign = style.VAlign;
        var runs = style.Ubb ? Ubb.Parse(text) : [new UbbRun(text, null, null)];
        if (style.SingleLine)
        {
            // "\r\n" goes first so that the pair becomes one space; replaced singly it would leave
            // two.
            for (var i = 0; i < runs.Count; i++)
                runs[i] = runs[i] with { Text = runs[i].Text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ') };
        }

        var block = Build(runs, style, maxWidth, mapper, shadow: false);
        Width = block.MeasuredWidth;
        Height = block.MeasuredHeight;
        LineCount = block.Lines.Count;
        MissingCodePoints = Missing(block);
        // The width Draw aligns by: the wrapping width if there is one, since the block has
        // already aligned its lines within it, otherwise the measured width.
        _frameWidth = maxWidth > 0 ? maxWidth : Width;

        var hasShadow = style.ShadowColor.Alpha > 0 && (style.ShadowOffset.X != 0 || style.ShadowOffset.Y != 0);
        // Ink can reach past the measured box, so the recording bounds grow on every side. Size
        // 20, stroke 2 and shadow offset (3, -4) give 2 + 10 + 4 = 16.
        var pad = style.StrokeWidth + style.Size * 0.5f + MathF.Max(MathF.Abs(style.ShadowOffset.X), MathF.Abs(style.ShadowOffset.Y));
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(-pad, -pad, _frameWidth + pad, Height + pad));
        if (hasShadow)
        {
            // Painted before the text so that it lies beneath. Only colours differ between the two
            // blocks, so their lines and glyphs match.
            var shadow = Build(runs, style, maxWidth, mapper, shadow: true);
            shadow.Paint(canvas, new SKPoint(style.ShadowOffset.X, style.ShadowOffset.Y), PaintOptions);
        }
        block.Paint(canvas, new SKPoint(0, 0), PaintOptions);
        _picture = recorder.EndRecording();
    }

    /// <summary>Measured width of the laid-out text.</summary>
    public float Width { get; }
    /// <summary>Measured height.</summary>
    public float Height { get; }
    public int LineCount { get; }

    /// <summary>Glyphs no font could supply (drawn as boxes); 0 when every script was covered.</summary>
    internal int MissingGlyphs => MissingCodePoints.Count;

    /// <summary>The characters behind those glyphs, each once.</summary>
    internal IReadOnlyList<int> MissingCodePoints { get; } = [];

    /// <summary>Draws the text aligned (Align/VAlign) inside box, at overall alpha 0..1.</summary>
    public void Draw(SKCanvas canvas, SKRect box, float alpha = 1f)
    {
        // Written as a negation so that a NaN alpha is turned away too.
        if (_picture == null || !(alpha > 0)) return;
        // A centred frame of 120 in a box of 200 starting at 10 lands at 10 + 0.5 * 80 = 50. A
        // frame wider than the box makes the difference negative, so centred text overhangs both
        // sides equally.
        var x = box.Left + Factor(_align) * (box.Width - _frameWidth);
        var y = box.Top + _valign switch
        {
            VerticalAlign.Middle => (box.Height - Height) / 2,
            VerticalAlign.Bottom => box.Height - Height,
            _ => 0f,
        };
        var matrix = SKMatrix.CreateTranslation(x, y);
        if (alpha >= 1f)
        {
            canvas.DrawPicture(_picture, ref matrix);
            return;
        }
        // Alpha lies strictly between 0 and 1 here, so the byte cannot overflow; 0.5 gives 128.
        _alphaPaint.Color = new SKColor(255, 255, 255, (byte)MathF.Round(alpha * 255));
        canvas.DrawPicture(_picture, ref matrix, _alphaPaint);
    }

    private static float Factor(TextAlign a) => a switch
    {
        TextAlign.Center => 0.5f,
        TextAlign.Right => 1f,
        _ => 0f,
    };

    private static TextBlock Build(List<UbbRun> runs, TextStyle style, float maxWidth, BundledFontMapper mapper, bool shadow)
    {
        var block = new TextBlock
        {
            FontMapper = mapper,
            BaseDirection = TextDirection.Auto,
            Alignment = style.Align switch
            {
                TextAlign.Center => TextAlignment.Center,
                TextAlign.Right => TextAlignment.Right,
                _ => TextAlignment.Left,
            },
        };
        if (maxWidth > 0) block.MaxWidth = maxWidth;
        if (style.SingleLine)
        {
            block.MaxLines = 1;
            // Without a width limit there is no edge to cut the line at.
            block.EllipsisEnabled = maxWidth > 0;
        }

        var stroke = style.StrokeWidth > 0 && style.StrokeColor.Alpha > 0;
        foreach (var run in runs)
        {
            if (run.Text.Length == 0) continue;
            var color = run.Color ?? style.Color;
            var rs = new Style
            {
                FontFamily = style.Font ?? mapper.Family,
                FontSize = run.Size ?? style.Size,
                FontWeight = style.Bold ? 700 : 400,
                FontItalic = style.Italic,
                LineHeight = style.LineSpacing > 0 ? style.LineSpacing : 1f,
                LetterSpacing = style.LetterSpacing,
                TextColor = shadow ? WithAlpha(style.ShadowColor, color.Alpha) : color,
            };
            if (stroke)
            {
                // The halo is centred on the glyph edge: twice the width leaves StrokeWidth outside.
                rs.HaloColor = shadow ? WithAlpha(style.ShadowColor, style.StrokeColor.Alpha) : style.StrokeColor;
                rs.HaloWidth = style.StrokeWidth * 2;
            }
            block.AddText(run.Text, rs);
        }
        block.Layout();
        return block;
    }

    /// <summary>
    /// Scales one alpha by the other, so a translucent text casts a fainter shadow: 128 and 128
    /// give 64. The product is an int, so it does not wrap before the division.
    /// </summary>
    private static SKColor WithAlpha(SKColor c, byte alpha) => c.WithAlpha((byte)(c.Alpha * alpha / 255));

    private static List<int> Missing(TextBlock block)
    {
        List<int>? missing = null;
        foreach (var run in block.FontRuns)
        {
            if (run.RunKind != FontRunKind.Normal) continue;
            var glyphs = run.Glyphs;
            var cps = run.CodePoints;
            for (var i = 0; i < glyphs.Length; i++)
            {
                // Glyph 0 is the font's "not defined" glyph.
                if (glyphs[i] != 0) continue;
                var cp = i < cps.Length ? cps[i] : 'x';
                // Control characters, spaces, the zero-width space and the byte order mark show
                // nothing, so lacking a glyph for them is not reported.
                if (cp > ' ' && cp != 0x200B && cp != 0xFEFF && !(missing ??= []).Contains(cp)) missing.Add(cp);
            }
        }
        return missing ?? [];
    }

    /// <summary>Frees the recording and its paint; the engine does this when it goes, never while a field may draw it.</summary>
    public void Dispose()
    {
        // Several cache entries may share this instance, and it must outlive any one engine.
        if (ReferenceEquals(this, Empty)) return;
        _picture?.Dispose();
        _alphaPaint.Dispose();
    }
}
