using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Render;

public class DrawTests
{
    [Theory]
    [InlineData("#FF5A5F", 0xFFFF5A5Fu)]
    [InlineData("#80ff5a5f", 0x80FF5A5Fu)]
    [InlineData("ff5a5f", 0xFFFF5A5Fu)]
    [InlineData(" #3A86FF ", 0xFF3A86FFu)]
    [InlineData("#fff", 0xFF010203u)]
    [InlineData("#12345g", 0xFF010203u)]
    [InlineData("", 0xFF010203u)]
    [InlineData("red", 0xFF010203u)]
    [InlineData("#-12345", 0xFF010203u)]
    public void Parse_reads_rgb_and_argb_hex_or_gives_the_fallback(string hex, uint expected)
    {
        Assert.Equal(new SKColor(expected), Draw.Parse(hex, new SKColor(1, 2, 3)));
    }

    // A block met again is copied from a picture of it; the copy must look as the block drawn afresh: only
    // the gradients' dither, which follows the pixel grid, may differ by a few levels.
    [Theory]
    [InlineData(1f, 10f, 20f, 1f, 8, 1)]
    [InlineData(0.625f, 10f, 20f, 1f, 8, 2)]
    [InlineData(0.625f, 13.3f, 7.9f, 1f, 8, 3)]
    [InlineData(0.5f, 40.25f, 11.5f, 0.6f, 8, 4)]
    [InlineData(1.37f, 3.1f, 5.6f, 1f, 16, 5)]
    public void A_block_copied_from_its_picture_looks_as_one_drawn_afresh(float scale, float x, float y, float alpha, int tolerance, byte tag)
    {
        // A colour of this case alone, so the first drawing is a fresh one.
        var fill = new SKColor(0x2A, 0x90, (byte)(0x40 + tag), 0xFF);
        void Block(SKCanvas c)
        {
            c.Scale(scale);
            Draw.Block(c, new SKRect(x, y, x + 88, y + 88), fill, alpha);
        }
        using var fresh = RenderKit.Render(160, 160, Block);
        using var pictured = RenderKit.Render(160, 160, Block);
        using var copied = RenderKit.Render(160, 160, Block);
        Assert.True(Differs(fresh, copied) <= tolerance, $"differs by {Differs(fresh, copied)}");
        Assert.Equal(0, Differs(pictured, copied));
        // Turned, it is drawn afresh every time.
        void Turned(SKCanvas c)
        {
            c.RotateDegrees(30, 80, 80);
            Block(c);
        }
        using var t1 = RenderKit.Render(160, 160, Turned);
        using var t2 = RenderKit.Render(160, 160, Turned);
        Assert.Equal(0, Differs(t1, t2));
        Assert.Contains(t1.GetPixelSpan().ToArray(), b => b > 0);
    }

    // The largest difference of one premultiplied channel.
    private static int Differs(SKBitmap a, SKBitmap b)
    {
        var p = a.GetPixelSpan();
        var q = b.GetPixelSpan();
        var max = 0;
        for (var i = 0; i < p.Length; i++) max = Math.Max(max, Math.Abs(p[i] - q[i]));
        return max;
    }

    [Fact]
    public void Ghost_block_is_uniformly_translucent_not_layered()
    {
        using var bmp = RenderKit.Render(100, 100, c => Draw.Block(c, new SKRect(10, 10, 90, 90), TestColors.BlockColors[3], 0.6f));
        // Outline, bevel and face overlap; drawn through one layer the middle is exactly 60 % opaque.
        Assert.InRange(bmp.GetPixel(50, 60).Alpha, 151, 155);
        Assert.InRange(bmp.GetPixel(50, 88).Alpha, 151, 155);
    }

    [Fact]
    public void Block_has_lighter_top_darker_bevel_and_outline()
    {
        var fill = TestColors.BlockColors[0];
        using var bmp = RenderKit.Render(100, 100, c => Draw.Block(c, new SKRect(0, 0, 100, 100), fill));
        float Luma(SKColor p) => p.Red * 0.299f + p.Green * 0.587f + p.Blue * 0.114f;
        var face = bmp.GetPixel(50, 60);
        var highlight = bmp.GetPixel(50, 12);
        var bevel = bmp.GetPixel(50, 97);
        var outline = bmp.GetPixel(50, 0);
        Assert.True(Luma(highlight) > Luma(face) && Luma(face) > Luma(bevel) && Luma(bevel) > Luma(outline));
        // The corner is rounded: the very corner pixel stays empty.
        Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
    }

    [Fact]
    public void Pressed_button_sinks_by_the_lip()
    {
        SKColor top = new(0x43, 0xD1, 0x7A), bottom = new(0x22, 0xA9, 0x5A), lip = new(0x17, 0x80, 0x43);
        var rect = new SKRect(10, 10, 210, 110);
        using var up = RenderKit.Render(220, 130, c => Draw.Button(c, rect, top, bottom, lip, 28, false));
        using var down = RenderKit.Render(220, 130, c => Draw.Button(c, rect, top, bottom, lip, 28, true));
        var upInk = TextEngineTests.InkBounds(up);
        var downInk = TextEngineTests.InkBounds(down);
        Assert.Equal(Draw.ButtonLip, downInk.Top - upInk.Top, 1);
        // Up, the lip colour shows along the bottom; pressed, the face covers it.
        Assert.Equal(lip, up.GetPixel(110, 107));
        Assert.NotEqual(lip, down.GetPixel(110, 107));
    }

    [Fact]
    public void Grayscale_filter_removes_colour()
    {
        using var paint = new SKPaint { Color = TestColors.BlockColors[4], ColorFilter = Draw.Grayscale };
        using var bmp = RenderKit.Render(10, 10, c => c.DrawRect(0, 0, 10, 10, paint));
        var p = bmp.GetPixel(5, 5);
        Assert.True(p.Red == p.Green && p.Green == p.Blue);
    }

    [Fact]
    public void Shadow_is_offset_and_soft()
    {
        using var bmp = RenderKit.Render(120, 120, c => Draw.Shadow(c, new SKRect(20, 20, 80, 80), 10, 10, 20, 12, SKColors.Black));
        var ink = TextEngineTests.InkBounds(bmp);
        Assert.True(ink.Top > 25 && ink.Left > 15);
        Assert.InRange(bmp.GetPixel(60, 100).Alpha, 60, 200);
    }
}
