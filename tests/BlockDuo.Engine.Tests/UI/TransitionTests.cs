/*
 * Plays transitions, both built in code and loaded from a package, on a scene that the tests step
 * by hand. Scene runs 60 frames per simulated second, so times turn into exact frame counts. Play
 * starts a transition, Scene.Step or WaitSeconds moves it on, and the tests then read the child's
 * properties, IsPlaying and the completion callback. Root, Scene and Sink come from the base
 * class.
 */
using System.Numerics;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class TransitionTests : UITestBase
{
    /// <summary>
    /// Builds a one-second transition on a child found by its name: a linear move to (100, 50) in
    /// the first half, then a fade to 0 in the second. The values travel in a Vector4, with alpha
    /// in X.
    /// </summary>
    private (GComponent Owner, GObject Child, Transition T) Make()
    {
        var owner = new GComponent { Name = "w" };
        Root.AddChild(owner);
        var child = new GObject { Name = "c" };
        owner.AddChild(child);
        var t = owner.AddTransition(new Transition("show"));
        t.Add(new TransitionItem { Target = "c", Action = TransitionAction.XY, Duration = 0.5f, Start = new Vector4(0, 0, 0, 0), End = new Vector4(100, 50, 0, 0), Ease = EaseType.Linear });
        t.Add(new TransitionItem { Time = 0.5f, Target = "c", Action = TransitionAction.Alpha, Duration = 0.5f, End = new Vector4(0, 0, 0, 0) });
        return (owner, child, t);
    }

    [Fact]
    public void The_completion_callback_runs_once_at_the_end()
    {
        var (_, child, t) = Make();
        var endedAt = new List<int>();
        // Recording the frame number in a list shows both when the callback ran and how often.
        t.Play(() => endedAt.Add(Scene.Frames));

        Assert.True(t.IsPlaying);
        Scene.Step(30);
        Assert.Equal(new Vector2(100, 50), child.Position);
        Assert.Empty(endedAt);
        Scene.Step(30);
        Assert.Equal([60], endedAt);
        Assert.Equal(0f, child.Alpha);
        Assert.False(t.IsPlaying);
        // Another second of frames would expose a second call.
        Scene.Step(60);
        Assert.Single(endedAt);
    }

    [Fact]
    public void Playing_twice_in_a_row_restarts_and_only_the_last_callback_runs()
    {
        var (_, _, t) = Make();
        var calls = new List<string>();
        t.Play(() => calls.Add("first"));
        Scene.Step(10);
        t.Play(() => calls.Add("second"));
        // The first play would have ended at frame 60. The wait runs to frame 82, past that point
        // and past the restarted play's end at 70, so a surviving first callback would show up.
        Scene.WaitSeconds(1.2f);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Times_and_delay_stretch_the_play()
    {
        var (_, _, t) = Make();
        var endedAt = -1;
        t.Play(() => endedAt = Scene.Frames, times: 2, delay: 0.5f);
        Scene.WaitSeconds(3);
        // The delay counts once, not before each play: 0.5 s + 2 x 1 s = 2.5 s, or 150 frames.
        Assert.Equal(150, endedAt);
    }

    /// <summary>
    /// An expected X of -1 is a marker meaning the position read just before Stop. Six frames in,
    /// the move is under way and the fade has not begun, so jumping to the end must also apply
    /// items that have not started. The completion callback stays silent either way.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, 0f)]
    [InlineData(false, -1f, 1f)]
    public void Stop_jumps_to_the_end_or_leaves_things_as_they_are(bool toEnd, float expectX, float expectAlpha)
    {
        var (_, child, t) = Make();
        var called = false;
        t.Play(() => called = true);
        Scene.Step(6);
        var midX = child.X;
        t.Stop(setToComplete: toEnd);
        Scene.Step(120);
        Assert.Equal(expectX < 0 ? midX : expectX, child.X);
        Assert.Equal(expectAlpha, child.Alpha);
        Assert.False(called);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void A_package_transition_tweens_sets_and_plays_its_sound_key()
    {
        var sounds = new List<(string, float, int)>();
        // The hook must be in place before Play, and it notes the frame so that the sound's time
        // can be checked.
        UIConfig.PlaySound = (name, vol) => sounds.Add((name, vol, Scene.Frames));
        UIPackage.AddPackage("UI/Sample");
        var main = (GComponent)UIPackage.CreateObject("Sample", "Main")!;
        Root.AddChild(main);
        var show = main.GetTransition("show")!;
        var label = main.GetChild("label")!;
        var chip = main.GetChild("chip")!;

        show.Play();
        // No frame has been stepped yet: Play itself applies the start values, so the label never
        // shows at full alpha first.
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(0.85f, main.GetChild("okBtn")!.ScaleX, 3);
        Scene.WaitSeconds(0.3f);

        Assert.Equal(1f, label.Alpha);
        Assert.False(chip.Visible);
        // Frame 6 is 0.1 s into the play.
        Assert.Equal([("pop", 0.5f, 6)], sounds);
        Assert.False(show.IsPlaying);
    }

    [Fact]
    public void A_nested_transition_plays_inside_its_parent_transition()
    {
        var owner = new GComponent();
        Root.AddChild(owner);
        var inner = new GComponent { Name = "inner" };
        owner.AddChild(inner);
        var dot = new GObject { Name = "dot" };
        inner.AddChild(dot);
        inner.AddTransition(new Transition("spin")).Add(new TransitionItem { Target = "dot", Action = TransitionAction.Rotation, Duration = 0.25f, End = new Vector4(90, 0, 0, 0) });
        var outer = owner.AddTransition(new Transition("open"));
        outer.Add(new TransitionItem { Time = 0.25f, Target = "inner", Action = TransitionAction.Transition, Text = "spin" });
        outer.Add(new TransitionItem { Time = 0.5f, Target = "inner", Action = TransitionAction.Visible, End = Vector4.Zero });

        outer.Play();
        Scene.WaitSeconds(0.25f);
        // The nested play has only just been started on this frame, so the dot has not turned yet.
        // Its 0.25 s then end at 0.5 s, on the same frame that hides the inner component, and the
        // rotation must still reach 90.
        Assert.Equal(0f, dot.Rotation);
        Scene.WaitSeconds(0.25f);
        Assert.Equal(90f, dot.Rotation);
        Assert.False(inner.Visible);
    }

    [Fact]
    public void A_missing_target_is_logged_once_and_the_transition_still_ends()
    {
        var owner = new GComponent();
        Root.AddChild(owner);
        var t = owner.AddTransition(new Transition("x"));
        t.Add(new TransitionItem { Target = "ghost", Action = TransitionAction.Alpha, Duration = 0.1f, End = Vector4.Zero });
        var done = false;
        t.Play(() => done = true);
        Scene.WaitSeconds(0.2f);
        Assert.True(done);
        // The play spans several frames, but the missing target may be reported only once, and the
        // item's time still counts towards the end.
        Assert.Equal(1, Sink.Count("no target 'ghost'"));
    }
}
