/*
 * Exercises text layout and drawing through TextEngine: the layout cache, wrapping, inline tags,
 * choice of font by character and language, right-to-left text, and the placement, alpha and
 * decoration of what is drawn. Most tests take a fresh engine from RenderKit.Engines, so cache
 * counts and logs start anew; those about cache capacity or absent and unreadable fonts build
 * their own. Drawing tests render onto a transparent bitmap and measure its pixels with InkBounds,
 * MeanX or the peak alpha, so they need no reference image. A maximum width of 0 stands for no
 * wrapping.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Render;

public class TextEngineTests
{
    private const string Long = "Clear full rows and columns to score points, and keep the board open for the next pieces.";
    /// <summary>
    /// The default style, from which the tests derive theirs using "with"; that makes a copy, so
    /// sharing this one instance between tests is harmless.
    /// </summary>
    private static readonly TextStyle Body = new();

    [Fact]
    public void Same_text_style_and_width_return_the_cached_layout()
    {
        var (text, _, _) = RenderKit.Engines();
        var first = text.Layout("Score", Body, 300);
        // An equal style built separately is the same key: styles compare by value.
        Assert.Same(first, text.Layout("Score", new TextStyle(), 300));
        // The count shows that the second call added no entry of its own.
        Assert.Equal(1, text.CacheCount);
    }

    /// <summary>
    /// Each row differs from the baseline ("Score", Body, 300) in one respect, so a failing row
    /// points at the part the cache key ignores. The last row adds only a trailing space: text is
    /// keyed untrimmed.
    /// </summary>
    public static TheoryData<string, TextStyle, float> Changes => new()
    {
        { "Score", Body with { Size = 40 }, 300 },
        { "Score", Body with { Bold = true }, 300 },
        { "Score", Body with { Color = SKColors.Red }, 300 },
        { "Score", Body with { Align = TextAlign.Center }, 300 },
        { "Score", Body with { ShadowOffset = new SKPoint(0, 2) }, 300 },
        { "Score", Body, 301 },
        { "Score ", Body, 300 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_text_style_or_width_gives_a_new_layout(string text, TextStyle style, float maxWidth)
    {
        var (engine, _, _) = RenderKit.Engines();
        var original = engine.Layout("Score", Body, 300);
        Assert.NotSame(original, engine.Layout(text, style, maxWidth));
        // Two entries: the new layout joins the baseline and does not replace it.
        Assert.Equal(2, engine.CacheCount);
    }

    [Fact]
    public void Least_recently_used_layout_is_evicted_first()
    {
        var log = new Logger();
        var engine = new TextEngine(RenderKit.Assets(log), log, TestColors.Font, capacity: 2);
        var a = engine.Layout("a", Body, 0);
        var b = engine.Layout("b", Body, 0);
        // Asking for "a" again makes "b" the least recently used, so adding "c" to the full cache
        // of two pushes out "b".
        engine.Layout("a", Body, 0);
        engine.Layout("c", Body, 0);
        Assert.Equal(2, engine.CacheCount);
        // "a" has to be checked before "b". It is still held, so this lookup evicts nothing,
        // whereas laying out "b" again needs a place and would push "a" out.
        Assert.Same(a, engine.Layout("a", Body, 0));
        Assert.NotSame(b, engine.Layout("b", Body, 0));
    }

    [Fact]
    public void A_long_line_wraps_into_more_lines_at_a_smaller_width()
    {
        var (text, _, _) = RenderKit.Engines();
        var unwrapped = text.Layout(Long, Body, 0);
        var wide = text.Layout(Long, Body, 600);
        var narrow = text.Layout(Long, Body, 240);
        Assert.Equal(1, unwrapped.LineCount);
        // The wide layout must really wrap, yet need at least one line fewer than the narrow one;
        // this also means the narrow one has three lines or more.
        Assert.InRange(wide.LineCount, 2, narrow.LineCount - 1);
        // Half a unit of slack allows for rounding in the measured width.
        Assert.True(narrow.Width <= 240 + 0.5f, $"narrow width {narrow.Width}");
        Assert.True(narrow.Height > wide.Height);
    }

    [Theory]
    [InlineData("one\ntwo\nthree", false, 3)]
    [InlineData("one\ntwo\nthree", true, 1)]
    [InlineData(Long, true, 1)]
    public void Line_breaks_count_unless_single_line(string s, bool singleLine, int lines)
    {
        var (text, _, _) = RenderKit.Engines();
        // At width 240 the short words fit, so the first two rows depend on the line breaks alone.
        // The long text would wrap at this width, so its single line comes from SingleLine.
        Assert.Equal(lines, text.Layout(s, Body with { SingleLine = singleLine }, 240).LineCount);
    }

    [Fact]
    public void Single_line_longer_than_the_width_is_cut_to_fit()
    {
        var (text, _, _) = RenderKit.Engines();
        Assert.True(text.Layout(Long, Body with { SingleLine = true }, 240).Width <= 240.5f);
    }

    [Fact]
    public void Ubb_sizes_change_the_measure_and_tags_are_not_drawn()
    {
        var (text, _, _) = RenderKit.Engines();
        var plain = text.Layout("Best 100", Body, 0);
        var tagged = text.Layout("Best [color=#ff0000]100[/color]", Body with { Ubb = true }, 0);
        var bigger = text.Layout("Best [size=64]100[/size]", Body with { Ubb = true }, 0);
        // The last argument is the number of decimals compared. Colouring "100" makes it a run of
        // its own, which must not change the total width.
        Assert.Equal(plain.Width, tagged.Width, 2);
        Assert.True(bigger.Width > plain.Width && bigger.Height > plain.Height);
        // Without Ubb the tags are ordinary characters.
        Assert.True(text.Layout("Best [color=#ff0000]100[/color]", Body, 0).Width > plain.Width);
    }

    [Theory]
    [InlineData("简体中文 消除整行")]
    [InlineData("繁體中文")]
    [InlineData("العربية امسح الصفوف")]
    [InlineData("한국어 줄을 지워서")]
    [InlineData("日本語 ブロック")]
    [InlineData("Tiếng Việt điểm")]
    [InlineData("русский Очищайте")]
    [InlineData("Português Espanol Deutsche")]
    public void Every_language_measures_and_has_no_missing_glyphs(string sample)
    {
        var (text, _, _) = RenderKit.Engines();
        var layout = text.Layout(sample, Body with { Bold = true }, 0);
        Assert.True(layout.Width > 0 && layout.Height > 0);
        // The size check alone is not enough, as a placeholder for a missing glyph can take up
        // room too; the zero count shows that a font was found for each character.
        Assert.Equal(0, layout.MissingGlyphs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Figures_are_tabular_so_counters_do_not_jitter(bool bold)
    {
        var (text, _, _) = RenderKit.Engines();
        var style = Body with { Size = 72, Bold = bold };
        // Repeating a digit five times multiplies any difference in its advance by five, and the
        // large size widens it further, so a small mismatch shows up at two decimals.
        var widths = "0123456789".Select(d => text.Layout(new string(d, 5), style, 0).Width).ToArray();
        Assert.All(widths, w => Assert.Equal(widths[0], w, 2));
    }

    [Fact]
    public void Glyphs_no_font_has_are_counted_as_missing_and_logged_once_per_character()
    {
        var (text, _, log) = RenderKit.Engines();
        // U+E000 and U+E001 are private use: no font draws them.
        Assert.True(text.Layout("a\uE000b", Body, 0).MissingGlyphs > 0);
        // U+E000 comes up again here and once more in the bold text below, but must not be logged
        // again. Only U+E001 is new, so the total is two lines for two distinct characters.
        text.Layout("again \uE000", Body, 0);
        text.Layout("\uE000\uE001", Body with { Bold = true }, 0);
        // The logged line quotes the text in which the character was first met.
        Assert.Equal(1, log.Count("no font can draw U+E000 in text \"a\uE000b\""));
        Assert.Equal(1, log.Count("no font can draw U+E001 in"));
        Assert.Equal(2, log.Count("no font can draw"));
    }

    [Theory]
    [InlineData("ja", "NotoSansCJKJP")]
    [InlineData("ko", "NotoSansCJKKR")]
    [InlineData("zh-TW", "NotoSansCJKTC")]
    [InlineData("zh-CHS", "NotoSansCJKSC")]
    public void A_chinese_character_takes_the_forms_of_the_language_being_shown(string lang, string face)
    {
        var (text, _, _) = RenderKit.Engines();
        // One for each regular and bold pair of fallback fonts listed in TestColors.Font.
        Assert.Equal(6, text.FallbackFaces);
        text.Language = lang;
        // The full stop is in every CJK face (it sits differently in each); which one draws it follows the language.
        var drawn = text.FallbackFace('。', bold: true);
        // Turns the file-style name into the family name, such as "NotoSansCJKJP" into "Noto Sans
        // CJK JP". Only the start is compared, so a suffix in the family name does no harm.
        Assert.StartsWith(face.Replace("NotoSansCJK", "Noto Sans CJK ", StringComparison.Ordinal), drawn!.FamilyName, StringComparison.Ordinal);
    }

    [Fact]
    public void Arabic_paragraph_runs_right_to_left()
    {
        var (text, _, _) = RenderKit.Engines();
        // Logical order: the red Arabic word first, then a Latin word; a right-to-left paragraph puts the Arabic on the right.
        var layout = text.Layout("[color=#ff0000]سلام[/color] abc", Body with { Ubb = true, Size = 48, Color = SKColors.Black }, 0);
        using var bmp = RenderKit.Render(400, 100, c => layout.Draw(c, new SKRect(10, 10, 390, 90)));
        // The margin of 40 pixels makes sure the words are truly in right-to-left order and not
        // just overlapping.
        Assert.True(MeanX(bmp, red: true) > MeanX(bmp, red: false) + 40);
    }

    [Fact]
    public void Arabic_letters_are_joined()
    {
        var (text, _, _) = RenderKit.Engines();
        var style = Body with { Size = 48 };
        var joined = text.Layout("سلام", style, 0).Width;
        // Laid out alone, each letter takes its isolated form. Inside the word the letters take
        // their narrower connected forms, so without shaping the two widths would be about equal.
        var isolated = "سلام".Sum(ch => text.Layout(ch.ToString(), style, 0).Width);
        Assert.True(joined < isolated - 5, $"joined {joined}, isolated {isolated}");
    }

    /// <summary>
    /// Average x of the solid pixels on one side of a colour split: red above 128, or not. It suits
    /// text in pure red and black only. Pixels with alpha below 128 are skipped, which leaves out
    /// faint antialiased edges.
    /// </summary>
    private static float MeanX(SKBitmap bmp, bool red)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                var p = bmp.GetPixel(x, y);
                if (p.Alpha < 128) continue;
                if ((p.Red > 128) != red) continue;
                sum += x;
                n++;
            }
        // With no matching pixel the division would be 0 / 0, which gives NaN; this fails at the
        // cause instead.
        Assert.True(n > 0);
        return (float)(sum / n);
    }

    [Fact]
    public void Missing_bundled_font_logs_once_and_falls_back_to_the_system_font()
    {
        var sink = new MemorySink();
        var log = new Logger();
        log.AddSink(sink);
        // The resources are empty, so neither the regular nor the bold font can be found.
        var engine = new TextEngine(new MemoryResources(), log, TestColors.Font);
        Assert.False(engine.HasBundledFont);
        Assert.Equal(1, sink.Count("fonts/Nunito-Regular"));
        Assert.True(engine.Layout("Still readable", Body, 0).Width > 0);
    }

    [Fact]
    public void Corrupt_font_file_logs_and_falls_back()
    {
        var sink = new MemorySink();
        var log = new Logger();
        log.AddSink(sink);
        // Both entries exist but hold no valid font, so loading gets past the lookup and fails in
        // decoding, with one log line for each of the two.
        var res = new MemoryResources().Add("fonts/Nunito-Regular", new byte[] { 1, 2, 3 }).Add("fonts/Nunito-Bold", new byte[] { 4, 5 });
        var engine = new TextEngine(res, log, TestColors.Font);
        Assert.Equal(2, sink.Count("cannot be read"));
        Assert.True(engine.Layout("ok", Body, 0).Width > 0);
    }

    /// <summary>
    /// The two numbers are the share of the spare room that lies before the text, across and down:
    /// 0 puts it at the start of the box, 0.5 in the middle, 1 at the end.
    /// </summary>
    public static TheoryData<TextAlign, VerticalAlign, float, float> Placements => new()
    {
        { TextAlign.Left, VerticalAlign.Top, 0f, 0f },
        { TextAlign.Center, VerticalAlign.Middle, 0.5f, 0.5f },
        { TextAlign.Right, VerticalAlign.Bottom, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Draw_places_the_text_by_its_alignment_in_the_box(TextAlign align, VerticalAlign valign, float fx, float fy)
    {
        var (text, _, _) = RenderKit.Engines();
        var style = Body with { Align = align, VAlign = valign, Size = 40, Color = SKColors.Black };
        var box = new SKRect(20, 10, 380, 190);
        var layout = text.Layout("Hello", style, 0);
        using var bmp = RenderKit.Render(400, 200, c => layout.Draw(c, box));
        var ink = InkBounds(bmp);
        // For example, text 100 wide in this box of 360 leaves 260 spare; centred, it starts at 20
        // + 0.5 * 260 = 150.
        var expectedLeft = box.Left + fx * (box.Width - layout.Width);
        var expectedTop = box.Top + fy * (box.Height - layout.Height);
        // Ink does not fill the layout's box exactly. Glyphs have side bearings, so each side may
        // lie up to 8 pixels inside, or 2 outside for antialiasing.
        Assert.InRange(ink.Left, expectedLeft - 2, expectedLeft + 8);
        Assert.InRange(ink.Right, expectedLeft + layout.Width - 8, expectedLeft + layout.Width + 2);
        // A line is taller than its glyphs, so the ink need only start in the upper half of the
        // layout and end in the lower half.
        Assert.InRange(ink.Top, expectedTop, expectedTop + layout.Height / 2);
        Assert.InRange(ink.Bottom, expectedTop + layout.Height / 2, expectedTop + layout.Height);
    }

    [Fact]
    public void Wrapped_centred_text_centres_in_the_box_it_was_wrapped_for()
    {
        var (text, _, _) = RenderKit.Engines();
        var layout = text.Layout(Long, Body with { Align = TextAlign.Center, Color = SKColors.Black }, 300);
        using var bmp = RenderKit.Render(400, 400, c => layout.Draw(c, new SKRect(50, 0, 350, 400)));
        var ink = InkBounds(bmp);
        // The box runs from 50 to 350, the same 300 the text was wrapped at, so its centre is 200.
        // Five pixels either way allow for side bearings.
        Assert.InRange((ink.Left + ink.Right) / 2f, 195, 205);
    }

    [Theory]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 0)]
    public void Draw_applies_the_overall_alpha(float alpha, int expectedMaxAlpha)
    {
        var (text, _, _) = RenderKit.Engines();
        // The solid square has pixels that are fully covered, so the highest alpha is the overall
        // one and not that of a thin antialiased stroke. Half of 255 is 127.5, within the
        // tolerance of 128.
        var layout = text.Layout("■ Hi", Body with { Size = 60, Color = SKColors.Black, Bold = true }, 0);
        using var bmp = RenderKit.Render(300, 120, c => layout.Draw(c, new SKRect(0, 0, 300, 120), alpha));
        Assert.InRange(bmp.Pixels.Max(p => p.Alpha), expectedMaxAlpha - 2, expectedMaxAlpha + 2);
    }

    [Fact]
    public void Outline_and_shadow_reach_beyond_the_plain_glyphs()
    {
        var (text, _, _) = RenderKit.Engines();
        var plain = Body with { Size = 48, Color = SKColors.White };
        var decorated = plain with { StrokeColor = SKColors.Black, StrokeWidth = 4, ShadowColor = SKColors.Black, ShadowOffset = new SKPoint(0, 6) };
        using var a = RenderKit.Render(300, 120, c => text.Layout("Go", plain, 0).Draw(c, new SKRect(20, 20, 280, 100)));
        using var b = RenderKit.Render(300, 120, c => text.Layout("Go", decorated, 0).Draw(c, new SKRect(20, 20, 280, 100)));
        var pa = InkBounds(a);
        var pb = InkBounds(b);
        // The outline is judged on the left, where the straight-down shadow adds nothing of its
        // own, and the shadow at the bottom, where its offset of 6 must show in full.
        Assert.True(pb.Left <= pa.Left - 3 && pb.Bottom >= pa.Bottom + 6, $"{pa} vs {pb}");
    }

    /// <summary>
    /// The smallest rectangle around pixels with alpha of 64 or more. Right and bottom are
    /// exclusive: a single pixel at (5, 7) gives (5, 7, 6, 8). A blank bitmap leaves r at -1 and
    /// gives an empty rectangle.
    /// </summary>
    internal static SKRectI InkBounds(SKBitmap bmp)
    {
        int l = bmp.Width, t = bmp.Height, r = -1, b = -1;
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                if (bmp.GetPixel(x, y).Alpha < 64) continue;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y);
            }
        return r < 0 ? SKRectI.Empty : new SKRectI(l, t, r + 1, b + 1);
    }
}
