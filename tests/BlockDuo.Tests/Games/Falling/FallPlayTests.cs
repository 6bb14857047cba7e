using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>The whole game headless: the slide game opened after the splash and played with real touches.</summary>
public abstract class FallProgram : IDisposable
{
    protected readonly TestHost _host;
    protected readonly HeadlessDriver _driver;

    protected FallProgram(bool guideDone)
    {
        _host = new TestHost(resources: TestHost.ShippedAssets());
        UIGrid._Root = null;
        if (guideDone) PlayerPrefsMgr.SetInt(FallStats.KeyGuide, 1);
        SplashMgr.Choice = StartGame.Slide;
        _driver = new HeadlessDriver(_host.Host, new MainScript());
        _driver.Start();
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        UIGrid._Root = null;
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static FallGameMgr Game => MainScript.Instance!._Root.Host!.Find<FallGameMgr>()!;

    protected void WaitUntil(Func<bool> condition, string what, int maxFrames = 1500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            _driver.Step();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    protected void WaitForInput() =>
        WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn && UIGrid._TweenStatus == 0, "the board taking input");

    /// <summary>Leaves the game and opens it again on a stack saved with the given row counter.</summary>
    protected void ReopenOn(int rowCount, params int[] codes)
    {
        MsgCenter.Send(MsgID.TumblexClose);
        _driver.Step(30);
        Slide.Game.Board.Reset();
        PlayerPrefsMgr.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(",", codes) + "]}");
        PlayerPrefsMgr.SetInt(FallSave.KeyLink, rowCount);
        MsgCenter.Send(MsgID.OpenTumblex);
        WaitForInput();
    }

    /// <summary>Drags the block's view from its centre by whole columns, through the touch handlers.</summary>
    protected void DragBlock(FallBlock block, int column)
    {
        var view = ((UIGrid)block._View!)._Grid!;
        var centre = view.LocalToGlobal(new System.Numerics.Vector2(view.Width / 2, view.Height / 2));
        var to = centre + new System.Numerics.Vector2((column - block._X) * FallStats.CellSize, 0);
        _driver.RunScript([new ScriptCommand(0, ScriptOp.Drag, new ScriptPoint(centre.X, centre.Y, null), new ScriptPoint(to.X, to.Y, null), 300)]);
    }
}

/// <summary>The first-game guide played with real drags on its fixed board.</summary>
public sealed class FallGuidePlayTests() : FallProgram(guideDone: false)
{
    [Fact]
    public void The_guide_plays_through_with_real_drags_and_hands_over_to_the_game()
    {
        WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn, "the guide board");
        Assert.True(Slide.Game.IsGuideActive);
        foreach (var (key, column) in new[] { (5, 4), (10000, 3), (40004, 6) })
        {
            // Only the step's block takes a touch.
            Assert.DoesNotContain(Slide.Game.Board._Blocks.Values, b => b.Key != key && b._Movable);
            DragBlock(Slide.Game.Board.TryGet(key)!, column);
            WaitUntil(() => Slide.Game._InputOn && UIGrid._TweenStatus == 0, "the guide's next step", 900);
        }

        Assert.False(Slide.Game.IsGuideActive);
        Assert.Equal(1, PlayerPrefsMgr.GetInt(FallStats.KeyGuide, 0));
        Assert.True(Slide.Game.Stats.Score > 0);
        Assert.All(Slide.Game.Board._Blocks.Values, b => Assert.True(b._Movable));
    }
}

public sealed class FallPlayTests() : FallProgram(guideDone: true)
{
    private static int[] Codes() => Slide.Game.Board._Blocks.Values.Select(b => b.Code).Order().ToArray();

    /// <summary>The first block (lowest row first) that has room to slide, and a column it can go to.</summary>
    private static (FallBlock Block, int Column) MovableBlock()
    {
        foreach (var b in Slide.Game.Board._Blocks.Values.OrderByDescending(b => b._Y).ThenBy(b => b._X))
        {
            var (min, max) = FallRules.SlideRange(Slide.Game.Board._Blocks, b);
            if (max > b._X) return (b, max);
            if (min < b._X) return (b, min);
        }
        throw new InvalidOperationException("no block can slide");
    }


    [Fact]
    public void A_drag_moves_the_block_settles_the_board_and_saves_it()
    {
        WaitForInput();
        Assert.NotNull(Game.Window);
        var rowsBefore = Slide.Game.Board._RowCount;
        var (block, column) = MovableBlock();
        var oldKey = block.Key;

        DragBlock(block, column);
        // The move is in the model at once: the block has left its cell for the column it was dropped on.
        Assert.NotSame(block, Slide.Game.Board.TryGet(oldKey));
        Assert.Equal(column, block._X);
        WaitForInput();

        // At least one row rose after the drop, and the saved game is the board as it stands.
        Assert.True(Slide.Game.Board._RowCount > rowsBefore);
        Assert.Equal(FallSave.Write(Slide.Game.Board._Blocks.Values), PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.Equal(Slide.Game.Board._RowCount, PlayerPrefsMgr.GetInt(FallSave.KeyLink, -1));
        Assert.True(Slide.Game.Undo._HasSnapshot);
        // Every block on the board shows in its place in the block layer.
        foreach (var b in Slide.Game.Board._Blocks.Values)
        {
            var v = ((UIGrid)b._View!)._Grid!;
            Assert.Equal((b._X * 79f, b._Y * 79f), (v.X, v.Y));
        }
    }

    [Fact]
    public void A_touch_on_a_block_that_cannot_slide_changes_nothing_and_gives_input_back()
    {
        WaitForInput();
        // The bottom row: the left block is held by the wall and its neighbour.
        ReopenOn(10, 90021, 90222, 90433);
        var stuck = Slide.Game.Board.TryGet(FallBlock.KeyOf(0, 9))!;
        Assert.Equal((0, 0), FallRules.SlideRange(Slide.Game.Board._Blocks, stuck));
        var before = Codes();

        DragBlock(stuck, 1);
        _driver.Step(30);

        Assert.Equal(before, Codes());
        Assert.Equal(10, Slide.Game.Board._RowCount);
        Assert.True(Slide.Game._InputOn);
    }

    [Fact]
    public void Leaving_and_reopening_resumes_the_saved_board_after_the_start_banner()
    {
        WaitForInput();
        var (block, column) = MovableBlock();
        DragBlock(block, column);
        WaitForInput();
        var saved = Codes();
        var rows = Slide.Game.Board._RowCount;
        var score = Slide.Game.Stats.Score;

        Slide.Game.Save.Save();
        Slide.Game.Board.Reset();
        MsgCenter.Send(MsgID.TumblexClose);
        _driver.Step(30);
        Assert.False(Game.Window!.IsOpen);

        MsgCenter.Send(MsgID.OpenTumblex);
        // The banner comes first: nothing is on the board until it has gone.
        _driver.Step(10);
        Assert.Empty(Slide.Game.Board._Blocks);
        WaitForInput();

        Assert.Equal(saved, Codes());
        Assert.Equal(rows, Slide.Game.Board._RowCount);
        Assert.Equal(score, Slide.Game.Stats.Score);
        Assert.All(Slide.Game.Board._Blocks.Values, b => Assert.False(((UIGrid)b._View!).IsDisposed));
    }

    private static int DisplayObjects(Engine.UI.GObject o) =>
        1 + (o is Engine.UI.GComponent c ? c.Children.Sum(DisplayObjects) : 0);

    /// <summary>Waits for the board to take input; a game that ended is started again from its result window.</summary>
    private void NextTurn()
    {
        for (var i = 0; i < 6000; i++)
        {
            if (Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn && UIGrid._TweenStatus == 0) return;
            if (i % 120 == 119 && MainScript.Instance!.ResolvePoint("_Body/_Replay") is { } replay)
                _driver.RunScript([new ScriptCommand(0, ScriptOp.Tap, new ScriptPoint(replay.X, replay.Y, null), default, 0)]);
            _driver.Step();
        }
        Assert.Fail("the board did not take input again, nor offered a new game");
    }

    [Fact]
    public void A_long_game_keeps_as_many_block_views_as_blocks_stood_at_once_and_its_heap_flat()
    {
        var root = MainScript.Instance!.UI;
        var early = 0;
        var heap = 0L;
        for (var move = 1; move <= 300; move++)
        {
            NextTurn();
            var (block, column) = MovableBlock();
            DragBlock(block, column);
            // Drawn as the window draws it, so what drawing keeps counts too.
            using (_driver.RenderFrame()) { }
            if (move == 50)
            {
                NextTurn();
                early = DisplayObjects(root) - DisplayObjects(UIGrid._Root!);
                heap = Heap.Settled();
            }
        }
        NextTurn();
        using (_driver.RenderFrame()) { }
        // The heap after a full collection is where it was after the first 50 moves.
        Assert.InRange(Heap.Settled(), 0, heap * 1.05);
        var layer = UIGrid._Root!;
        var late = DisplayObjects(root) - DisplayObjects(layer);
        // Removed blocks hand their views back: the layer holds the board's blocks and a small pool.
        Assert.Equal(layer.Children.Count(c => c.Visible), Slide.Game.Board._Blocks.Count);
        Assert.InRange(layer.NumChildren, Slide.Game.Board._Blocks.Count, Slide.Game.Board._Blocks.Count + UIGridMgr.IdleCount);
        Assert.InRange(UIGridMgr.IdleCount, 0, 8 * 12);
        // Everything else on the screen stays as it was after the first 50 moves.
        Assert.InRange(late, 0, early * 1.05);
    }

    /// <summary>The blocks whose centre pixel the rendered frame does not change when the block layer is hidden.</summary>
    private List<int> UndrawnBlocks()
    {
        using var shown = _driver.RenderFrame();
        var layer = UIGrid._Root!;
        layer.Visible = false;
        using var hidden = _driver.RenderFrame();
        layer.Visible = true;
        var ui = MainScript.Instance!.UI;
        var missing = new List<int>();
        foreach (var b in Slide.Game.Board._Blocks.Values)
        {
            var view = ((UIGrid)b._View!)._Grid!;
            var centre = ui.DesignToScreen(view.LocalToGlobal(new System.Numerics.Vector2(view.Width / 2, view.Height / 2)));
            int x = (int)centre.X, y = (int)centre.Y;
            if (x < 0 || y < 0 || x >= shown.Width || y >= shown.Height || shown.GetPixel(x, y) == hidden.GetPixel(x, y))
                missing.Add(b.Code);
        }
        return missing;
    }

    [Fact]
    public void Grayed_blocks_lose_their_colour_every_one()
    {
        WaitForInput();
        foreach (var b in Slide.Game.Board._Blocks.Values) ((UIGrid)b._View!).SetGray(true);
        _driver.Step();
        using var frame = _driver.RenderFrame();
        var ui = MainScript.Instance!.UI;
        foreach (var b in Slide.Game.Board._Blocks.Values)
        {
            var view = ((UIGrid)b._View!)._Grid!;
            // The middle of the block's face, below its highlight.
            var at = ui.DesignToScreen(view.LocalToGlobal(new System.Numerics.Vector2(view.Width / 2, view.Height * 0.6f)));
            var p = frame.GetPixel((int)at.X, (int)at.Y);
            Assert.True(Math.Abs(p.Red - p.Green) <= 2 && Math.Abs(p.Green - p.Blue) <= 2, $"block {b.Code} at {at}: {p}");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(23)]
    [InlineData(300)]
    public void Every_stored_block_is_drawn_however_many_rows_have_risen(int rowCount)
    {
        WaitForInput();
        // Three rows at the bottom of the well, with room to slide.
        int Code(int row, int column, int width, int colour) => (rowCount - 3 + row) * 10000 + column * 100 + width * 10 + colour;
        ReopenOn(rowCount, Code(0, 0, 2, 1), Code(1, 3, 1, 2), Code(1, 5, 2, 3), Code(2, 0, 3, 4), Code(2, 4, 2, 5));

        for (var move = 0; move < 4; move++)
        {
            Assert.Empty(UndrawnBlocks());
            var (block, column) = MovableBlock();
            DragBlock(block, column);
            WaitForInput();
        }
        Assert.True(Slide.Game.Board._RowCount > rowCount);
        Assert.Empty(UndrawnBlocks());
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Sixteen_seconds_without_a_touch_frame_a_hint_in_the_first_four_games(int games, bool hinted)
    {
        WaitForInput();
        // One move completes row 8: the single block of row 7 slid to the last column falls into its gap.
        ReopenOn(10, 90041, 90532, 80043, 80434, 70215);
        Slide.Game.Stats.Games = games;
        var window = Game.Window!;

        _driver.WaitMs(13000);
        Assert.False(window.HintFrame._Shown);
        _driver.WaitMs(3000);

        Assert.Equal(hinted, window.HintFrame._Shown);
        if (!hinted) return;
        var block = window.HintFrame._Block!;
        Assert.Equal(70215, block.Code);
        var frame = Slide.Game.Views.Hint is FallBoardScreen screen ? screen.DragLayer.Children.OfType<Engine.UI.GComponent>()
            .FirstOrDefault(c => c.Visible && c.Width == block._Width * FallStats.CellSize) : null;
        Assert.NotNull(frame);
    }

    [Fact]
    public void The_continue_offer_counts_its_ten_seconds_down_in_the_running_program()
    {
        WaitForInput();
        var sounds = new MsgProbe(MsgID.PlayClipSound);
        MsgCenter.Send(MsgID.OpenTumblexContinue);
        _driver.Step(2);
        var offer = WndMgr.Instance!.TopWindow() as FallContinueWnd;
        Assert.NotNull(offer);

        _driver.WaitMs(3500);
        Assert.True(offer.IsOpen());
        Assert.Equal(3, sounds.Seen.Count(s => s.Text == "通用-倒计时"));
        Assert.Equal("7", offer._Countdown!.Text);

        _driver.WaitMs(7000);
        Assert.True(offer._TimedOut);
    }

    private static Engine.UI.GButton ToolButton(string name)
    {
        Engine.UI.GObject? Find(Engine.UI.GComponent c)
        {
            foreach (var child in c.Children)
                if (child.Name == name && child.Visible) return child;
                else if (child is Engine.UI.GComponent inner && Find(inner) is { } found) return found;
            return null;
        }
        return (Engine.UI.GButton)Find(MainScript.Instance!.UI)!;
    }

    private static (int Page, string Title) Label(string button)
    {
        var b = ToolButton(button);
        return (b.GetController("_Status")!.SelectedIndex, b.Title);
    }

    [Theory]
    [InlineData("_Hnit", "no ads module", 0)]
    [InlineData("_Hnit", "video not finished", 0)]
    [InlineData("_Hnit", "video watched", 3)]
    [InlineData("_Hnit", "video watched later", 3)]
    [InlineData("_Back", "no ads module", 0)]
    [InlineData("_Back", "video watched later", 3)]
    public void A_tool_at_zero_offers_a_video_and_its_label_shows_the_count_after_it(string name, string outcome, int count)
    {
        WaitForInput();
        // The tools unlock at the next drop; their uses have run out.
        PlayerPrefsMgr.SetInt(FallStats.KeyShowHint, 1);
        PlayerPrefsMgr.SetInt(FallStats.KeyShowBack, 1);
        Slide.Game.Stats.HintCount = 0;
        Slide.Game.Stats.BackCount = 0;
        var (block, column) = MovableBlock();
        DragBlock(block, column);
        WaitForInput();
        Assert.Equal(1, Label(name).Page);
        var ads = outcome switch
        {
            "no ads module" => null,
            "video not finished" => FakeAds.Replacing(videoOk: false),
            "video watched" => FakeAds.Replacing(),
            _ => FakeAds.Replacing(),
        };
        if (ads != null) ads.Hold = outcome == "video watched later";

        TapTool(name);
        _driver.Step(5);
        ads?.Finish();
        _driver.Step(2);

        Assert.Equal(count, name == "_Hnit" ? Slide.Game.Stats.HintCount : Slide.Game.Stats.BackCount);
        Assert.Equal(count == 0 ? 1 : 0, Label(name).Page);
        if (count > 0) Assert.Equal("3", Label(name).Title);
    }

    private void TapTool(string name)
    {
        var button = ToolButton(name);
        var centre = button.LocalToGlobal(new System.Numerics.Vector2(button.Width / 2, button.Height / 2));
        _driver.RunScript([new ScriptCommand(0, ScriptOp.Tap, new ScriptPoint(centre.X, centre.Y, null), default, 0)]);
    }

    [Fact]
    public void The_undo_button_puts_the_board_back_as_it_was_before_the_move()
    {
        WaitForInput();
        PlayerPrefsMgr.SetInt(FallStats.KeyShowBack, 1);
        ReopenOn(10, 90041, 90532, 80043, 80434, 70215);
        var before = Codes();
        DragBlock(Slide.Game.Board.TryGet(FallBlock.KeyOf(2, 7))!, 0);
        WaitForInput();
        Assert.NotEqual(before, Codes());
        var uses = Slide.Game.Stats.BackCount;

        TapTool("_Back");
        WaitForInput();

        Assert.Equal(before, Codes());
        Assert.Equal(10, Slide.Game.Board._RowCount);
        Assert.Equal(uses - 1, Slide.Game.Stats.BackCount);
        Assert.Equal((0, (uses - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), Label("_Back"));
    }

    [Theory]
    [InlineData(MsgID.TumblexHnit)]
    [InlineData(MsgID.OpenTumblexStart)]
    [InlineData(MsgID.OpenTumblexNoMove)]
    [InlineData(MsgID.TextLoop)]
    public void A_message_with_an_argument_of_the_wrong_shape_is_logged_and_answered_no(MsgID id)
    {
        WaitForInput();
        var answer = MsgCenter.Send(id, 3.5f.ToString(System.Globalization.CultureInfo.InvariantCulture), 7L);

        Assert.False(answer?.AsBool() ?? false);
        Assert.Contains(_host.Sink.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(id + " came with StrLongArgs", StringComparison.Ordinal));
        Assert.DoesNotContain(_host.Sink.Lines, l => l.Level >= LogLevel.Error);
        // The game goes on.
        var (block, column) = MovableBlock();
        DragBlock(block, column);
        WaitForInput();
    }

    /// <summary>Passes the effects on to the screen's and counts the rows flashed since it was last reset.</summary>
    private sealed class FxCount(IFallFx inner) : IFallFx
    {
        public int Rows;
        public readonly List<(int Shown, int Rows)> Combos = new();

        public void FlashRow(int row, bool lightning)
        {
            Rows++;
            inner.FlashRow(row, lightning);
        }

        public void ShowPoints(int points) => inner.ShowPoints(points);

        public void ShowCombo(int rows)
        {
            Combos.Add((rows, Rows));
            inner.ShowCombo(rows);
        }
    }

    [Fact]
    public void Replayed_games_count_their_combos_from_their_own_rows_only()
    {
        WaitForInput();
        // The last move of the first game clears a row.
        ReopenOn(10, 90041, 90532, 80043, 80434, 70215);
        var fx = new FxCount(Slide.Game.Views.Fx!);
        Slide.Game.Views.Fx = fx;
        DragBlock(Slide.Game.Board.TryGet(FallBlock.KeyOf(2, 7))!, 7);
        WaitForInput();
        Assert.True(fx.Rows > 0);

        var openingsWithCombos = 0;
        for (var game = 0; game < 6; game++)
        {
            // The result window's replay button.
            fx.Rows = 0;
            fx.Combos.Clear();
            MsgCenter.Send(MsgID.TumblexReStart);
            _driver.Step(5);
            WaitForInput();
            if (fx.Rows == 0) Assert.Equal(0, Slide.Game.Stats.Score);
            Assert.All(fx.Combos, c => Assert.Equal(c.Rows, c.Shown));
            if (fx.Combos.Count > 0) openingsWithCombos++;

            fx.Rows = 0;
            fx.Combos.Clear();
            var (block, column) = MovableBlock();
            DragBlock(block, column);
            WaitForInput();
            Assert.All(fx.Combos, c => Assert.Equal(c.Rows, c.Shown));
        }
        // The openings' rising rows do clear rows of their own, combos included: the help rows are made for it.
        Assert.True(openingsWithCombos > 0);
    }

    [Fact]
    public void A_drop_that_raises_the_stack_past_the_top_greys_it_and_offers_a_continue()
    {
        WaitForInput();
        // Nine rows of "4444333.", the highest stack a save resumes: two rising rows end the game.
        ReopenOn(20, Enumerable.Range(11, 9).SelectMany(r => new[] { r * 10000 + 41, r * 10000 + 431 }).ToArray());
        DragBlock(Slide.Game.Board.TryGet(FallBlock.KeyOf(4, 11))!, 5);
        WaitForInput();
        Assert.Equal(10, Slide.Game.Board._RowCount - Slide.Game.Board.Bounds().Top);

        DragBlock(Slide.Game.Board.TryGet(FallBlock.KeyOf(5, 11))!, 4);
        WaitUntil(() => WndMgr.Instance!.TopWindow() is FallContinueWnd, "the continue offer", 900);

        Assert.Equal(11, Slide.Game.Board._RowCount - Slide.Game.Board.Bounds().Top);
        Assert.All(Slide.Game.Board._Blocks.Values, b => Assert.True(((UIGrid)b._View!).IsGrey));
        // The game over cleared the save: a restart now would begin a new game.
        Assert.Equal("", PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.False(Slide.Game._InputOn);
    }
}
