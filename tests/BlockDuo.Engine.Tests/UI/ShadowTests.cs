/*
 * Judges drop shadows by pixels: each test renders the same scene twice, before and after one
 * change, and compares the two bitmaps. The first test lays a packaged frame component over
 * coloured rows, the second sets a shadow on a single see-through shape. Both then measure the
 * mean colour difference inside the outline, where little or nothing may change, and in a strip
 * just outside it, where the glow must show.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>Drop shadows of see-through shapes: the shadow falls round the shape, never through it.</summary>
[Collection("UI")]
public sealed class ShadowTests : IDisposable
{
    private readonly Logger _log = new();
    private readonly GRoot _root;

    public ShadowTests() => _root = GRoot.Create(RenderKit.Assets(_log), _log, 720, 1280);

    /// <summary>
    /// Tweens and packages are held statically, so without this they would outlive the case and
    /// reach the next test.
    /// </summary>
    public void Dispose()
    {
        GTween.Manager.Clear();
        UIPackage.RemoveAllPackages();
    }

    private static readonly SKColor[] Rows = [new(0xFF, 0x5A, 0x5F), new(0x3D, 0xDC, 0x84), new(0x3A, 0x86, 0xFF), new(0xFF, 0xC8, 0x3D), new(0x9B, 0x5D, 0xE5)];

    // Five rows of blocks of different colours under (44, 400), 632 x 405, with gaps of empty cells.
    private void AddRows()
    {
        for (var r = 0; r < Rows.Length; r++)
            for (var c = 0; c < 8; c++)
            {
                // The gaps shift by one column per row: row 0 leaves out columns 0, 3 and 6, row 1
                // leaves out 2 and 5.
                if ((r + c) % 3 == 0) continue;
                var g = new GGraph();
                g.SetXY(44 + c * 79 + 2, 400 + r * 81 + 2);
                g.DrawRoundRect(75, 77, Rows[r], 10);
                _root.AddChild(g);
            }
    }

    private SKBitmap Frame()
    {
        // A new renderer per frame keeps renderer state from carrying over between the two bitmaps
        // compared. The caller disposes the returned bitmap.
        using var renderer = new UIRenderer();
        return RenderKit.Render(720, 1280, c =>
        {
            RenderKit.Background(c, new SKRect(0, 0, 720, 1280));
            renderer.Render(c, _root);
        });
    }

    /// <summary>Mean difference per channel (0..255) of two frames over a rectangle.</summary>
    private static double MeanDifference(SKBitmap a, SKBitmap b, SKRectI area)
    {
        // Right and Bottom are exclusive and alpha is ignored. The area must not be empty, or the
        // division is 0 / 0. A change of 30 in red alone over the whole area gives 30 / 3 = 10.
        double sum = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
        return sum / (3.0 * area.Width * area.Height);
    }

    [Fact]
    public void The_continue_frame_tints_the_rows_it_frames_and_glows_only_round_them()
    {
        AddRows();
        // Taken before the frame component is added, so the later difference comes from that
        // component alone.
        using var rows = Frame();
        UIPackage.AddPackage("UI/Falling");
        var frame = (GComponent)UIPackage.CreateObject("Falling", "_GridKuang")!;
        frame.SetXY(44, 400);
        _root.AddChild(frame);
        using var framed = Frame();

        // Inside the outline, the rows stay recognisable under the 15 % tint.
        Assert.InRange(MeanDifference(rows, framed, new SKRectI(44 + 12, 400 + 12, 44 + 632 - 12, 400 + 405 - 12)), 0, 20);
        // Round the outline, the glow shows on the ground.
        Assert.InRange(MeanDifference(rows, framed, new SKRectI(44 - 14, 400 + 100, 44 - 4, 400 + 300)), 12, 255);
    }

    [Theory]
    [InlineData(0x00)]
    [InlineData(0x80)]
    public void A_see_through_shape_s_shadow_glows_round_it_and_leaves_its_inside_as_the_fill_alone_draws_it(byte fillAlpha)
    {
        // With alpha 0x00 the fill paints nothing, yet a glow is still expected, so the shadow
        // must follow the shape's outline and not its visible pixels.
        var g = new GGraph();
        g.SetXY(200, 400);
        g.DrawRoundRect(300, 300, new SKColor(0xFF, 0xFF, 0xFF, fillAlpha), 24);
        _root.AddChild(g);
        using var plain = Frame();
        g.Shadow = new DropShadow(0, 0, 30, SKColors.Red);
        using var shadowed = Frame();

        // The shape covers 200..500 by 400..700. This area is inset by the corner radius of 24 and
        // must match exactly; the strip below lies 5 to 15 pixels left of the edge, away from the
        // corners.
        Assert.Equal(0, MeanDifference(plain, shadowed, new SKRectI(224, 424, 476, 676)));
        Assert.InRange(MeanDifference(plain, shadowed, new SKRectI(185, 500, 195, 600)), 10, 255);
    }
}
