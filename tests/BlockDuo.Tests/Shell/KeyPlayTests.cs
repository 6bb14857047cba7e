using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Els1010.Views;
using BlockDuo.Games.Falling;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>Both games and their dialogs played with keys alone, as the host hands them over ("key" script lines).</summary>
public sealed class KeyPlayTests : ShellTestBase
{
    private static int Code<T>(int colour) where T : ElsShape, new() => new T { _Color = colour }.Code;

    /// <summary>A stored block game: the filled cells and the tray's shape codes.</summary>
    private static MemoryStore BlockGame(Func<int, int, bool> filled, params int[] slots)
    {
        var store = new MemoryStore();
        var map = new Dictionary<int, int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                map[x * 8 + y] = filled(x, y) ? 3 * 256 + 2 : 1;
        store.SetString(ElsBoard.SaveKey, ElsBoard.ToJson(map));
        for (var s = 0; s < slots.Length; s++) store.SetInt(ElsGroupGen.SlotKey(s), slots[s]);
        store.SetInt(MenuWnd.MenuSelectKey, 1);
        return store;
    }

    // The menu's Enter plays the game played last: here the slide game.
    private ShellRun SlideGameByEnter()
    {
        var store = new MemoryStore();
        store.SetInt(MenuWnd.MenuSelectKey, 2);
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        Keys(app, "enter");
        WaitForSlideGame(app);
        return app;
    }

    // The same into a stored block game.
    private ShellRun BlockGameByEnter(MemoryStore store)
    {
        var app = Start(store);
        app.WaitForTop(MenuWnd.WndName);
        Keys(app, "enter");
        WaitForBlockGame(app);
        return app;
    }

    private static Els1010Play Play(ShellRun app) => app.Find<Els1010Mgr>().Play!;

    private static void Keys(ShellRun app, params string[] keys) => app.Play(string.Join('\n', keys.Select(k => "key " + k)) + "\nwait 100");

    private static IEnumerable<ElsUnit> Cells(ShellRun app, ElsUnitState state) =>
        Play(app).Board!._Grid.Cast<ElsUnit>().Where(c => c.State == state);

    [Fact]
    public void In_the_block_game_a_number_picks_the_arrows_move_the_preview_Enter_places_and_Escape_puts_back()
    {
        // Row 0 full but for its last cell; the tray: a dot, a square and a line of three.
        var app = BlockGameByEnter(BlockGame((x, y) => y == 0 && x < 7, Code<ShapeDot>(5), Code<ShapeSquare2>(1), Code<ShapeLine3>(2)));
        var play = Play(app);

        // The dot is lifted where it fits nearest the middle, with its preview there.
        Keys(app, "1");
        Assert.True(play.KeyHolding);
        Assert.Equal((3, 3), play.Cursor);
        Assert.Equal(ElsUnitState.Ghost, play.Board!._Grid[3, 3].State);

        // The arrows stop at the board's edge; over the row's gap the row shows it would clear.
        Keys(app, "up", "up", "up", "up", "up", "right", "right", "right", "right", "right");
        Assert.Equal((7, 0), play.Cursor);
        Assert.Equal(8, Cells(app, ElsUnitState.Marked).Count());
        Keys(app, "enter");
        app.Play("wait 1000");
        Assert.False(play.KeyHolding);
        Assert.Empty(Cells(app, ElsUnitState.Filled));
        Assert.Equal(1 + ElsScoreData.LineScore(1), PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey));

        // S with a tray piece in hand stores it; S again picks it from the box; Escape puts it back there.
        var square = play.Pieces[1]!;
        Keys(app, "2", "s");
        app.Play("wait 500");
        Assert.Same(square, play.Pieces[ElsGroupGen.StorageSlot]);
        Keys(app, "s");
        Assert.True(play.KeyHolding);
        Keys(app, "escape");
        app.Play("wait 500");
        Assert.False(play.KeyHolding);
        Assert.Empty(Cells(app, ElsUnitState.Ghost));
        Assert.Same(square, play.Pieces[ElsGroupGen.StorageSlot]);
        Assert.Equal(ElsDragState.Released, square._DragState);

        // With nothing in hand, Escape is the game's back key: it pauses.
        Keys(app, "escape");
        app.WaitForTop(PauseWnd.WndName);
    }

    [Fact]
    public void A_block_that_does_not_fit_stays_in_hand_on_Enter_and_a_touch_takes_over_from_the_keys()
    {
        var app = BlockGameByEnter(BlockGame((x, y) => y < 6, Code<ShapeSquare2>(1), Code<ShapeDot>(2), Code<ShapeDot>(3)));
        var play = Play(app);

        Keys(app, "1");
        Assert.Equal((3, 6), play.Cursor);
        Keys(app, "up", "enter");
        Assert.True(play.KeyHolding);
        Assert.Empty(Cells(app, ElsUnitState.Ghost));
        Assert.Equal(48, Cells(app, ElsUnitState.Filled).Count());

        // A finger on the tray puts the key's piece back and takes its own.
        var dot = play.Pieces[2]!;
        app.Play(FormattableString.Invariant($"down {play.Layout.Anchors[2].X} {play.Layout.Anchors[2].Y}"));
        Assert.False(play.KeyHolding);
        Assert.Equal(2, play._SelSlot);
        Assert.Equal(ElsDragState.Pressed, dot._DragState);
    }

    [Fact]
    public void A_whole_block_game_is_played_from_the_menu_to_the_result_card_with_keys_alone()
    {
        // Only single cells fit the checkerboard's holes, and no line can be completed.
        var app = BlockGameByEnter(BlockGame((x, y) => (x + y) % 2 == 0, Code<ShapeDot>(1), Code<ShapeDot>(2), Code<ShapeDot>(4)));
        var mgr = app.Find<Els1010Mgr>();
        var windows = (ElsEndWindows)mgr.EndWindows!;

        for (var turn = 0; turn < 80 && windows.Continue?.IsOpen() != true; turn++)
        {
            if (app.Top != "1010AddOneWnd" || !Play(app).Touchable)
            {
                app.Play("wait 200");
                continue;
            }
            // The next piece: placed where it fits nearest the cursor, else stored while the box is free, else put
            // back for the one after.
            Keys(app, "tab");
            var play = Play(app);
            var held = play.KeyHolding ? play.Pieces[play._SelSlot] : null;
            var boxFree = play.Pieces[ElsGroupGen.StorageSlot] is not { Used: false } && play._SelSlot != ElsGroupGen.StorageSlot;
            Keys(app, held is { _TargetCells.Count: > 0 } ? "enter" : boxFree ? "s" : "escape");
            app.Play("wait 500");
        }
        Assert.True(PlayerPrefsMgr.GetInt(ElsScoreData.ScoreKey) >= 3);

        // The offer: Escape declines as "No, thanks" does, once that is shown; the end runs on to the result card.
        app.WaitUntil(() => windows.Continue is { } c && c.IsOpen() && c._Skip is { Visible: true } && c.TakesTouches(), "the offer's decline");
        Keys(app, "escape");
        app.WaitUntil(() => windows.Result?.IsOpen() == true && app.Top == windows.Result._WndName, "the result card", 1200);
    }

    [Fact]
    public void In_the_slide_game_the_arrows_choose_Shift_slides_with_the_ghost_Enter_drops_and_Escape_takes_it_back()
    {
        var app = SlideGameByEnter();

        // The first arrow chooses the lowest row's first block, which shows the ring.
        Keys(app, "left");
        var chosen = Slide.Game.Keys.Chosen!;
        Assert.Equal(Slide.Game.Board._Blocks.Values.Max(b => b._Y), chosen._Y);
        Assert.Equal(Slide.Game.Board._Blocks.Values.Where(b => b._Y == chosen._Y).Min(b => b._X), chosen._X);
        Assert.True(((BlockDuo.Games.Falling.Views.UIGrid)chosen._View!)._Grid!.GetChild("_FocusRing")!.Visible);

        var block = FirstSlidable(app);
        var (min, max) = FallRules.SlideRange(Slide.Game.Board._Blocks, block);
        var way = max > block._X ? "shift+right" : "shift+left";
        var from = block._X;
        Keys(app, way);
        Assert.Same(block, Slide.Game.Drag.Dragged);
        Assert.Equal((from + (way == "shift+right" ? 1 : -1)) * FallStats.CellSize, Slide.Game.Drag.GhostX);

        // Escape takes the slide back: nothing moved, the board takes input again.
        Keys(app, "escape");
        Assert.Null(Slide.Game.Drag.Dragged);
        Assert.Equal(from, block._X);
        Assert.True(Slide.Game._InputOn);

        Keys(app, way, "enter");
        Assert.Equal(from + (way == "shift+right" ? 1 : -1), block._X);
        WaitForSlideGame(app);
        Assert.True(Slide.Game.Board._RowCount > 0);
    }

    // Walks the arrows over the board until a block that can slide is chosen, as a player looks for one.
    private static FallBlock FirstSlidable(ShellRun app)
    {
        foreach (var key in Enumerable.Repeat(new[] { "right", "right", "right", "right", "right", "right", "up" }, 12).SelectMany(k => k).Prepend("left"))
        {
            if (Slide.Game.Keys.Chosen is { } b && FallRules.SlideRange(Slide.Game.Board._Blocks, b) is var (min, max) && (min < b._X || max > b._X))
                return b;
            Keys(app, key);
        }
        throw new InvalidOperationException("the arrows found no block that can slide");
    }

    [Fact]
    public void A_whole_slide_game_is_played_from_the_menu_to_the_result_card_with_keys_alone()
    {
        var app = SlideGameByEnter();
        var games = Slide.Game.Stats.Games;

        var drops = 0;
        for (var turn = 0; turn < 300 && app.Top == "TumblexMain"; turn++)
        {
            if (!Slide.Game._InputOn)
            {
                app.Play("wait 100");
                continue;
            }
            var block = FirstSlidable(app);
            var (_, max) = FallRules.SlideRange(Slide.Game.Board._Blocks, block);
            Keys(app, max > block._X ? "shift+right" : "shift+left", "enter");
            drops++;
            app.Play("wait 300");
        }
        Assert.True(drops > 3, $"{drops} drops");

        // What follows the end (the continue offer, a new best) is closed with Escape until the result card shows.
        for (var i = 0; i < 60 && app.Top != "_ResultWnd"; i++)
        {
            if (WndMgr.Instance!.TopShownWindow() is BaseWnd { } top && top.TakesTouches() && top._WndName != "TumblexMain") Keys(app, "escape");
            app.Play("wait 250");
        }
        Assert.Equal("_ResultWnd", app.Top);
        Assert.Equal(games, Slide.Game.Stats.Games);
    }

    [Fact]
    public void In_a_dialog_the_arrows_move_a_ring_over_its_buttons_Enter_presses_the_ringed_one_and_Escape_closes_it()
    {
        var app = Start();
        app.WaitForTop(MenuWnd.WndName);
        app.Play("tap @_Setting");
        app.WaitForTop(SettingWnd.WndName);
        var settings = (SettingWnd)WndMgr.Instance!.TopShownWindow()!;
        var c = settings.Component!;

        // The first arrow rings the first button in reading order: the card's close button at the top.
        Keys(app, "down");
        Assert.Same(c.GetChildByPath("_BtmPanel/_CloseBtn"), settings.Focus!.Focused);
        Keys(app, "down", "down", "down", "down");
        var row = (GButton)c.GetChild("_ColorBlind")!;
        Assert.Same(row, settings.Focus.Focused);
        var ring = (GGraph)c.GetChild("_FocusRing")!;
        Assert.True(ring.Visible);
        var bounds = ring.GlobalBounds;
        Assert.True(bounds.Contains(row.GlobalBounds), $"{bounds} round {row.GlobalBounds}");

        Keys(app, "enter");
        Assert.True(BlockPatterns.On);
        Assert.True(SettingWnd.ShowsOn(row));
        // Tab goes on in reading order; Shift+Tab comes back.
        Keys(app, "tab");
        Assert.Same(c.GetChild("_Language"), settings.Focus.Focused);
        Keys(app, "shift+tab", "space");
        Assert.False(BlockPatterns.On);

        Keys(app, "escape");
        app.WaitForTop(MenuWnd.WndName);
    }
}
