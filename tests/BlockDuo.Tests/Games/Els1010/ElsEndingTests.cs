/*
 * Seeds a MemoryStore with a finished or nearly finished game, starts the app on it, and then taps
 * and drags through the screen while waiting for windows to open and close. Seed has to run before
 * Start, because the app loads board, tray and scores as it starts. The ad counts in _app.Ads and
 * the windows of ElsEndWindows show which way the end sequence went. Release and DragTo play real
 * input events, so pieces are picked up and dropped as in play. Most tests finish by checking that
 * the log stayed clean.
 */
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Games.Els1010;

/// <summary>
/// The end of a block game in the real app: the grey board, the continue offer, the notice, the
/// interstitial and the result card, reached from a stored board and tapped through as a player would.
/// </summary>
public sealed class ElsEndingTests : IDisposable
{
    private readonly MemoryStore _store = new();
    /// <summary>
    /// Stays null until a test calls Start, which is why Dispose allows for null.
    /// </summary>
    private AppRun _app = null!;

    public ElsEndingTests()
    {
        // Both keys must be in the store before the app starts. Without the guide key the guide's
        // scripted board would replace the seeded one.
        _store.SetInt(ElsGuideFlow.GuideKey, 1);
        _store.SetInt(SplashWnd.OnceLoadKey, 1);
    }

    public void Dispose() => _app?.Dispose();

    /// <summary>
    /// These are looked up at each use and not kept, so after Restart they lead to the objects of
    /// the new app.
    /// </summary>
    private Els1010Mgr Mgr => _app.Module<Els1010Mgr>();
    private ElsEndWindows Windows => (ElsEndWindows)Mgr.EndWindows!;
    private Els1010Play Play => Mgr.Play!;
    private ElsBoard Board => Play.Board!;

    private void Start(bool waitForTray = true, AppRunOptions? options = null)
    {
        _app = new AppRun(_store, StartGame.Block, options);
        if (!waitForTray) return;
        // Waits for an open screen and a dealt tray, because tests go on to use Play.Pieces and
        // the current window straight away.
        _app.Scene.WaitUntil(() => Els1010Wnd.Current?.IsOpen() == true && Play.Pieces.Any(p => p != null), 600, "the block screen with a dealt tray");
    }

    private void Restart()
    {
        // The old app goes first, and the new one gets the same store, so it knows only what the
        // first run saved.
        _app.Dispose();
        Start();
    }

    /// <summary>A stored game: the filled cells (x, y), the slot shape codes, the score and the best.</summary>
    private void Seed(Func<int, int, bool> filled, int[] slots, int score = 120, int best = 340)
    {
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                map[x * 8 + y] = filled(x, y) ? (x + y) % 9 * 256 + 2 : 1;
        _store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        // A shorter list leaves the remaining slots unset; with three codes the box, slot 3, stays
        // empty.
        for (var s = 0; s < slots.Length; s++) _store.SetInt(ElsGroupGen.SlotKey(s), slots[s]);
        _store.SetInt(ElsScoreData.ScoreKey, score);
        _store.SetInt(ElsScoreData.BestKey, best);
    }

    /// <summary>
    /// Lets the shape work out its own code, so the tests need not know the kind numbers.
    /// </summary>
    private static int Code<T>(int colour) where T : ElsShape, new() => new T { _Color = colour }.Code;

    // Only single cells would fit the holes of a checkerboard; the tray holds none.
    private static readonly int[] BigPieces = [Code<ShapeSquare2>(4), Code<ShapeSquare3>(3), Code<ShapeLine4>(2), Code<ShapeLine5>(1)];

    /// <summary>
    /// Half of each row and column is filled, so no line is complete, and every hole has filled
    /// cells on all its sides.
    /// </summary>
    private static bool Checkerboard(int x, int y) => (x + y) % 2 == 0;

    [Fact]
    public void A_dead_board_found_at_start_up_runs_the_whole_end_declined_and_replayed()
    {
        // The game ended while the program was closed: its board and tray are what the store holds.
        Seed(Checkerboard, BigPieces);
        Start();

        // Only the filled cells are asked about; the holes need not turn grey.
        _app.Scene.WaitUntil(() => Board._Grid.Cast<ElsUnit>().Where(c => c.State == ElsUnitState.Filled).All(c => c.Grayed), 240, "the grey board");
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        var offer = Windows.Continue!;
        Assert.Equal("Continue", AppRun.TitleOf(offer));
        Assert.Equal("Get 3 single blocks!", offer._DescLabel!.Text);
        Assert.False(offer.Component!.GetChildByPath("_BtmPanel/_CloseBtn")!.Visible);
        // The way out is hidden at first, so the offer cannot be declined by a hasty tap.
        Assert.False(offer._Skip!.Visible);

        // "No, thanks" comes a moment later; it declines.
        _app.Scene.WaitSeconds(ElsContinueWnd.ButtonShowDelay + 0.5f);
        Assert.True(offer._Skip.Visible);
        _app.Tap(offer._Skip);
        _app.WaitOpen(() => Windows.NoMove, "the no-move notice", 120);
        Assert.Equal("No more moves!", (Windows.NoMove!.Component!.GetChild("_Title") as GTextField)!.Text);
        Assert.Equal(0, _app.Ads.Interstitials);

        // Nothing is tapped here: the notice closes by itself, and the interstitial comes between
        // it and the result.
        _app.WaitOpen(() => Windows.Result, "the result card", 300);
        Assert.False(Windows.NoMove.IsOpen());
        Assert.Equal(1, _app.Ads.Interstitials);
        var result = Windows.Result!;
        Assert.Equal("Game Over", AppRun.TitleOf(result));
        // The card's score is read after a wait, because DisplayValue is the number shown at the
        // moment, not the final one.
        _app.Scene.WaitSeconds(2f);
        Assert.Equal(120, (int)result._Score!.DisplayValue);
        Assert.Equal("340", result._History!.Text);
        Assert.False(Windows.Continue!.IsOpen());

        _app.Tap(result._Replay);
        _app.Scene.WaitUntil(() => !result.IsOpen() && Play.Pieces.Take(3).All(p => p is { Used: false }), 300, "a new game");
        // One interstitial came before the card and this second one came with the replay.
        Assert.Equal(2, _app.Ads.Interstitials);
        Assert.Equal(0, Mgr.ScoreData!.Score);
        Assert.All(Board._Grid.Cast<ElsUnit>(), c => Assert.Equal(ElsUnitState.Empty, c.State));
        Assert.True(Play.Touchable);
        _app.AssertCleanLog();
    }

    /// <summary>The three blocks the offer shows carry their colours' marks in colour-blind mode, as the tray's do.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offered_blocks_carry_their_marks_only_in_colour_blind_mode(bool marks)
    {
        Seed(Checkerboard, BigPieces);
        _store.SetInt(BlockPatterns.StoreKey, marks ? 1 : 0);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        _app.Scene.WaitSeconds(1.5f);

        using var frame = _app.Driver.RenderFrame();
        var body = (GComponent)Windows.Continue!.Component!.GetChild("_Body")!;
        for (var i = 0; i < 3; i++)
        {
            var b = body.GetChild("dot" + i)!.GlobalBounds;
            var grey = new List<double>();
            // Only the middle half of the block is sampled each way, which keeps its edges and its
            // surroundings out of the count.
            for (var y = b.Top + b.Height * 0.25f; y < b.Bottom - b.Height * 0.25f; y += 1)
                for (var x = b.Left + b.Width * 0.25f; x < b.Right - b.Width * 0.25f; x += 1)
                {
                    // The bounds are in design units and the frame is in screen pixels, so each
                    // point is converted before it is read.
                    var p = _app.Scene.Root.DesignToScreen(new Vector2(x, y));
                    var c = frame.GetPixel((int)p.X, (int)p.Y);
                    // The usual luma weights turn the colour into a brightness from 0 to 1.
                    grey.Add((0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue) / 255);
                }
            // The median is the block's own shade as long as the mark covers less than half of the
            // area; an average would be pulled towards the mark. Pixels more than 0.2 away from it
            // count as ink: over 10% is a mark, under 2% is none.
            var median = grey.Order().ElementAt(grey.Count / 2);
            var inked = grey.Count(g => Math.Abs(g - median) > 0.2) / (double)grey.Count;
            if (marks) Assert.True(inked > 0.1, $"block {i}: its mark covers {inked:P0} of its middle");
            else Assert.True(inked < 0.02, $"block {i}: {inked:P0} of its middle is marked with the marks off");
        }
    }

    [Fact]
    public void Accepting_deals_three_dots_and_the_next_game_over_goes_straight_to_the_result()
    {
        // A full board: not even the dots fit, so the continue ends in a second game over.
        Seed((_, _) => true, BigPieces, score: 55);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");

        _app.Tap(Windows.Continue!._ContinueAdsBtn);
        _app.Scene.WaitUntil(() => !Windows.Continue.IsOpen(), 60, "the offer to close");
        Assert.Equal(1, _app.Ads.Videos);
        Assert.All(Mgr.Generator!.Slots.Take(3), s => Assert.IsType<ShapeDot>(s));

        _app.WaitOpen(() => Windows.Result, "the result card", 400);
        // The notice was never created and no interstitial ran: a second game over has no offer to
        // decline, so that branch is skipped.
        Assert.Null(Windows.NoMove);
        Assert.Equal(0, _app.Ads.Interstitials);
        Assert.False(Windows.Continue.IsOpen());

        // The card's cross leaves as Home does.
        _app.Tap(Windows.Result!.Component!.GetChildByPath("_BtmPanel/_CloseBtn"));
        _app.Scene.WaitUntil(() => !Windows.Result.IsOpen(), 120, "the card to close");
        // Leaving the card is what brings the interstitial on this path.
        Assert.Equal(1, _app.Ads.Interstitials);
        Assert.Equal(1, _app.Menu.Count(MsgID.OpenMenuWnd));
        Assert.False(Els1010Wnd.Current!.IsOpen());

        // Back in the same run: the same board, and straight to its result.
        MsgCenter.Send(MsgID.Start1010AddOne);
        _app.WaitOpen(() => Windows.Result, "the result again", 400);
        // The used-up continue outlasts going to the menu, because the game itself was not
        // replaced by a new one.
        Assert.False(Windows.Continue.IsOpen());
        _app.AssertCleanLog();
    }

    [Fact]
    public void A_real_video_with_no_load_delay_pays_and_the_game_goes_on()
    {
        // The house network answers a reload at once; it must not overwrite the show's reward.
        Seed(Checkerboard, BigPieces);
        // The options put live ads in place, so the test checks the dots in the tray as proof of
        // the reward and no ad count.
        Start(options: AppRun.LiveAdsAtOnce(_store));
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        // The tap comes only after this wait, to bring the reload and the show together.
        _app.WaitForVideoDueReload();

        _app.Tap(Windows.Continue!._ContinueAdsBtn);
        _app.Scene.WaitUntil(() => !Windows.Continue.IsOpen(), 300, "the offer to close after the video");

        Assert.All(Mgr.Generator!.Slots.Take(3), s => Assert.IsType<ShapeDot>(s));
        _app.AssertCleanLog();
    }

    [Theory]
    [InlineData(false, "a failed video")]
    [InlineData(true, "a video reported twice")]
    public void The_offer_stays_open_until_a_video_is_watched(bool reportTwice, string why)
    {
        Seed(Checkerboard, BigPieces);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        var offer = Windows.Continue!;
        // Made after Start, so that its handler comes behind the app's own. One request then gets
        // two answers: false from _app.Ads, because VideoOk is off, and true from here.
        var twice = reportTwice ? new TwiceAds() : null;
        _app.Ads.VideoOk = false;

        _app.Tap(offer._ContinueAdsBtn);
        _app.Scene.WaitSeconds(1f);
        if (!reportTwice)
        {
            Assert.True(offer.IsOpen(), why);
            // The tray still holds its seeded square, so the failed video paid nothing.
            Assert.IsNotType<ShapeDot>(Mgr.Generator!.Slots[0]);
            // Declining after a failed video still leads on to the result.
            _app.Scene.WaitSeconds(ElsContinueWnd.ButtonShowDelay);
            _app.Tap(offer._Skip);
            _app.WaitOpen(() => Windows.Result, "the result card", 400);
        }
        else
        {
            // The first report (a failure) counts; a second, successful one is ignored.
            Assert.True(offer.IsOpen(), why);
            // Shows that the second answer was really given; otherwise the offer might be open
            // only because nobody reported.
            Assert.Equal(1, twice!.Reports);
        }
        _app.AssertCleanLog();
    }

    /// <summary>Reports a failed video and then, again, a watched one.</summary>
    private sealed class TwiceAds : MsgModule
    {
        public int Reports;

        public TwiceAds() => Register(MsgID.ShowVideo, a =>
        {
            // Counts each request and answers it with true, while the failure before it comes from
            // the app's own ads.
            Reports++;
            ((CallbackArgs)a)._Callback?.Invoke(true);
            return null;
        });
    }

    [Fact]
    public void A_continue_piece_picked_up_during_its_entrance_lands_where_its_preview_shows()
    {
        Seed(Checkerboard, BigPieces);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        _app.Tap(Windows.Continue!._ContinueAdsBtn);
        _app.Scene.WaitUntil(() => !Windows.Continue.IsOpen(), 60, "the offer to close");

        // The dots grow in the middle, then move to the tray; the player takes the third on its way.
        _app.Scene.WaitSeconds(1f);
        var piece = Play.Pieces[2]!;
        var panel = Els1010Wnd.Current!.GamePanel!;
        // Goes from panel coordinates to design units and then to screen pixels, which is what the
        // input events take.
        Vector2 Screen(Vector2 p) => _app.Scene.Root.DesignToScreen(panel.LocalToGlobal(p));
        // The finger goes down on the slot's anchor even though the piece is still on its way
        // there.
        var from = Screen(Play.Layout.Anchors[2]);
        // The cell (1, 0) is a hole of the checkerboard, since 1 + 0 is odd, so a dot fits.
        var to = Screen(ElsFixture.FingerFor(piece, Board.CellPosition(1, 0)));
        _app.Scene.Down(from);
        for (var i = 1; i <= 12; i++)
        {
            // One move is posted per step, so the game handles each point on its own; at i = 12
            // the finger is exactly on the target.
            var p = Vector2.Lerp(from, to, i / 12f);
            _app.Host.Host.PostInput(InputEvent.Move(p.X, p.Y));
            _app.Scene.Step();
        }
        // The finger trembles over the cell until well past the entrance's end.
        for (var i = 0; i < 60; i++)
        {
            // Swings 2 pixels to either side, little enough to stay over the same cell while the
            // piece keeps getting moves.
            _app.Host.Host.PostInput(InputEvent.Move(to.X + (i % 2 == 0 ? 2 : -2), to.Y));
            _app.Scene.Step();
        }
        // Still full size in the hand, its anchor cell over the cell it previews.
        Assert.Equal(1f, piece.Scale);
        Assert.True(Vector2.Distance(piece.AnchorInPanel, Board.CellPosition(1, 0)) < 3, $"the anchor is at {piece.AnchorInPanel}");
        Assert.Equal((1, 0), (piece._Target?._X, piece._Target?._Y));
        _app.Scene.Up(to);
        _app.Scene.WaitSeconds(1f);

        Assert.Equal(ElsUnitState.Filled, Board._Grid[1, 0].State);
        _app.AssertCleanLog();
    }

    [Fact]
    public void A_closed_program_after_a_game_over_never_comes_back_to_a_dead_board()
    {
        Seed(Checkerboard, BigPieces);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        // The program closes while the offer is open and unanswered, so the continue is not used
        // up and the same end must be found again from the saved board and tray.
        Restart();
        _app.WaitOpen(() => Windows.Continue, "the continue offer after the restart");
        Assert.True(Windows.Continue!.IsOpen());
    }

    [Fact]
    public void Passing_the_best_opens_the_new_record_window_once()
    {
        Seed((_, _) => false, [Code<ShapeSquare2>(4), Code<ShapeDot>(1), Code<ShapeDot>(2)], score: 99, best: 100);
        Start();
        _app.Scene.WaitSeconds(0.5f);

        // The square adds 4, which takes the score from 99 to 103 and past the best of 100.
        DragTo(0, 2, 2);
        _app.WaitOpen(() => Windows.NewScore, "the new-record window", 60);
        Assert.Contains(VictorySound, _app.Sounds);
        _app.Scene.WaitUntil(() => !Windows.NewScore!.IsOpen(), 400, "the window to close on its own");

        // The dot raises both score and best to 104. It beats the best again, but the window has
        // had its one showing in this game.
        DragTo(1, 6, 6);
        _app.Scene.WaitSeconds(1f);
        Assert.False(Windows.NewScore!.IsOpen());
        Assert.Equal(104, Mgr.ScoreData!.Best);
        _app.AssertCleanLog();
    }

    [Fact]
    public void The_score_of_the_move_that_sets_the_record_goes_as_the_new_record_window_comes_over_it()
    {
        Seed((x, y) => y == 3 && x > 0, [Code<ShapeDot>(4), Code<ShapeDot>(1), Code<ShapeDot>(2)], score: 99, best: 100);
        Start();
        _app.Scene.WaitSeconds(0.5f);

        // Release is used and not DragTo, whose wait of a second would run past the moment being
        // checked. The dot fills the gap at (0, 3) and completes row 3.
        Release(0, 0, 3);
        _app.Scene.WaitUntil(() => Els1010Wnd.Current!.Scores.Count == 1, 60, "the line's score");
        // Kept before the window opens, because the list no longer holds it afterwards.
        var score = Els1010Wnd.Current!.Scores[0];
        _app.WaitOpen(() => Windows.NewScore, "the new-record window", 60);
        // The window comes in over 0.28 s; the score is gone before it has.
        _app.Scene.WaitSeconds(0.25f);

        Assert.False(score.Showing);
        Assert.Empty(Els1010Wnd.Current.Scores);
        Assert.Equal(110, Mgr.ScoreData!.Best);
    }

    /// <summary>The result card's best and its two chips stand in reading order; its big buttons stay centred.</summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_result_card_reads_in_the_language_s_direction(string lang)
    {
        Seed(Checkerboard, BigPieces);
        _store.SetString(Lang.StoreKey, lang);
        Start();
        _app.WaitOpen(() => Windows.Continue, "the continue offer");
        _app.Scene.WaitSeconds(ElsContinueWnd.ButtonShowDelay + 0.5f);
        _app.Tap(Windows.Continue!._Skip);
        _app.WaitOpen(() => Windows.Result, "the result card", 400);
        _app.Scene.WaitSeconds(1f);

        var body = Windows.Result!.Component!.GetChild<GComponent>("_Body")!;
        float X(string name) => body.GetChild(name)!.GlobalBounds.MidX;
        var rtl = lang == "ar";
        foreach (var (first, then) in new[] { ("_Rank", "_Zan"), ("crown", "_History") })
            Assert.True(rtl ? X(first) > X(then) : X(first) < X(then), $"in {lang} '{first}' at {X(first)} should come before '{then}' at {X(then)}");
        Assert.Equal(body.GlobalBounds.MidX, X("_Replay"), 1);
        Assert.Equal(body.GlobalBounds.MidX, X("_Home"), 1);
    }

    private const string VictorySound = "通用-结束后有新记录";

    /// <summary>Drags a slot's piece onto a cell and lets go, without waiting for what follows.</summary>
    private void Release(int slot, int x, int y)
    {
        var piece = Play.Pieces[slot]!;
        var panel = Els1010Wnd.Current!.GamePanel!;
        Vector2 Screen(Vector2 p) => _app.Scene.Root.DesignToScreen(panel.LocalToGlobal(p));
        var from = Screen(Play.Layout.Anchors[slot]);
        var to = Screen(ElsFixture.FingerFor(piece, Board.CellPosition(x, y)));
        _app.Scene.Down(from);
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(from, to, i / 12f);
            _app.Host.Host.PostInput(InputEvent.Move(p.X, p.Y));
            _app.Scene.Step();
        }
        // No step follows the release, so the caller sees the game from the very moment the finger
        // lifts.
        _app.Scene.Up(to);
    }

    private void DragTo(int slot, int x, int y)
    {
        Release(slot, x, y);
        // Gives the move a second to finish before the test goes on.
        _app.Scene.WaitSeconds(1f);
    }

    [Fact]
    public void An_interrupted_guide_is_never_shown_again()
    {
        // Takes back the key set in the constructor, so this one test starts as a first run.
        _store.DeleteKey(ElsGuideFlow.GuideKey);
        Start();
        Assert.True(Mgr.Game.GuideRunning);
        // The guide is broken off halfway. Its key was saved when it started, not when it ended,
        // so the second run finds 1 and plays a normal game.
        Restart();
        Assert.False(Mgr.Game.GuideRunning);
        Assert.False(Play._GuideMode);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(ElsGuideFlow.GuideKey));
    }
}
