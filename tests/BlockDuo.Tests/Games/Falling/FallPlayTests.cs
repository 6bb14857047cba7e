using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>The whole game headless: the slide game opened after the splash and played with real touches.</summary>
public sealed class FallPlayTests : IDisposable
{
    private readonly TestHost _host;
    private readonly HeadlessDriver _driver;

    public FallPlayTests()
    {
        _host = new TestHost(resources: TestHost.ShippedAssets());
        FallState.ResetForTests();
        UIGrid._Root = null;
        PlayerPrefsMgr.SetInt(FallStats.KeyGuide, 1);
        SplashMgr.Choice = StartGame.Slide;
        _driver = new HeadlessDriver(_host.Host, new MainScript());
        _driver.Start();
    }

    public void Dispose()
    {
        SplashMgr.Choice = StartGame.Auto;
        FallState.ResetForTests();
        UIGrid._Root = null;
        _host.Dispose();
    }

    private FallGameMgr Game => MainScript.Instance!._Root.Host!.Find<FallGameMgr>()!;

    private void WaitUntil(Func<bool> condition, string what, int maxFrames = 1500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            _driver.Step();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    private void WaitForInput() =>
        WaitUntil(() => FallBoard._Blocks.Count > 0 && FallStats._InputOn && UIGrid._TweenStatus == 0, "the board taking input");

    private static int[] Codes() => FallBoard._Blocks.Values.Select(b => b.Code).Order().ToArray();

    /// <summary>The first block (lowest row first) that has room to slide, and a column it can go to.</summary>
    private static (FallBlock Block, int Column) MovableBlock()
    {
        foreach (var b in FallBoard._Blocks.Values.OrderByDescending(b => b._Y).ThenBy(b => b._X))
        {
            var (min, max) = FallRules.SlideRange(FallBoard._Blocks, b);
            if (max > b._X) return (b, max);
            if (min < b._X) return (b, min);
        }
        throw new InvalidOperationException("no block can slide");
    }

    /// <summary>Drags the block's view from its centre by whole columns, through the touch handlers.</summary>
    private void DragBlock(FallBlock block, int column)
    {
        var view = ((UIGrid)block._View!)._Grid!;
        var centre = view.LocalToGlobal(new System.Numerics.Vector2(view.Width / 2, view.Height / 2));
        var to = centre + new System.Numerics.Vector2((column - block._X) * FallStats.CellSize, 0);
        _driver.RunScript([new ScriptCommand(0, ScriptOp.Drag, new ScriptPoint(centre.X, centre.Y, null), new ScriptPoint(to.X, to.Y, null), 300)]);
    }

    [Fact]
    public void A_drag_moves_the_block_settles_the_board_and_saves_it()
    {
        WaitForInput();
        Assert.NotNull(Game.Window);
        var rowsBefore = FallBoard._RowCount;
        var (block, column) = MovableBlock();
        var oldKey = block.Key;

        DragBlock(block, column);
        // The move is in the model at once: the block has left its cell for the column it was dropped on.
        Assert.NotSame(block, FallBoard.TryGet(oldKey));
        Assert.Equal(column, block._X);
        WaitForInput();

        // At least one row rose after the drop, and the saved game is the board as it stands.
        Assert.True(FallBoard._RowCount > rowsBefore);
        Assert.Equal(FallSave.Write(FallBoard._Blocks.Values), PlayerPrefsMgr.GetString(FallSave.KeyData));
        Assert.Equal(FallBoard._RowCount, PlayerPrefsMgr.GetInt(FallSave.KeyLink, -1));
        Assert.True(FallUndo._HasSnapshot);
        Assert.True(FallStats.Score >= 0);
        // Every block on the board shows in its place in the block layer.
        foreach (var b in FallBoard._Blocks.Values)
        {
            var v = ((UIGrid)b._View!)._Grid!;
            Assert.Equal((b._X * 79f, b._Y * 79f), (v.X, v.Y));
        }
    }

    [Fact]
    public void A_touch_on_a_block_that_cannot_slide_changes_nothing_and_gives_input_back()
    {
        WaitForInput();
        var before = Codes();
        var stuck = FallBoard._Blocks.Values.FirstOrDefault(b => FallRules.SlideRange(FallBoard._Blocks, b) == (b._X, b._X));
        if (stuck == null) return;
        DragBlock(stuck, stuck._X + 1);
        _driver.Step(30);
        Assert.Equal(before, Codes());
        Assert.True(FallStats._InputOn);
    }

    [Fact]
    public void Leaving_and_reopening_resumes_the_saved_board_after_the_start_banner()
    {
        WaitForInput();
        var (block, column) = MovableBlock();
        DragBlock(block, column);
        WaitForInput();
        var saved = Codes();
        var rows = FallBoard._RowCount;
        var score = FallStats.Score;

        FallSave.Save();
        FallBoard.Reset();
        MsgCenter.Send(MsgID.TumblexClose);
        _driver.Step(30);
        Assert.False(Game.Window!.IsOpen);

        MsgCenter.Send(MsgID.OpenTumblex);
        // The banner comes first: nothing is on the board until it has gone.
        _driver.Step(10);
        Assert.Empty(FallBoard._Blocks);
        WaitForInput();

        Assert.Equal(saved, Codes());
        Assert.Equal(rows, FallBoard._RowCount);
        Assert.Equal(score, FallStats.Score);
        Assert.All(FallBoard._Blocks.Values, b => Assert.False(((UIGrid)b._View!).IsDisposed));
    }
}
