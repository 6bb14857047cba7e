/*
 * Checks when UIRenderer asks for a new frame and when it draws a subtree from a kept picture. The
 * constructor builds one small tree, a panel with a shadowed card and a nested tile, and the tests
 * change it between calls to Frame. Drawing a frame is what settles NeedsRender, so the order is
 * draw, change, ask, draw again. One renderer serves the whole test, because its memory of earlier
 * frames is the thing under test.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>What the renderer skips and keeps: frames that show nothing new, cached subtree pictures, bounded grey layers.</summary>
[Collection("UI")]
public sealed class RedrawTests : IDisposable
{
    private readonly Logger _log = new();
    private readonly GRoot _root;
    private readonly UIRenderer _renderer = new();
    private readonly GComponent _panel;
    private readonly GGraph _tile;
    private readonly GComponent _inner;

    /// <summary>
    /// Runs anew for each test case, so changes do not leak between cases. The tile's top left
    /// lands at 100 + 40 = 140 across and 200 + 40 = 240 down in the root.
    /// </summary>
    public RedrawTests()
    {
        _root = GRoot.Create(RenderKit.Assets(_log), _log, 720, 1280);
        _panel = Add(_root, new GComponent { Name = "panel" }, 100, 200, 400, 300);
        var card = Add(_panel, new GGraph(), 0, 0, 400, 300);
        card.DrawRoundRect(400, 300, new SKColor(0x2C, 0x3A, 0x78), 24);
        card.Shadow = new DropShadow(0, 8, 16, new SKColor(0, 0, 0, 120));
        _inner = Add(_panel, new GComponent { Name = "inner" }, 40, 40, 100, 100);
        _tile = Add(_inner, new GGraph(), 0, 0, 100, 100);
        _tile.DrawRoundRect(100, 100, new SKColor(0xFF, 0x5A, 0x5F), 12);
        // Two pages are needed so that selecting index 1 is a real change. No object is tied to
        // the controller, so the page switch alone must make a frame due.
        _inner.AddController(new Controller("c", "a", "b"));
    }

    public void Dispose()
    {
        _renderer.Dispose();
        // The tween manager is static, so a tween left running would carry on into the next test.
        GTween.Manager.Clear();
    }

    private static T Add<T>(GComponent parent, T child, float x, float y, float w, float h) where T : GObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    /// <summary>
    /// Draws at the root's current screen size, so the bitmap grows or shrinks after SetScreenSize.
    /// The caller owns the bitmap and must dispose it.
    /// </summary>
    private SKBitmap Frame() => RenderKit.Render(_root.ScreenWidth, _root.ScreenHeight, c => _renderer.Render(c, _root));

    /// <summary>
    /// Pairs the text shown on failure with a change. The property is static and has no tree of its
    /// own, so each action receives the test instance and reaches its private fields. Each change
    /// must differ from the state built by the constructor. Invalidate covers content whose change
    /// no property shows.
    /// </summary>
    public static TheoryData<string, Action<RedrawTests>> Changes => new()
    {
        { "a deep child moves", t => t._tile.X += 1 },
        { "a deep child's colour", t => t._tile.Color = SKColors.Yellow },
        { "a child is hidden", t => t._tile.Visible = false },
        { "a controller's page", t => t._inner.GetController("c")!.SelectedIndex = 1 },
        { "a child is added", t => t._inner.AddChild(new GGraph()) },
        { "a child is removed", t => t._inner.RemoveChild(t._tile) },
        { "a custom drawing changed", t => t._tile.Invalidate() },
        { "the screen's size", t => t._root.SetScreenSize(450, 800) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_due_after_a_change_anywhere_in_the_tree_and_not_before(string what, Action<RedrawTests> change)
    {
        Assert.True(_renderer.NeedsRender(_root), "nothing drawn yet");
        using (Frame()) { }
        // An update with no tween running must not make a frame due by itself.
        _root.Update(1 / 60f);
        Assert.False(_renderer.NeedsRender(_root), "an unchanged tree");
        change(this);
        Assert.True(_renderer.NeedsRender(_root), what);
        using (Frame()) { }
        Assert.False(_renderer.NeedsRender(_root), what + ", once drawn");
    }

    [Fact]
    public void Frames_keep_coming_while_a_tween_runs_and_stop_when_it_ends()
    {
        using (Frame()) { }
        // A tween of 0.2 seconds in steps of 1/60 takes 12 updates. The range of 12 to 14 below
        // leaves room for a frame or two at the ends.
        _tile.TweenMoveX(60, 0.2f);
        var due = 0;
        for (var i = 0; i < 30; i++)
        {
            _root.Update(1 / 60f);
            // Skipping the draw when nothing is due lets the count stop with the tween, although
            // the loop runs on to 30 updates.
            if (!_renderer.NeedsRender(_root)) continue;
            due++;
            using (Frame()) { }
        }
        Assert.InRange(due, 12, 14);
        Assert.Equal(60, _tile.X);
        Assert.False(_renderer.NeedsRender(_root));
    }

    /// <summary>
    /// Draws the same circle each time, so IsAnimating is the sole sign to the renderer that more
    /// frames are wanted.
    /// </summary>
    private sealed class Spinner : ICustomDraw
    {
        public bool Moving { get; set; } = true;
        public bool IsAnimating => Moving;
        public void Draw(SKCanvas canvas, GGraph graph) => canvas.DrawCircle(10, 10, 5, new SKPaint());
    }

    [Fact]
    public void A_drawer_that_moves_on_its_own_keeps_frames_coming_until_it_rests()
    {
        var spinner = new Spinner();
        Add(_root, new GGraph { CustomDrawer = spinner }, 0, 0, 20, 20);
        using (Frame()) { }
        // A frame was just drawn and the tree has not changed since, so the answer can come only
        // from the drawer.
        Assert.True(_renderer.NeedsRender(_root));
        spinner.Moving = false;
        // The flag was turned off without invalidating the graph. One more frame is drawn, and
        // then frames stop.
        using (Frame()) { }
        Assert.False(_renderer.NeedsRender(_root));
    }

    // Anti-aliased edges may round a few levels apart in a picture; anything more is a real difference.
    private const int EdgeTolerance = 8;

    /// <summary>
    /// Returns the largest gap in any one channel of any pixel, alpha included. Green 10 against 18
    /// with all else equal gives 8, which still passes. The loops run over the first bitmap, so
    /// both must have the same size.
    /// </summary>
    private static int MaxDifference(SKBitmap a, SKBitmap b)
    {
        var max = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = Math.Max(Math.Abs(p.Alpha - q.Alpha), Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
                max = Math.Max(max, d);
            }
        return max;
    }

    /// <summary>
    /// The cases are scale 1, scale 0.625, and an offset of 0.3 units that puts the panel between
    /// whole pixels.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f)]
    [InlineData(450, 800, 0f)]
    [InlineData(450, 800, 0.3f)]
    public void A_cached_subtree_looks_as_drawn_and_follows_its_changes_and_the_scale(int width, int height, float subPixel)
    {
        _root.SetScreenSize(width, height);
        _panel.X += subPixel;
        // Has to be drawn before caching is turned on, as it is the picture the cached frames are
        // compared with.
        using var direct = Frame();
        _panel.CacheAsImage = true;
        using var cached = Frame();
        // The count belongs to the latest frame and is not a running total. One means the panel
        // came from its picture in the very first cached frame.
        Assert.Equal(1, _renderer.CopiedCount);
        Assert.InRange(MaxDifference(direct, cached), 0, EdgeTolerance);

        // A copy of the picture when nothing changed, a new picture when a child did.
        using (var again = Frame()) Assert.InRange(MaxDifference(direct, again), 0, EdgeTolerance);
        _tile.Color = SKColors.Yellow;
        // After a change the subtree may be drawn directly for a while, so unchanged frames are
        // run until a picture is used again.
        for (var i = 0; i < 25; i++)
            using (Frame()) { }
        using var changed = Frame();
        Assert.Equal(1, _renderer.CopiedCount);
        // Global points are in design units, so the scale turns them into pixels. The tile's
        // centre (190, 290) becomes (118.75, 181.25) at 450 by 800. No margin is added because
        // these windows have the shape of the design.
        var inTile = _tile.LocalToGlobal(new System.Numerics.Vector2(50, 50)) * _root.ContentScale;
        Assert.Equal(SKColors.Yellow, changed.GetPixel((int)inTile.X, (int)inTile.Y));

        // Another scale is drawn afresh at that scale.
        _root.SetScreenSize(width * 2, height * 2);
        // No settling frames are run here: a change of scale must give a picture at the new size
        // within this one frame.
        using var bigger = Frame();
        inTile = _tile.LocalToGlobal(new System.Numerics.Vector2(50, 50)) * _root.ContentScale;
        Assert.Equal(SKColors.Yellow, bigger.GetPixel((int)inTile.X, (int)inTile.Y));
        Assert.Equal(1, _renderer.CopiedCount);
    }

    [Fact]
    public void A_subtree_that_keeps_changing_is_drawn_directly_until_it_settles()
    {
        _panel.CacheAsImage = true;
        using (Frame()) Assert.Equal(1, _renderer.CopiedCount);
        for (var i = 0; i < 5; i++)
        {
            // A change before each draw would make a kept picture stale at once, so keeping one
            // would cost more than it saves.
            _tile.X += 1;
            using (Frame()) { }
        }
        Assert.Equal(0, _renderer.CopiedCount);
        // The 25 quiet frames are enough for caching to resume; the test does not pin the exact
        // number needed.
        for (var i = 0; i < 25; i++)
            using (Frame()) { }
        Assert.Equal(1, _renderer.CopiedCount);
    }

    [Fact]
    public void A_greyed_subtree_is_grey_out_to_its_children_and_shadows_beyond_its_box()
    {
        // The child hangs outside the panel's box: the grey layer must still cover it.
        var outside = Add(_panel, new GGraph(), 420, 320, 60, 60);
        outside.DrawRect(60, 60, new SKColor(0xFF, 0x20, 0x20));
        _panel.Grayed = true;
        using var frame = Frame();
        // The first point lies in the outside child, past the panel's 400 by 300 box. The second
        // lies in the red tile, which covers 40 to 140 both ways.
        foreach (var (x, y) in new[] { (450f, 350f), (90f, 90f) })
        {
            // The root is 720 by 1280, so the scale is 1 with no margins and global points serve
            // as pixel positions.
            var p = _panel.LocalToGlobal(new System.Numerics.Vector2(x, y));
            var c = frame.GetPixel((int)p.X, (int)p.Y);
            Assert.True(Math.Abs(c.Red - c.Green) <= 1 && Math.Abs(c.Green - c.Blue) <= 1, $"({x},{y}) is {c}");
        }
    }
}
