/*
 * Drives controllers, which hold one selected page out of a named list, and checks what follows
 * from a page change. Gears tie an object's property to a controller and keep a value per page, so
 * most tests select a page and then read the object back. Two cases use the sample package's Main
 * component, while the others build a bare owner, controller and object by hand. The remaining
 * checks cover change events, refused pages, tweened moves and a button's own controller.
 */
using System.Numerics;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.UI;

public sealed class ControllerTests : UITestBase
{
    private GComponent Main()
    {
        UIPackage.AddPackage("UI/Sample");
        var main = (GComponent)UIPackage.CreateObject("Sample", "Main")!;
        Root.AddChild(main);
        return main;
    }

    [Theory]
    [InlineData(0, true, 40, 40, "#FFFFFFFF", 100, 100, 1f, false, true)]
    [InlineData(1, true, 100, 200, "#FFFF5A6A", 200, 50, 1f, false, true)]
    [InlineData(2, false, 300, 400, "#FFFFFFFF", 100, 100, 0.5f, true, false)]
    public void A_page_switch_updates_every_gear(int page, bool labelVisible, float lx, float ly, string labelColor,
        float chipW, float chipH, float chipAlpha, bool chipGrayed, bool chipTouchable)
    {
        var main = Main();
        var c1 = main.GetController("c1")!;
        var label = main.GetChild<GTextField>("label")!;
        var chip = main.GetChild("chip")!;
        // Go through another page first so every gear has to come back.
        c1.SelectedIndex = page == 2 ? 1 : 2;
        // Page 0 is reached by way of 2, and page 2 by way of 1, so the final assignment is a real
        // change in each row.
        c1.SelectedIndex = page;

        Assert.Equal(labelVisible, label.Visible);
        Assert.Equal(new Vector2(lx, ly), label.Position);
        Assert.Equal(SKColor.Parse(labelColor), label.Color);
        Assert.Equal(new Vector2(chipW, chipH), chip.Size);
        Assert.Equal(chipAlpha, chip.Alpha);
        Assert.Equal(chipGrayed, chip.Grayed);
        Assert.Equal(chipTouchable, chip.Touchable);
    }

    [Fact]
    public void Pages_are_chosen_by_name_or_index_and_listeners_hear_real_changes_only()
    {
        var c = new GComponent().AddController(new Controller("status", "off", "on", "lit"));
        var heard = new List<(int Prev, int Now)>();
        c.Changed += x => heard.Add((x.PreviousIndex, x.SelectedIndex));

        // The new controller starts at index 0, so "lit" is heard as (0, 2). Choosing index 2
        // again changes nothing and is not heard, and going back gives (2, 0). The last call moves
        // to "on" without telling the listener.
        c.SelectedPage = "lit";
        c.SelectedIndex = 2;
        c.SelectedIndex = 0;
        c.Select(1, notify: false);

        Assert.Equal([(0, 2), (2, 0)], heard);
        Assert.Equal("on", c.SelectedPage);
        Assert.Equal(1, c.GetPageIndex("on"));
        Assert.Null(c.GetPageName(7));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_unknown_page_is_logged_and_the_selection_stays(int index)
    {
        var c = new GComponent().AddController(new Controller("c", "a", "b", "c"));
        // Starting from 1 tells a kept selection apart from a fall back to 0. With three pages, -1
        // lies below the range and 3 just past its end.
        c.SelectedIndex = 1;
        c.SelectedIndex = index;
        c.SelectedPage = "nope";
        Assert.Equal(1, c.SelectedIndex);
        Assert.True(Sink.Contains("has no page"));
    }

    [Fact]
    public void Code_that_moves_an_object_changes_the_current_page_value_only()
    {
        var owner = new GComponent();
        var c = owner.AddController(new Controller("c", "a", "b"));
        var o = new GObject();
        owner.AddChild(o);
        var gear = o.SetGear(new GearXY(c, new Vector2(0, 0)));
        gear.Set(1, new Vector2(50, 50));

        // Page 0 is selected here, so its stored (0, 0) becomes (10, 10), while page 1 keeps (50,
        // 50).
        o.SetXY(10, 10);
        c.SelectedIndex = 1;
        Assert.Equal(new Vector2(50, 50), o.Position);
        c.SelectedIndex = 0;
        Assert.Equal(new Vector2(10, 10), o.Position);
    }

    [Fact]
    public void A_gear_with_a_tween_slides_to_the_page_position()
    {
        var owner = new GComponent();
        Root.AddChild(owner);
        var c = owner.AddController(new Controller("c", "a", "b"));
        var o = new GObject();
        owner.AddChild(o);
        o.SetGear(new GearXY(c, Vector2.Zero) { TweenDuration = 0.2f }).Set(1, new Vector2(100, 0));

        c.SelectedIndex = 1;
        // Half of the 0.2 seconds has passed, so any place strictly on the way will do, whatever
        // the easing. The second wait completes the time and the value must be exact.
        Scene.WaitSeconds(0.1f);
        Assert.InRange(o.X, 1, 99);
        Scene.WaitSeconds(0.1f);
        Assert.Equal(100, o.X);
    }

    [Fact]
    public void A_button_controller_follows_selection()
    {
        var main = Main();
        var ok = main.GetChild<GButton>("okBtn")!;
        ok.Mode = ButtonMode.Check;
        var face = ok.GetChild<GGraph>("face")!;
        // Taken before selecting, because the colour comes from the package and must return when
        // the button is released.
        var upColor = face.Color;
        ok.Selected = true;
        Assert.Equal("down", ok.ButtonController!.SelectedPage);
        Assert.Equal(SKColor.Parse("#FF22A95A"), face.Color);
        ok.Selected = false;
        Assert.Equal(upColor, face.Color);
    }
}
