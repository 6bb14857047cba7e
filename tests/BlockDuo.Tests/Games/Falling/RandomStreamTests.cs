/*
 * Plays the same short falling-blocks game twice, once with the shipped effects and once with far
 * busier ones, and compares the final boards and scores. Play builds a stored game, drags two
 * blocks through the real input path and returns the outcome as text. If effects took numbers from
 * the stream that deals rows, the two texts would differ.
 */
using System.Numerics;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>A seeded game deals the same rows whatever its effects draw: rules and looks have their own random streams.</summary>
public sealed class RandomStreamTests
{
    /// <summary>
    /// Packs a block into one decimal number as the save holds it: Code(5, 4, 4, 4) gives 50444, so
    /// column must stay below 100 and width and colour below 10.
    /// </summary>
    private static int Code(int row, int column, int width, int colour) => row * 10000 + column * 100 + width * 10 + colour;

    /// <summary>The shipped assets, every effect swapped for one that draws many more particles.</summary>
    private sealed class LoudEffects : IResources
    {
        private const string Loud = """{"emitters":[{"burst":[50,400],"life":[0.2,2],"rate":[300],"duration":2,"speed":[10,900],"size":[1,9]}]}""";
        private readonly IResources _shipped = TestHost.ShippedAssets();
        public string? Resolve(string p) => _shipped.Resolve(p);
        /// <summary>
        /// Text and bytes are both swapped, so an effect is replaced whichever way it is loaded.
        /// </summary>
        public string? LoadText(string p) => p.StartsWith("Effect/", StringComparison.Ordinal) ? Loud : _shipped.LoadText(p);
        public byte[]? LoadBytes(string p) => p.StartsWith("Effect/", StringComparison.Ordinal) ? System.Text.Encoding.UTF8.GetBytes(Loud) : _shipped.LoadBytes(p);
        public string? ResolveFolder(string p) => _shipped.ResolveFolder(p);
    }

    /// <summary>Two moves that each fill the bottom row's gap: two clears, their effects, and new rows dealt.</summary>
    private static string Play(IResources? resources)
    {
        // Row 5 is filled but for column 3: width 3 from column 0 and width 4 from column 4. The
        // two single blocks in column 0 are there to fill it.
        var store = new MemoryStore();
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        store.SetString(FallSave.KeyData, "{\"target\":[" + string.Join(',',
            Code(3, 0, 1, 2), Code(4, 0, 1, 3), Code(5, 0, 3, 1), Code(5, 4, 4, 4)) + "]}");
        store.SetInt(FallSave.KeyLink, 6);
        using var app = new AppRun(store, StartGame.Slide, new AppRunOptions(Resources: resources));
        void WaitForInput() => app.Scene.WaitUntil(() => Slide.Game.Board._Blocks.Count > 0 && Slide.Game._InputOn && UIGrid._TweenStatus == 0, 900, "the board taking input");
        WaitForInput();
        for (var move = 0; move < 2; move++)
        {
            // Chosen afresh for each move, since the clear and the new rows change the board; the
            // drag covers the distance from the block's column to column 3.
            var single = Slide.Game.Board._Blocks.Values.Where(b => b._Width == 1).MinBy(b => b._Y)!;
            var view = ((UIGrid)single._View!)._Grid!;
            app.Scene.DragAt(AppRun.Centre(view), new Vector2((3 - single._X) * FallStats.CellSize, 0), frames: 20);
            WaitForInput();
        }
        // Sorting by key makes the text independent of the order in which the dictionary yields
        // its blocks.
        return FallSave.Write(Slide.Game.Board._Blocks.Values.OrderBy(b => b.Key)) + " score " + Slide.Game.Stats.Score;
    }

    [Fact]
    public void Effects_that_draw_differently_leave_the_dealt_rows_and_the_score_as_they_were()
    {
        var shipped = Play(null);
        var loud = Play(new LoudEffects());

        // Without a clear both runs could agree while having drawn no effects at all.
        Assert.DoesNotContain("score 0", shipped, StringComparison.Ordinal);
        Assert.Equal(shipped, loud);
    }
}
