/*
 * Draws one small scene in two ways and compares the pixels. One renderer works through a kept
 * frame that redraws only what changed, and the other draws the whole tree into a fresh bitmap as
 * the reference. The constructor builds a badge, a tile and an overlay with a movable dot. A test
 * first updates once to fill the frame, then changes something, updates again and looks at the
 * reported damage and the difference between the pictures.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>
/// A kept frame brought up to date region by region: it must be the frame drawn whole, pixel for pixel, where
/// a region's edge would cut a curve and where an overlay moves over the screen.
/// </summary>
[Collection("UI")]
public sealed class KeptFrameTests : IDisposable
{
    private readonly Logger _log = new();
    private readonly GRoot _root;
    private readonly UIRenderer _renderer = new();
    private readonly UIRenderer _wholeRenderer = new();
    private readonly KeptFrame _kept;
    private readonly SKBitmap _frame;
    private readonly SKCanvas _canvas;
    private readonly GGraph _tile;
    private readonly GGraph _badge;
    private readonly Dot _dot = new();
    private readonly GGraph _overlay;

    public KeptFrameTests()
    {
        _root = GRoot.Create(RenderKit.Assets(_log), _log, 720, 1280);
        // A gold badge with a white rim; the tile's changes reach (with room for shadows) into its top half.
        _badge = Add(new GGraph(), 500, 40, 48, 48);
        _badge.DrawEllipse(48, 48, new SKColor(0xFF, 0xC8, 0x3D), 3, SKColors.White);
        _tile = Add(new GGraph(), 380, 100, 100, 100);
        _tile.DrawRoundRect(100, 100, new SKColor(0x4D, 0xA3, 0xFF), 18);
        // Added last, so it ends the root's child list. It covers the whole screen, but its drawer
        // reports only the small box round the dot as its bounds.
        _overlay = Add(new GGraph { CustomDrawer = _dot, Overlay = true }, 0, 0, 720, 1280);
        // Both renderers paint the same background, so a difference in pixels can come only from
        // how the tree was drawn.
        _renderer.Ground = Ground;
        _wholeRenderer.Ground = Ground;
        _wholeRenderer.KeepBackdrop = false;
        _kept = new KeptFrame(_renderer);
        _frame = new SKBitmap(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        _canvas = new SKCanvas(_frame);
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _frame.Dispose();
        _kept.Dispose();
        _renderer.Dispose();
        _wholeRenderer.Dispose();
        // The tween manager is static and outlives the instance, so tweens left in it would run on
        // into later tests.
        GTween.Manager.Clear();
    }

    private T Add<T>(T child, float x, float y, float w, float h) where T : GObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        _root.AddChild(child);
        return child;
    }

    private static void Ground(SKCanvas canvas) => canvas.Clear(new SKColor(0x14, 0x18, 0x3A));

    private sealed class Dot : ICustomDraw
    {
        private readonly SKPaint _paint = new() { IsAntialias = true, Color = new SKColor(255, 240, 200, 220) };
        public float X = 300, Y = 300;
        public bool IsAnimating => false;
        public void Draw(SKCanvas canvas, GGraph graph) => canvas.DrawCircle(X, Y, 10.5f, _paint);
        /// <summary>
        /// The box reaches 12 from the centre for a radius of 10.5, which leaves 1.5 for the
        /// smoothed edge. A tighter box would leave traces of the old dot behind when it moves.
        /// </summary>
        public SKRect? Bounds(GGraph graph) => new SKRect(X - 12, Y - 12, X + 12, Y + 12);
    }

    /// <summary>
    /// The dot's position is held in plain fields and it reports no animation, so the overlay has
    /// to be invalidated by hand for the move to be seen.
    /// </summary>
    private void MoveDot(float dx, float dy)
    {
        _dot.X += dx;
        _dot.Y += dy;
        _overlay.Invalidate();
    }

    private void Update() => _kept.Update(_canvas, _root, whole: false);

    private int WorstDifference() => WorstDifference(_frame);

    /// <summary>
    /// Gives the largest difference in any red, green or blue value over all pixels, so 0 means the
    /// same colours everywhere; alpha is not compared. GetPixel hands back colours whatever the
    /// bitmap's channel order, which lets one method serve both frame formats.
    /// </summary>
    private int WorstDifference(SKBitmap frame)
    {
        using var whole = RenderKit.Render(720, 1280, c => _wholeRenderer.Render(c, _root));
        var worst = 0;
        for (var y = 0; y < 1280; y++)
            for (var x = 0; x < 720; x++)
            {
                var p = frame.GetPixel(x, y);
                var q = whole.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
            }
        return worst;
    }

    /// <summary>
    /// Static data exists before any test instance, so each step takes the instance to act on. The
    /// first overlay step carries the dot from (300, 300) to (523, 55), inside the badge's box of
    /// 500 to 548 by 40 to 88. The tile moves by fractions of a pixel, so its edges fall between
    /// pixels.
    /// </summary>
    public static TheoryData<string, Action<KeptFrameTests>> Steps => new()
    {
        { "the tile beside the badge changes colour", t => t._tile.Color = new SKColor(0xFF, 0x5A, 0x5F) },
        { "the tile moves under the badge", t => t._tile.SetXY(t._tile.X + 37.5f, t._tile.Y - 21.25f) },
        { "the overlay moves over the badge", t => t.MoveDot(223, -245) },
        { "the overlay moves while the tile changes", t =>
            {
                t.MoveDot(-40, 60);
                t._tile.Alpha = 0.5f;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_kept_frame_brought_up_to_date_is_the_frame_drawn_whole(string what, Action<KeptFrameTests> step)
    {
        Update();
        // Null after the first update stands for a frame drawn whole. Later updates must report a
        // rectangle narrower than 400 of the 720, or the comparison would not exercise partial
        // drawing.
        Assert.Null(_kept.LastChanged);
        for (var i = 0; i < 3; i++)
        {
            step(this);
            Update();
            Assert.NotNull(_kept.LastChanged);
            Assert.True(_kept.LastChanged!.Value.Width < 400, what + ": drawn in part");
            Assert.Equal(0, WorstDifference());
        }
    }

    [Theory]
    [InlineData("the tile beside the badge changes colour")]
    [InlineData("the tile moves under the badge")]
    public void A_kept_frame_in_the_windows_pixel_order_with_nothing_over_the_tree_is_the_frame_drawn_whole(string what)
    {
        // Skia's fast blitters, into its own order, smooth the badge's rim apart under a region's clip: the
        // tree is drawn into the kept picture in RGBA and copied.
        _root.RemoveChild(_overlay);
        _kept.ThroughPicture = true;
        using var frame = new SKBitmap(new SKImageInfo(720, 1280, BlockDuo.Engine.Render.Draw.WindowColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        // Attribute arguments must be constants, so the test receives only the step's name and
        // finds the action in the shared table.
        var step = Steps.First(row => (string)row[0] == what)[1] as Action<KeptFrameTests>;
        _kept.Update(canvas, _root, whole: false);
        for (var i = 0; i < 3; i++)
        {
            step!(this);
            _kept.Update(canvas, _root, whole: false);
            Assert.NotNull(_kept.LastChanged);
            Assert.True(_kept.LastChanged!.Value.Width < 400, what + ": drawn in part");
            Assert.Equal(0, WorstDifference(frame));
        }
    }

    [Fact]
    public void A_region_whose_edge_would_cut_a_curve_takes_the_curve_whole()
    {
        Update();
        _tile.Color = SKColors.Yellow;
        Update();
        // The tile ends at x 480 and begins at y 100, clear of the badge, so only the room left
        // round the change reaches it. The region must then grow to hold the full 48 by 48 box,
        // not cut through the rim.
        var region = _kept.Damage.Region;
        var at = _badge.LocalToGlobal(System.Numerics.Vector2.Zero);
        var badge = new SKRectI((int)at.X, (int)at.Y, (int)at.X + 48, (int)at.Y + 48);
        Assert.True(region.Contains(badge), "the badge is drawn again whole");
    }

    [Fact]
    public void An_overlay_that_moves_copies_back_what_is_under_it_and_draws_nothing_else()
    {
        Update();
        MoveDot(20, 0);
        Update();
        Assert.True(_kept.Damage.Region.IsEmpty, "nothing under the overlay is drawn again");
        // The dot's box was 288 to 312 both ways and its left and right edges move by 20 to 308
        // and 332, so old and new together span 288 to 332. The one object drawn is the overlay.
        Assert.Equal(new SKRectI(288, 288, 332, 312), _kept.LastChanged);
        Assert.Equal(1, _renderer.DrawnCount);
        Assert.Equal(0, WorstDifference());

        // Another object drawn above the overlay makes it an ordinary object again, drawn in its place.
        var top = Add(new GGraph(), 600, 600, 40, 40);
        top.DrawRect(40, 40, SKColors.Orange);
        MoveDot(0, 30);
        Update();
        Assert.Equal(0, WorstDifference());
        // An index equal to the child count means that no overlay ends the list any more.
        Assert.Equal(_root.NumChildren, UIRenderer.OverlayStart(_root));
    }
}
