/*
 * Checks the pixels and draw counts that UIRenderer produces for trees built by hand. BuildScene
 * fills the root with a sample dialog shared by three tests, while the others add only the objects
 * they need. Frame draws with a new renderer each time, so nothing kept from an earlier frame can
 * affect the picture. Sample points in the asserts are sums of nested offsets, so moving an object
 * in BuildScene means reworking those points, the counts and the reference image.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using BlockDuo.Testing;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the tween
/// manager is static and Dispose clears it.
/// </summary>
[Collection("UI")]
public sealed class RendererTests : IDisposable
{
    private readonly Logger _log = new();
    private readonly MemorySink _sink = new();
    private readonly GRoot _root;

    public RendererTests()
    {
        // The sink is attached before the root is made, so errors logged during creation are
        // caught too.
        _log.AddSink(_sink);
        _root = GRoot.Create(RenderKit.Assets(_log), _log, 720, 1280);
    }

    public void Dispose() => GTween.Manager.Clear();

    /// <summary>
    /// Position and size are in the parent's units, so nested offsets add up.
    /// </summary>
    private static T Add<T>(GComponent parent, T child, float x, float y, float w, float h) where T : GObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    // A dialog card with a title, rich text, an icon, a button, a grayed row and a clipped list.
    private void BuildScene()
    {
        var card = Add(_root, new GComponent { Name = "card" }, 60, 240, 600, 800);
        var bg = Add(card, new GGraph(), 0, 0, 600, 800);
        bg.DrawRoundRect(600, 800, new SKColor(0xF6, 0xF7, 0xFB), 36);
        bg.Shadow = new DropShadow(0, 12, 24, new SKColor(0, 0, 0, 90));
        // The ribbon starts 36 units above the card's top edge, which shows that a component
        // without ClipContent lets its children draw outside its box.
        var ribbon = Add(card, new GGraph(), 60, -36, 480, 96);
        ribbon.DrawRoundRect(480, 96, SKColors.White, 28);
        ribbon.Gradient = (new SKColor(0x4D, 0xA3, 0xFF), new SKColor(0x2D, 0x6F, 0xE0));
        // With automatic sizing off, the field keeps its 480 by 96 box, which gives the centred
        // alignment something to centre in.
        var title = Add(card, new GTextField { AutoSize = AutoSizeType.None }, 60, -36, 480, 96);
        title.Style = new TextStyle { Size = 56, Bold = true, Color = SKColors.White, Align = TextAlign.Center, VAlign = VerticalAlign.Middle };
        title.Text = "Settings";
        var body = Add(card, new GRichTextField { AutoSize = AutoSizeType.None }, 40, 100, 520, 140);
        body.Style = body.Style with { Size = 32, Color = new SKColor(0x2B, 0x2F, 0x4A), Align = TextAlign.Center };
        body.Text = "Clear [color=#FF5A6A]two lines[/color] at once for a [size=44]bonus[/size]!";
        var coin = Add(card, new GImage(), 268, 250, 64, 64);
        coin.Url = "art/icons/coin.svg";
        var row = Add(card, new GComponent { Name = "row" }, 40, 340, 520, 88);
        var pill = Add(row, new GGraph(), 0, 0, 520, 88);
        pill.DrawRoundRect(520, 88, new SKColor(0x43, 0xD1, 0x7A), 28);
        var rowText = Add(row, new GTextField { AutoSize = AutoSizeType.None }, 0, 0, 520, 88);
        rowText.Style = new TextStyle { Size = 40, Bold = true, Color = SKColors.White, Align = TextAlign.Center, VAlign = VerticalAlign.Middle };
        rowText.Text = "Locked";
        // Only the row is grayed, so its green pill has to lose its colour while the rest of the
        // card keeps it.
        row.Grayed = true;
        var list = Add(card, new GComponent { Name = "list", ClipContent = true }, 40, 460, 520, 300);
        for (var i = 0; i < 6; i++)
        {
            // The tops fall at -40, 40, 120, 200, 280 and 360 in a list 300 high. The first and
            // fifth items are cut by the edges, and the sixth lies wholly below.
            var item = Add(list, new GGraph(), 0, i * 80 - 40, 520, 70);
            item.DrawRoundRect(520, 70, TestColors.BlockColors[i], 16);
        }
        // Added to the root beside the card, so the scene has two top-level objects.
        var faded = Add(_root, new GGraph(), 300, 1100, 120, 120);
        faded.DrawEllipse(120, 120, new SKColor(0xFF, 0xD1, 0x3C));
        faded.Alpha = 0.5f;
    }

    private SKBitmap Frame()
    {
        using var renderer = new UIRenderer();
        return RenderKit.Render(720, 1280, c =>
        {
            RenderKit.Background(c, new SKRect(0, 0, 720, 1280));
            renderer.Render(c, _root);
        });
    }

    [Fact]
    public void A_scene_draws_as_its_reference_and_the_same_twice()
    {
        BuildScene();
        using var first = Frame();
        using var second = Frame();
        // Compared byte for byte across two separate renderers: a picture that varied between runs
        // would make the reference comparison below unreliable.
        Assert.Equal(first.Bytes, second.Bytes);
        GoldenImage.AssertMatches(first, "renderer-scene");
        Assert.DoesNotContain(_sink.Lines, l => l.Level == LogLevel.Error);
    }

    // Each drawing of a grayed subtree is grayed on its own; it must look as the whole subtree drawn in
    // colour and grayed at once through one layer, overlaps, translucency, tints, shadows and text included.
    [Fact]
    public void A_grayed_subtree_looks_as_its_colours_grayed_through_one_layer()
    {
        BuildScene();
        var card = (GComponent)_root.GetChild("card")!;
        // Lies partly over the first coin, so a tinted and an untinted image overlap.
        var tinted = Add(card, new GImage(), 200, 250, 64, 64);
        tinted.Url = "art/icons/coin.svg";
        tinted.Color = new SKColor(0x40, 0xC0, 0xFF);
        // Both gradient ends and the shadow are translucent, so what lies beneath shows through.
        // Graying each drawing alone must still blend to the same result.
        var over = Add(card, new GGraph(), 20, 20, 300, 200);
        over.DrawRoundRect(300, 200, new SKColor(0xFF, 0x30, 0x60, 0x90), 30);
        over.Gradient = (new SKColor(0xFF, 0x30, 0x60, 0x90), new SKColor(0x30, 0xFF, 0x60, 0x50));
        over.Shadow = new DropShadow(4, 8, 12, new SKColor(0x20, 0x00, 0x60, 140));
        var drawn = Add(card, new GGraph(), 400, 40, 120, 120);
        // The drawer uses its own coloured paint and takes no account of graying, so the renderer
        // has to gray what it draws.
        drawn.CustomDraw = (c, g) =>
        {
            using var paint = new SKPaint { Color = new SKColor(0x10, 0xE0, 0x40, 0xC0), IsAntialias = true };
            c.DrawCircle(60, 60, 50, paint);
        };
        // Drawn while the two top-level objects are still in colour; it must come before Grayed is
        // set on them. The background is painted outside the layer and keeps its colour, and the
        // filter takes effect when the layer is restored.
        using var reference = RenderKit.Render(720, 1280, c =>
        {
            using var renderer = new UIRenderer();
            using var gray = new SKPaint { ColorFilter = Draw.Grayscale };
            RenderKit.Background(c, new SKRect(0, 0, 720, 1280));
            c.SaveLayer(gray);
            renderer.Render(c, _root);
            c.Restore();
        });
        foreach (var child in _root.Children) child.Grayed = true;
        using var grayed = Frame();
        var worst = 0;
        var a = reference.GetPixelSpan();
        var b = grayed.GetPixelSpan();
        // Walks the raw bytes, one per channel, and keeps the largest gap. Both bitmaps are 720 by
        // 1280, so the spans have equal length. Up to 3 levels are allowed for rounding, as the
        // two ways round at different steps.
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        Assert.InRange(worst, 0, 3);
    }

    [Fact]
    public void Grayed_objects_lose_their_colour_and_hidden_or_clipped_ones_are_not_drawn()
    {
        BuildScene();
        using var bitmap = Frame();
        // The sum is card plus row plus a small inset, giving (140, 590): inside the pill and to
        // the left of its centred text.
        var locked = bitmap.GetPixel(100 + 40, 240 + 340 + 10);
        Assert.InRange(Math.Abs(locked.Red - locked.Green), 0, 3);
        Assert.InRange(Math.Abs(locked.Green - locked.Blue), 0, 3);

        using var renderer = new UIRenderer();
        // Only the draw counts are read from here on, so this canvas is just somewhere to draw.
        using var canvas = new SKCanvas(new SKBitmap(720, 1280));
        renderer.Render(canvas, _root);
        var all = renderer.DrawnCount;
        ((GComponent)_root.GetChild("card")!).GetChild("row")!.Visible = false;
        renderer.Render(canvas, _root);
        // Hiding the row removes three drawings: the row itself, its pill and its text.
        Assert.Equal(all - 3, renderer.DrawnCount);
        // A list row moved wholly above the clipped list is skipped; the last row already lies below it.
        var list = (GComponent)((GComponent)_root.GetChild("card")!).GetChild("list")!;
        // At -100 with a height of 70 the item ends at -30, above the clip. It counted before
        // because it reached from -40 to 30.
        list.GetChildAt(0)!.Y = -100;
        renderer.Render(canvas, _root);
        Assert.Equal(all - 4, renderer.DrawnCount);
    }

    /// <summary>
    /// The cases are full scale, a smaller window, and colours that let the white ground show
    /// through.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 255)]
    [InlineData(450, 800, 255)]
    [InlineData(720, 1280, 200)]
    public void A_large_gradient_draws_its_colours_at_any_window_size(int w, int h, byte alphaOfColours)
    {
        _root.SetScreenSize(w, h);
        var ground = Add(_root, new GGraph(), 0, 0, 720, 1280);
        ground.DrawRect(720, 1280, SKColors.White);
        var top = new SKColor(0x1E, 0x24, 0x52, alphaOfColours);
        var bottom = new SKColor(0x2C, 0x3A, 0x78, alphaOfColours);
        ground.Gradient = (top, bottom);
        using var renderer = new UIRenderer();
        using var bitmap = RenderKit.Render(w, h, c =>
        {
            c.Clear(SKColors.White);
            renderer.Render(c, _root);
        });
        // Sampled a few pixels in from the ends, where the gradient has barely moved from its end
        // colours.
        var near = bitmap.GetPixel(w / 2, 2);
        var far = bitmap.GetPixel(w / 2, h - 3);
        var expectedTop = Blend(top);
        Assert.InRange(near.Red, expectedTop.Red - 3, expectedTop.Red + 3);
        Assert.InRange(near.Blue, expectedTop.Blue - 3, expectedTop.Blue + 3);
        // Blue rises from 82 at the top to 120 at the bottom, so the lower pixel must be bluer,
        // also after blending with white.
        Assert.True(far.Blue > near.Blue, $"{near} -> {far}");

        // Gives the colour as it looks over white. Red 30 at alpha 200 becomes 30 × 0.784 + 255 ×
        // 0.216, about 79; at alpha 255 it stays 30.
        static SKColor Blend(SKColor c)
        {
            var a = c.Alpha / 255f;
            byte Mix(byte v) => (byte)MathF.Round(v * a + 255 * (1 - a));
            return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue));
        }
    }

    /// <summary>
    /// The first window leaves margins at the sides, the second above and below. The third repeats
    /// the first without relations, so the relations alone decide whether the margins are covered.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, Relation.Width | Relation.Height, true)]
    [InlineData(400, 960, Relation.Width | Relation.Height, true)]
    [InlineData(1280, 800, Relation.None, false)]
    public void A_full_cover_graph_reaches_the_margins_of_a_window_of_another_shape(int w, int h, Relation relations, bool reaches)
    {
        _root.SetScreenSize(w, h);
        // A dialog's dimming inside its window, the window scaled as an opening transition leaves it.
        var window = Add(_root, new GComponent(), 0, 0, 720, 1280);
        // Scaled about its top left, the window ends at 1280 × 0.9 = 1152 units. Without the
        // stretch even the sample at the bottom centre stays empty, though it lies within the
        // design.
        window.SetScale(0.9f, 0.9f);
        var dim = Add(window, new GGraph(), 0, 0, 720, 1280);
        dim.DrawRect(720, 1280, SKColors.Red);
        dim.Relations = relations;
        var card = Add(window, new GGraph(), 200, 500, 320, 280);
        card.DrawRect(320, 280, SKColors.White);
        using var renderer = new UIRenderer();
        using var bitmap = RenderKit.Render(w, h, c => renderer.Render(c, _root));

        // The points are near the top left corner, the right edge and the bottom edge. No
        // background is painted, so an uncovered pixel reads as Empty.
        foreach (var (x, y) in new[] { (1, 1), (w - 2, h / 2), (w / 2, h - 2) })
            Assert.Equal(reaches ? SKColors.Red : SKColors.Empty, bitmap.GetPixel(x, y));
        // The card keeps its place in the centred design.
        var centre = _root.DesignToScreen(card.LocalToGlobal(new System.Numerics.Vector2(160, 140)));
        Assert.Equal(SKColors.White, bitmap.GetPixel((int)centre.X, (int)centre.Y));
    }

    /// <summary>
    /// Over black, the red channel shows the opacity directly: 255 × 0.6 = 153.
    /// </summary>
    [Theory]
    [InlineData(1f, 255)]
    [InlineData(0.6f, 153)]
    [InlineData(0f, 0)]
    public void Custom_drawn_content_fades_with_its_graph(float alpha, int red)
    {
        var host = Add(_root, new GGraph(), 100, 100, 50, 50);
        // Paints opaque red whatever the graph's alpha, so the fading has to come from the
        // renderer. The coordinates are local: (0, 0) here is (100, 100) in the root.
        host.CustomDraw = (c, g) =>
        {
            using var paint = new SKPaint { Color = SKColors.Red };
            c.DrawRect(0, 0, g.Width, g.Height, paint);
        };
        host.Alpha = alpha;
        using var renderer = new UIRenderer();
        using var bitmap = RenderKit.Render(720, 1280, c =>
        {
            c.Clear(SKColors.Black);
            renderer.Render(c, _root);
        });
        Assert.InRange(bitmap.GetPixel(125, 125).Red, red - 2, red + 2);
    }

    [Fact]
    public void A_pressed_button_is_drawn_sunk_without_moving_its_layout()
    {
        var button = Add(_root, new GButton(), 200, 600, 300, 100);
        var face = Add(button, new GGraph(), 0, 0, 300, 100);
        face.DrawRoundRect(300, 100, SKColors.Red, 28);
        var scene = new SceneRunner(_root, _log, e => _root.HandleInput(e), () => _root.Update(1 / 60f));
        // A press at the button's centre with no release, so the button is still held when the
        // frame is drawn.
        _root.HandleInput(InputEvent.Begin(350, 650));
        // Gives the press ten steps to take effect before the picture is taken.
        scene.Step(10);
        using var bitmap = Frame();
        Assert.Equal(600, button.Y);
        // The face sinks by the lip: the pixel just above the bottom edge now lies inside the red face.
        Assert.Equal(SKColors.Red, bitmap.GetPixel(350, 703));
        // At rest the face covers rows 600 to 700. Red at 703 and none at 601 together show that
        // the whole face moved down and did not just grow.
        Assert.NotEqual(SKColors.Red, bitmap.GetPixel(350, 601));
    }
}
