/*
 * Plays a component's keyframes as a ticker of the shared tween manager. Play clears the per-pass
 * state kept on the items and registers the transition; each tick then adds the frame time and
 * walks the items in list order, so when two write the same property in one frame, the later in
 * the list wins. An item begins by finding its target and start value, then either tweens over its
 * duration or takes effect at once. When no item is left, the pass repeats or the callback runs.
 * Stop ends this early and can push unfinished items to their end.
 */
using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

public enum TransitionAction { XY, Size, Scale, Alpha, Rotation, Color, Visible, Sound, Transition }

/// <summary>One keyframe of a transition: a tween of a child's property, or an instant set, sound or nested play.</summary>
public sealed class TransitionItem
{
    /// <summary>
    /// State of the current pass, cleared by Transition.Reset. It lives on the item, so two
    /// transitions playing at once cannot share one.
    /// </summary>
    internal bool Begun, Done;
    internal Vector4 From;
    internal GObject? Resolved;

    /// <summary>Seconds from the start of the transition.</summary>
    public float Time { get; set; }
    /// <summary>Child name; empty for the owner itself.</summary>
    public string Target { get; set; } = "";
    public TransitionAction Action { get; set; }
    /// <summary>0 sets the end value at once.</summary>
    public float Duration { get; set; }
    public EaseType Ease { get; set; } = EaseType.QuadOut;
    /// <summary>Where the tween starts; null starts from the value the target has when the item begins.</summary>
    public Vector4? Start { get; set; }
    /// <summary>
    /// Components follow the action: X and Y for XY, Size and Scale, X alone for Alpha, Rotation
    /// and Visible (0 hides), and red, green, blue, alpha from 0 to 255 for Color.
    /// </summary>
    public Vector4 End { get; set; }
    /// <summary>The sound name, or the nested transition's name.</summary>
    public string? Text { get; set; }
    public float Volume { get; set; } = 1;
    /// <summary>How often a nested transition plays.</summary>
    public int Times { get; set; } = 1;

    public float EndTime => Time + Duration;
    /// <summary>
    /// Visible, Sound and Transition take effect at Time even with a duration, though EndTime still
    /// counts it.
    /// </summary>
    internal bool IsTween => Duration > 0 && Action is TransitionAction.XY or TransitionAction.Size or TransitionAction.Scale
        or TransitionAction.Alpha or TransitionAction.Rotation or TransitionAction.Color;
}

/// <summary>A named, keyframed animation of a component's children.</summary>
public sealed class Transition : IUITicker
{
    /// <summary>
    /// Tolerance in seconds for rounding in the summed frame times: at 0.499995 a key at 0.5
    /// already counts as reached.
    /// </summary>
    private const double Epsilon = 1e-5;
    private readonly List<TransitionItem> _items = new();
    private Action? _onComplete;
    /// <summary>
    /// Includes the delay, so the position within a pass is _elapsed - _delay.
    /// </summary>
    private double _elapsed;
    private float _delay;
    /// <summary>
    /// Passes left including the current one; a negative count is never lowered, so it loops.
    /// </summary>
    private int _timesLeft;
    private bool _playing;

    public Transition(string name) => Name = name;

    public string Name { get; }
    public GComponent? Owner { get; internal set; }
    public IReadOnlyList<TransitionItem> Items => _items;
    public bool IsPlaying => _playing;
    /// <summary>While held, a playing transition stays where it is (a pulse under a window that covers it).</summary>
    public bool Held { get; set; }
    /// <summary>Plays once when its component is created from a package.</summary>
    public bool AutoPlay { get; set; }
    public int AutoPlayTimes { get; set; } = 1;
    /// <summary>
    /// One pass only, without delay or repeats. The empty case is separate because Max throws on an
    /// empty list.
    /// </summary>
    public float TotalDuration => _items.Count == 0 ? 0 : _items.Max(i => i.EndTime);

    public Transition Add(TransitionItem item)
    {
        _items.Add(item);
        return this;
    }

    /// <summary>Plays from the start; times &lt; 0 loops for ever. The callback runs once, after the last pass.</summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0)
    {
        // A restart drops the earlier callback without running it and leaves properties where they
        // are.
        if (_playing) Stop(setToComplete: false);
        if (times == 0) times = 1;
        _onComplete = onComplete;
        _timesLeft = times;
        _delay = Math.Max(0, delay);
        _elapsed = 0;
        Reset();
        _playing = true;
        GTween.Manager.AddTicker(this);
        // Keys at time 0 take effect now, so the first frame already shows the start state.
        if (_delay <= 0) Advance(0);
    }

    /// <summary>Stops; with setToComplete every remaining key jumps to its end. The callback runs only when asked.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!_playing) return;
        // Cleared before the items finish, because Finish reads it to skip sounds and to stop
        // nested transitions rather than play them.
        _playing = false;
        if (setToComplete)
        {
            foreach (var item in _items)
                if (!item.Done) Finish(item);
        }
        var cb = _onComplete;
        _onComplete = null;
        if (processCallback) Call(cb);
    }

    bool IUITicker.Tick(float dt)
    {
        if (!_playing) return false;
        // A disposed owner ends the play without the callback.
        if (Owner == null || Owner.IsDisposed)
        {
            _playing = false;
            return false;
        }
        if (!Held) Advance(dt);
        // Read after Advance, so a completion callback that calls Play again keeps the ticker
        // registered.
        return _playing;
    }

    private void Advance(float dt)
    {
        _elapsed += dt;
        var t = _elapsed - _delay;
        if (t < -Epsilon) return;
        var all = true;
        foreach (var item in _items)
        {
            if (item.Done) continue;
            if (t + Epsilon < item.Time)
            {
                all = false;
                continue;
            }
            Begin(item);
            if (!item.IsTween)
            {
                Finish(item);
                continue;
            }
            // With Time 0.2 and Duration 0.4, t = 0.3 gives p = 0.25 before easing.
            var p = (float)Math.Clamp((t - item.Time) / item.Duration, 0, 1);
            if (t + Epsilon >= item.EndTime) p = 1;
            Apply(item, Vector4.Lerp(item.From, item.End, Ease.Evaluate(item.Ease, p)));
            if (p >= 1) item.Done = true;
            else all = false;
        }
        if (!all) return;
        if (_timesLeft > 0) _timesLeft--;
        if (_timesLeft != 0)
        {
            // The next pass skips the delay and drops any overshoot; its keys at time 0 wait for
            // the next tick. Items without a Start read their target again, so they begin from
            // where the last pass left it.
            _elapsed = _delay;
            Reset();
            return;
        }
        // State is cleared before the call so the callback can start this transition again without
        // its new play being overwritten.
        _playing = false;
        var cb = _onComplete;
        _onComplete = null;
        Call(cb);
    }

    private void Reset()
    {
        foreach (var item in _items)
        {
            item.Begun = item.Done = false;
            item.Resolved = null;
        }
    }

    private void Begin(TransitionItem item)
    {
        if (item.Begun) return;
        item.Begun = true;
        item.Resolved = item.Target.Length == 0 ? Owner : Owner?.GetChild(item.Target);
        if (item.Resolved == null && item.Action is not TransitionAction.Sound)
            UIConfig.Log.WarnOnce($"UI: transition '{Name}' of '{Owner?.Name}' has no target '{item.Target}'");
        // Read once per pass, when the item begins, so it picks up what earlier items have done to
        // the target.
        item.From = item.Start ?? (item.Resolved == null ? item.End : Read(item.Resolved, item.Action));
    }

    private void Finish(TransitionItem item)
    {
        Begin(item);
        item.Done = true;
        switch (item.Action)
        {
            case TransitionAction.Sound:
                if (_playing && !string.IsNullOrEmpty(item.Text)) UIConfig.PlaySound?.Invoke(item.Text, item.Volume);
                break;
            case TransitionAction.Transition:
                var nested = (item.Resolved as GComponent)?.GetTransition(item.Text ?? "");
                if (nested == null) UIConfig.Log.WarnOnce($"UI: transition '{Name}' cannot find nested transition '{item.Text}' on '{item.Target}'");
                else if (_playing) nested.Play(times: item.Times);
                else nested.Stop(setToComplete: true);
                break;
            default:
                Apply(item, item.End);
                break;
        }
    }

    private static Vector4 Read(GObject o, TransitionAction a) => a switch
    {
        TransitionAction.XY => new Vector4(o.X, o.Y, 0, 0),
        TransitionAction.Size => new Vector4(o.Width, o.Height, 0, 0),
        TransitionAction.Scale => new Vector4(o.ScaleX, o.ScaleY, 0, 0),
        TransitionAction.Alpha => new Vector4(o.Alpha, 0, 0, 0),
        TransitionAction.Rotation => new Vector4(o.Rotation, 0, 0, 0),
        TransitionAction.Color when o is IColorable c => new Vector4(c.Color.Red, c.Color.Green, c.Color.Blue, c.Color.Alpha),
        TransitionAction.Visible => new Vector4(o.Visible ? 1 : 0, 0, 0, 0),
        _ => Vector4.Zero,
    };

    private static void Apply(TransitionItem item, Vector4 v)
    {
        var o = item.Resolved;
        if (o == null || o.IsDisposed) return;
        switch (item.Action)
        {
            case TransitionAction.XY: o.SetXY(v.X, v.Y); break;
            case TransitionAction.Size: o.SetSize(v.X, v.Y); break;
            case TransitionAction.Scale: o.SetScale(v.X, v.Y); break;
            case TransitionAction.Alpha: o.Alpha = v.X; break;
            case TransitionAction.Rotation: o.Rotation = v.X; break;
            case TransitionAction.Visible: o.Visible = v.X != 0; break;
            case TransitionAction.Color when o is IColorable c:
                c.Color = new SKColor(B(v.X), B(v.Y), B(v.Z), B(v.W));
                break;
        }
    }

    /// <summary>
    /// Clamped before the cast so that 260 becomes 255 instead of wrapping to 4.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    private void Call(Action? cb)
    {
        if (cb == null) return;
        try
        {
            cb();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Logged rather than thrown, since the callback can run inside Play as well as inside
            // a tick.
            UIConfig.Log.Error($"UI: the completion callback of transition '{Name}' failed: {e}");
        }
    }
}
