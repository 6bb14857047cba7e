/*
 * Renders one object tree with two renderers and compares the results: _renderer may copy its kept
 * picture, while _direct has that turned off and serves as the reference. The constructor builds a
 * game with a board and a piece, covered by a dialog with a translucent dim and a card. Settle
 * draws frames until the picture can be in use, then returns the worst pixel difference. The tests
 * also read the renderer's counters, because equal pixels alone do not prove that a copy was made.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>
/// The backdrop: what lies before the first object that moved lately, kept as one picture of the screen. A
/// frame that copies it must look exactly as one drawn object by object, and follow every change.
/// </summary>
[Collection("UI")]
public sealed class BackdropTests : IDisposable
{
    private readonly Logger _log = new();
    private readonly GRoot _root;
    private readonly UIRenderer _renderer = new() { Ground = Ground };
    private readonly UIRenderer _direct = new() { Ground = Ground, KeepBackdrop = false };
    private readonly GGraph _board;
    private readonly GGraph _piece;
    private readonly GComponent _dialog;
    private readonly GGraph _dim;

    public BackdropTests()
    {
        _root = GRoot.Create(RenderKit.Assets(_log), _log, 720, 1280);
        var game = Add(_root, new GComponent { Name = "game" }, 0, 0, 720, 1280);
        _board = Add(game, new GGraph { Name = "board" }, 40, 200, 640, 640);
        _board.DrawRoundRect(640, 640, new SKColor(0x23, 0x2A, 0x5A), 28);
        _board.Shadow = new DropShadow(0, 12, 24, new SKColor(0, 0, 0, 140));
        // The fractional position puts the edges between pixels, so a copy that was shifted or
        // resampled would show up in the comparison.
        _piece = Add(game, new GGraph { Name = "piece" }, 120.5f, 300.25f, 80, 80);
        _piece.DrawRoundRect(80, 80, new SKColor(0xFF, 0x5A, 0x5F), 12);
        _dialog = Add(_root, new GComponent { Name = "dialog" }, 0, 0, 720, 1280);
        _dim = Add(_dialog, new GGraph { Name = "dim" }, 0, 0, 720, 1280);
        // Alpha 0x99 is 153 of 255, or 60%, so changes to the game beneath still show through the
        // dim.
        _dim.DrawRect(720, 1280, new SKColor(0x0B, 0x0E, 0x24, 0x99));
        var card = Add(_dialog, new GGraph { Name = "card" }, 60, 300, 600, 500);
        card.DrawRoundRect(600, 500, SKColors.White, 36);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _direct.Dispose();
        GTween.Manager.Clear();
    }

    private static void Ground(SKCanvas canvas) => canvas.Clear(new SKColor(0x14, 0x18, 0x3A));

    private static T Add<T>(GComponent parent, T child, float x, float y, float w, float h) where T : GObject
    {
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    // Frames drawn whole until the tree has rested; the last one's worst channel difference from a frame drawn object by object.
    private int Settle(int frames = 8)
    {
        // Read on each call, since one of the changes resizes the screen.
        var (w, h) = (_root.ScreenWidth, _root.ScreenHeight);
        // All frames but the last are thrown away: the default 8 gives seven to warm up and one to
        // compare. With 1 the loop does not run, and the very next frame is compared.
        for (var i = 0; i < frames - 1; i++)
            using (RenderKit.Render(w, h, c => _renderer.Render(c, _root))) { }
        using var kept = RenderKit.Render(w, h, c => _renderer.Render(c, _root));
        using var drawn = RenderKit.Render(w, h, c => _direct.Render(c, _root));
        var worst = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = kept.GetPixel(x, y);
                var q = drawn.GetPixel(x, y);
                // The largest difference over the four channels and all pixels, so a result of 0
                // means the two frames are identical.
                worst = Math.Max(worst, Math.Max(Math.Abs(p.Alpha - q.Alpha), Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)))));
            }
        return worst;
    }

    /// <summary>
    /// The theory data is static but the tree belongs to an instance, so each change receives the
    /// test object it should act on.
    /// </summary>
    public static TheoryData<string, Action<BackdropTests>> Changes => new()
    {
        { "a piece under the dialog moves", t => t._piece.SetXY(t._piece.X + 90.5f, t._piece.Y + 3) },
        { "the dim fades", t => t._dim.Alpha = 0.4f },
        { "the game is hidden", t => t._board.Visible = false },
        { "the dialog goes", t => t._dialog.Visible = false },
        { "the screen's size", t => t._root.SetScreenSize(450, 800) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_screen_at_rest_is_copied_from_its_backdrop_and_follows_each_change(string what, Action<BackdropTests> change)
    {
        // The picture must be in use before the change; otherwise a stale one could not be noticed
        // afterwards.
        Assert.Equal(0, Settle());
        Assert.True(_renderer.CopiedBackdrop, "the screen at rest is one copy");
        // No end object and nothing drawn: the picture holds the whole tree, so the frame is the
        // copy alone.
        Assert.Null(_renderer.BackdropEnd);
        Assert.Equal(0, _renderer.DrawnCount);
        change(this);
        Assert.Equal(0, Settle());
        Assert.True(_renderer.CopiedBackdrop, what + ": copied again once at rest");
    }

    [Fact]
    public void What_keeps_moving_and_all_above_it_is_drawn_over_the_backdrop()
    {
        Settle();
        for (var i = 0; i < 6; i++)
        {
            // Moving in each of six frames keeps the piece from coming to rest, while the board
            // before it stays still and can remain in the picture.
            _piece.X += 7;
            using (RenderKit.Render(720, 1280, c => _renderer.Render(c, _root))) { }
        }
        Assert.True(_renderer.CopiedBackdrop);
        // The end is the first object left out of the picture; it and what follows are drawn
        // afresh.
        Assert.Same(_piece, _renderer.BackdropEnd);
        // The game (for its place), the piece, the dialog, its dim and its card.
        Assert.Equal(5, _renderer.DrawnCount);
        // A single frame without warm-up compares the mixed state itself, before the piece has
        // rested long enough to join the picture.
        Assert.Equal(0, Settle(1));
    }

    [Fact]
    public void Without_a_ground_or_in_a_clipped_frame_nothing_is_pictured()
    {
        using var bare = new UIRenderer();
        // Eight frames are as many as Settle uses, after which a renderer with a ground does copy,
        // so the lack of a copy here is not for want of frames.
        for (var i = 0; i < 8; i++)
            using (RenderKit.Render(720, 1280, c => bare.Render(c, _root))) { }
        Assert.False(bare.CopiedBackdrop, "nothing lies under the tree to make it opaque");

        using var clipped = new UIRenderer { Ground = Ground };
        for (var i = 0; i < 8; i++)
            using (RenderKit.Render(720, 1280, c =>
            {
                // The clip has to be set before Render, which is then given a canvas already
                // limited to 100 by 100 pixels.
                c.ClipRect(new SKRect(100, 100, 200, 200));
                clipped.Render(c, _root);
            })) { }
        Assert.False(clipped.CopiedBackdrop, "a small region is drawn as it is");
    }
}
