/*
 * Sends simulated touches through the scene helper, or raw input events straight to the root, and
 * checks which objects hear them. Each test places objects at known coordinates, attaches
 * listeners that count or log, and then taps, drags or presses. The first tests settle hit
 * testing, bubbling and touch capture, and the later ones build on these with clicks, dragging and
 * button states. Expected results depend on the geometry, so moving or resizing an object can
 * change what a test proves.
 */
using System.Numerics;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class InputTests : UITestBase
{
    [Fact]
    public void Tap_on_a_button_clicks_it_once_and_the_click_bubbles_to_the_root()
    {
        var panel = Add(Root, new GComponent { Name = "panel" }, 0, 0, 720, 1280);
        var button = Add(panel, new GButton { Name = "ok" }, 100, 100, 200, 80);
        var clicks = 0;
        var passedAtRoot = 0;
        button.OnClick.Add(() => clicks++);
        Root.OnClick.Add(ctx => passedAtRoot = ctx.PassedCount);

        Scene.Tap("panel/ok");

        Assert.Equal(1, clicks);
        // The three are the button, the panel and the root itself.
        Assert.Equal(3, passedAtRoot);
    }

    [Fact]
    public void A_stopped_event_does_not_reach_the_parent_nor_the_object_behind()
    {
        var parent = Add(Root, new GComponent { Name = "p", Opaque = true }, 0, 0, 720, 1280);
        var behind = Add(parent, new GGraph { Name = "behind" }, 100, 100, 200, 200);
        var front = Add(parent, new GGraph { Name = "front" }, 100, 100, 200, 200);
        var heard = new List<string>();
        behind.OnClick.Add(() => heard.Add("behind"));
        parent.OnClick.Add(() => heard.Add("parent"));
        // Click and touch begin travel as separate events, so each needs its own stop; without the
        // one on touch begin, "parent-begin" would join the list.
        front.OnClick.Add(ctx => { heard.Add("front"); ctx.StopPropagation(); });
        front.OnTouchBegin.Add(ctx => ctx.StopPropagation());
        parent.OnTouchBegin.Add(() => heard.Add("parent-begin"));

        Scene.Tap("p/front");

        Assert.Equal(["front"], heard);
    }

    [Theory]
    [InlineData(false, true, "behind")]
    [InlineData(true, false, "behind")]
    [InlineData(true, true, "front")]
    public void Hidden_or_untouchable_objects_let_touches_through(bool frontVisible, bool frontTouchable, string expected)
    {
        var behind = Add(Root, new GGraph { Name = "behind" }, 100, 100, 200, 200);
        var front = Add(Root, new GGraph { Name = "front", Visible = frontVisible, Touchable = frontTouchable }, 100, 100, 200, 200);
        string? hit = null;
        behind.OnClick.Add(() => hit = "behind");
        // Assigning only when empty lets "behind" win if both are clicked, so the row that expects
        // "front" also proves that the object behind heard nothing.
        front.OnClick.Add(() => hit ??= "front");

        Scene.TapAt(new Vector2(200, 200));

        Assert.Equal(expected, hit);
    }

    [Fact]
    public void Empty_area_of_a_component_is_hit_only_when_opaque()
    {
        var c = Add(Root, new GComponent { Name = "c" }, 0, 0, 400, 400);
        Add(c, new GGraph(), 0, 0, 50, 50);
        // The point lies inside the 400 by 400 component but outside its 50 by 50 child, so only
        // the component's own area can catch it.
        Assert.Same(Root, Root.ObjectAt(new Vector2(200, 200)));
        c.Opaque = true;
        Assert.Same(c, Root.ObjectAt(new Vector2(200, 200)));
    }

    [Fact]
    public void The_object_that_began_a_touch_keeps_its_moves_and_end()
    {
        var a = Add(Root, new GGraph { Name = "a" }, 0, 0, 200, 200);
        var b = Add(Root, new GGraph { Name = "b" }, 400, 0, 200, 200);
        var log = new List<string>();
        // The loop variables are new in each round, so each listener keeps the name of its own
        // object.
        foreach (var (o, n) in new[] { (a, "a"), (b, "b") })
        {
            o.OnTouchBegin.Add(() => log.Add(n + ".begin"));
            o.OnTouchMove.Add(() => log.Add(n + ".move"));
            o.OnTouchEnd.Add(() => log.Add(n + ".end"));
            o.OnClick.Add(() => log.Add(n + ".click"));
        }

        // Since b has the same size and lies 400 to the right, the drag ends on b wherever in a it
        // starts. Two frames give two moves, all heard by a, and the release over b makes no click
        // on either.
        Scene.Drag("a", new Vector2(400, 0), frames: 2);

        Assert.Equal(["a.begin", "a.move", "a.move", "a.end"], log);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 1)]
    [InlineData(30, 0)]
    public void A_click_allows_a_little_movement_only(float moved, int expectedClicks)
    {
        var a = Add(Root, new GGraph { Name = "a" }, 0, 0, 300, 300);
        var clicks = 0;
        a.OnClick.Add(() => clicks++);

        // The object is 300 wide, so a drag of 30 from its middle still ends on it; the distance
        // alone refuses the click.
        Scene.Drag("a", new Vector2(moved, 0), frames: 3);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_release_on_another_object_is_no_click_there_but_counts_for_the_common_parent()
    {
        var panel = Add(Root, new GComponent { Name = "panel" }, 0, 0, 720, 400);
        var a = Add(panel, new GGraph { Name = "a" }, 0, 0, 10, 10);
        var b = Add(panel, new GGraph { Name = "b" }, 12, 0, 10, 10);
        var heard = new List<string>();
        a.OnClick.Add(() => heard.Add("a"));
        b.OnClick.Add(() => heard.Add("b"));
        panel.OnClick.Add(() => heard.Add("panel"));

        // Pressed at x 5 inside a (0 to 10) and released at x 17 inside b (12 to 22). The move of
        // 12 is within what a click allows, so only the change of object keeps a and b from
        // hearing it.
        Scene.DragAt(new Vector2(5, 5), new Vector2(12, 0), frames: 1);

        Assert.Equal(["panel"], heard);
    }

    [Fact]
    public void Only_one_touch_at_a_time()
    {
        var a = Add(Root, new GGraph { Name = "a" }, 0, 0, 200, 200);
        var b = Add(Root, new GGraph { Name = "b" }, 400, 0, 200, 200);
        var begins = new List<string>();
        a.OnTouchBegin.Add(() => begins.Add("a"));
        b.OnTouchBegin.Add(() => begins.Add("b"));

        Root.HandleInput(InputEvent.Begin(100, 100));
        // No end comes between the two begins, so this one at b is ignored and a stays the touch
        // target.
        Root.HandleInput(InputEvent.Begin(500, 100));

        Assert.Equal(["a"], begins);
        Assert.Same(a, Root.TouchTarget);
    }

    [Fact]
    public void A_draggable_object_follows_the_finger_in_its_parent_units()
    {
        var parent = Add(Root, new GComponent { Name = "p" }, 100, 100, 600, 600);
        parent.SetScale(2, 2);
        var d = Add(parent, new GGraph { Name = "d", Draggable = true }, 10, 10, 50, 50);
        var clicks = 0;
        var starts = 0;
        d.OnClick.Add(() => clicks++);
        d.OnDragStart.Add(() => starts++);

        // The parent is scaled by 2, so 100 by 40 on the screen is 50 by 20 in its units: (10, 10)
        // becomes (60, 30). The drag also uses up the touch, which leaves no click.
        Scene.Drag("p/d", new Vector2(100, 40));

        Assert.Equal(new Vector2(60, 30), d.Position);
        Assert.Equal(1, starts);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_pressed_button_sinks_and_shrinks_then_recovers()
    {
        var b = Add(Root, new GButton { Name = "b" }, 100, 100, 200, 100);
        b.AddController(new Controller("button", "up", "down"));
        var centre = Scene.ScreenPointOf(b);

        // The press is animated over this time, so scale and offset reach their end values only
        // after the wait; they are compared to three decimals.
        Scene.Down(centre).WaitSeconds(GButton.PressSeconds);
        Assert.True(b.IsDown);
        Assert.Equal("down", b.ButtonController!.SelectedPage);
        Assert.Equal(GButton.PressScale, b.VisualScale, 3);
        Assert.Equal(b.PressSink, b.VisualOffsetY, 3);
        // The press is drawing only: layout is untouched.
        Assert.Equal(new Vector2(100, 100), b.Position);

        Scene.Up(centre).WaitSeconds(GButton.PressSeconds);
        Assert.Equal("up", b.ButtonController.SelectedPage);
        Assert.Equal(1f, b.VisualScale, 3);
    }

    [Theory]
    [InlineData(ButtonMode.Common, 2, false)]
    [InlineData(ButtonMode.Check, 2, false)]
    [InlineData(ButtonMode.Check, 1, true)]
    [InlineData(ButtonMode.Radio, 2, true)]
    public void Check_and_radio_buttons_keep_a_selection(ButtonMode mode, int taps, bool selected)
    {
        var b = Add(Root, new GButton { Name = "b", Mode = mode }, 0, 0, 100, 100);
        var seenInClick = new List<bool>();
        b.OnClick.Add(() => seenInClick.Add(b.Selected));
        for (var i = 0; i < taps; i++) Scene.Tap("b");
        // Two taps turn a check button on and off again, while a second tap on a radio button
        // leaves it selected. A common button takes no selection at all.
        Assert.Equal(selected, b.Selected);
        // Click listeners already see the selection the click made.
        if (mode != ButtonMode.Common) Assert.True(seenInClick[0]);
    }

    [Fact]
    public void A_disabled_button_is_grayed_and_not_clicked()
    {
        var b = Add(Root, new GButton { Name = "b" }, 0, 0, 100, 100);
        var clicks = 0;
        b.OnClick.Add(() => clicks++);
        b.Enabled = false;
        Scene.Tap("b");
        Assert.Equal(0, clicks);
        Assert.True(b.WorldGrayed);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var a = Add(Root, new GGraph { Name = "a" }, 0, 0, 100, 100);
        var ran = false;
        // This listener is added ahead of the one that sets the flag, and its exception must reach
        // neither that listener nor the test; the message is looked for in the log.
        a.OnClick.Add(() => throw new InvalidOperationException("boom"));
        a.OnClick.Add(() => ran = true);
        Scene.Tap("a");
        Assert.True(ran);
        Assert.True(Sink.Contains("boom"));
    }
}
