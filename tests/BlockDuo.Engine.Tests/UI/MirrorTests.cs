using System.Numerics;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

/// <summary>A component laid out right to left: boxes mirrored across it, texts and pointing icons turned round.</summary>
public sealed class MirrorTests : UITestBase
{
    // A 500-wide row: an icon at the start, a label after it, an arrow at the end that slides by a controller.
    private (GComponent Row, GGraph Icon, GTextField Label, GGraph Arrow, Controller Side) Row()
    {
        var row = Add(Root, new GComponent { Name = "row" }, 100, 300, 500, 100);
        var icon = Add(row, new GGraph { Name = "icon" }, 10, 20, 60, 60);
        icon.DrawRect(60, 60, SKColors.Red);
        var label = Add(row, new GTextField { Name = "label", AutoSize = AutoSizeType.None }, 90, 0, 300, 100);
        label.Style = label.Style with { Align = TextAlign.Left };
        var arrow = Add(row, new GGraph { Name = "arrow", Directional = true }, 420, 30, 40, 40);
        // Red on the arrow's left half only, so a mirrored drawing shows.
        arrow.DrawRect(40, 40, SKColors.Transparent);
        arrow.CustomDraw = (c, g) =>
        {
            using var red = new SKPaint { Color = SKColors.Red };
            c.DrawRect(0, 0, g.Width / 2, g.Height, red);
        };
        var side = new Controller("side", ["end", "middle"]);
        row.AddController(side);
        arrow.SetGear(new GearXY(side, new Vector2(420, 30))).Set(1, new Vector2(300, 30));
        return (row, icon, label, arrow, side);
    }

    [Fact]
    public void Right_to_left_mirrors_boxes_alignment_pointing_icons_and_gear_places_and_turning_it_off_restores_them()
    {
        var (row, icon, label, arrow, side) = Row();

        row.RightToLeft = true;
        Assert.Equal((430f, 20f), (icon.X, icon.Y));
        Assert.Equal(110f, label.X);
        Assert.Equal(TextAlign.Right, label.Align);
        Assert.Equal(40f, arrow.X);
        Assert.True(arrow.FlipX);
        // A gear keeps left-to-right values and puts them mirrored.
        side.SelectedIndex = 1;
        Assert.Equal(160f, arrow.X);
        side.SelectedIndex = 0;
        Assert.Equal(40f, arrow.X);

        row.RightToLeft = false;
        Assert.Equal((10f, 90f, 420f), (icon.X, label.X, arrow.X));
        Assert.Equal(TextAlign.Left, label.Align);
        Assert.False(arrow.FlipX);
    }

    [Fact]
    public void A_flipped_object_draws_mirrored_in_its_own_box_and_is_hit_there()
    {
        var (row, _, _, arrow, _) = Row();
        row.RightToLeft = true;
        using var renderer = new UIRenderer();
        using var bitmap = RenderKit.Render(720, 1280, c => renderer.Render(c, Root));

        // The arrow's box is 140..180 across the screen; its red half is now the right one.
        Assert.Equal(0, bitmap.GetPixel(145, 350).Alpha);
        Assert.Equal(SKColors.Red, bitmap.GetPixel(175, 350));
        Assert.Same(arrow, Root.ObjectAt(new Vector2(145, 350)));
        Assert.Same(arrow, Root.ObjectAt(new Vector2(175, 350)));
    }
}
