using BlockDuo.App;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.Games.Falling;

/// <summary>A clearing row sampled frame by frame (16 ms apart) as the running program draws it.</summary>
public sealed class FallClearFrameTests() : FallProgram(guideDone: true)
{
    private static int Distance(SKColor a, SKColor b) =>
        Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    [Theory]
    // One move completes row 8: the single block of row 7 slid to the last column falls into its gap.
    [InlineData(new[] { 90041, 90532, 80043, 80434, 70215 }, 80434)]
    // The same with a lightning block in the row: its flash and its clear both last longer.
    [InlineData(new[] { 90041, 90532, 80010, 80133, 80434, 70215 }, 80434)]
    public void Once_its_flash_has_begun_a_clearing_row_never_shows_again_in_full_colour(int[] codes, int watched)
    {
        WaitForInput();
        ReopenOn(10, codes);
        var block = Slide.Game.Board._Blocks.Values.Single(b => b.Code == watched);
        var grid = (UIGrid)block._View!;
        var view = grid._Grid!;
        // Blocks are pooled: the cleared one is the same object with another view, or none.
        bool OnBoard() => block._View == grid && block.Code == watched && Slide.Game.Board.TryGet(block.Key) == block;
        var ui = MainScript.Instance!.UI;
        var p = ui.DesignToScreen(view.LocalToGlobal(new System.Numerics.Vector2(view.Width / 2, view.Height * 0.7f)));
        SKColor Sample()
        {
            using var frame = _driver.RenderFrame();
            return frame.GetPixel((int)p.X, (int)p.Y);
        }
        var full = Sample();

        DragBlock(Slide.Game.Board._Blocks.Values.Single(b => b.Code == 70215), 7);
        var flashBegan = -1;
        var seams = new List<int>();
        for (var frame = 0; frame < 120 && OnBoard(); frame++)
        {
            var near = Distance(Sample(), full) < 24;
            if (!near && flashBegan < 0) flashBegan = frame;
            else if (near && flashBegan >= 0) seams.Add(frame);
            _driver.Step();
        }
        // The frame the row is taken off the board is drawn too: its burst must cover it.
        if (Distance(Sample(), full) < 24) seams.Add(-1);

        Assert.True(flashBegan >= 0, "the row never flashed");
        Assert.False(OnBoard(), "the row never cleared");
        Assert.True(seams.Count == 0, $"full colour again in frames {string.Join(", ", seams)} after the flash began in frame {flashBegan}");
    }

    private static SKRect GlobalBox(Engine.UI.GObject o)
    {
        var a = o.LocalToGlobal(System.Numerics.Vector2.Zero);
        var b = o.LocalToGlobal(new System.Numerics.Vector2(o.Width, o.Height));
        return new SKRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    [Fact]
    public void The_points_of_a_combo_pass_rise_clear_of_the_combo_s_word_and_number()
    {
        WaitForInput();
        var fx = Slide.Game.Views.Fx!;
        fx.ShowCombo(3);
        fx.ShowPoints(20);
        var root = MainScript.Instance!.UI;
        var overlaps = new List<int>();
        for (var frame = 0; frame < 70; frame++, _driver.Step())
        {
            var points = root.Children.OfType<Engine.UI.GComponent>().FirstOrDefault(c => c.Visible && c.ResourceUrl == "ui://Falling/UIText");
            var combo = root.Children.OfType<Engine.UI.GComponent>().FirstOrDefault(c => c.Visible && c.ResourceUrl == "ui://Falling/UIGreat");
            if (points?.GetChild("title") is not { } title || combo?.GetChild("word") is not { } word || combo.GetChild("_T") is not { } count) continue;
            // The combo's word and number against the points' line.
            var bubble = GlobalBox(word);
            bubble.Union(GlobalBox(count));
            if (points.Alpha > 0.05f && combo.Alpha > 0.05f && GlobalBox(title).IntersectsWith(bubble)) overlaps.Add(frame);
        }
        Assert.Empty(overlaps);
    }
}
