using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>Something the root advances every frame besides the tweens (transitions, list inertia).</summary>
public interface IUITicker
{
    /// <summary>Advances by dt seconds; returns false when it wants no more ticks.</summary>
    bool Tick(float dt);
}

/// <summary>One running tween: a value from start to end over a duration, with delay, easing, repeats and callbacks.</summary>
public sealed class GTweener
{
    private const uint ShakeSeed = 0x9E3779B9;
    private static uint _shakeSeed = ShakeSeed;

    // Shakes follow one sequence from the start of a run, so a test sees the same shake whatever ran before.
    internal static void ResetForTests() => _shakeSeed = ShakeSeed;
    private Action<GTweener>? _onStart, _onUpdate, _onComplete, _apply;
    private double _elapsed;
    private bool _started;
    private uint _rand;

    internal GTweener(Vector4 start, Vector4 end, float duration)
    {
        StartValue = start;
        EndValue = end;
        Value = start;
        Duration = Math.Max(0, duration);
    }

    public Vector4 StartValue { get; private set; }
    public Vector4 EndValue { get; private set; }
    public Vector4 Value { get; private set; }
    /// <summary>The first component of the value, for one-number tweens.</summary>
    public float X => Value.X;
    public Vector2 Value2 => new(Value.X, Value.Y);
    public SKColor Color => new(ToByte(Value.X), ToByte(Value.Y), ToByte(Value.Z), ToByte(Value.W));
    public float Duration { get; }
    public float Delay { get; private set; }
    public EaseType EaseType { get; private set; } = EaseType.QuadOut;
    public int Repeat { get; private set; }
    public bool Yoyo { get; private set; }
    public object? Target { get; private set; }
    public object? UserData { get; private set; }
    public bool Completed { get; private set; }
    public bool Killed { get; private set; }
    /// <summary>Eased progress of the current pass, 0 to 1.</summary>
    public float Normalized { get; private set; }
    internal float ShakeAmplitude { get; set; } = -1;

    public GTweener SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public GTweener SetEase(EaseType ease)
    {
        EaseType = ease;
        return this;
    }

    /// <summary>Extra passes after the first; -1 repeats for ever. Yoyo runs every other pass backwards.</summary>
    public GTweener SetRepeat(int times, bool yoyo = false)
    {
        Repeat = times;
        Yoyo = yoyo;
        return this;
    }

    public GTweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public GTweener SetUserData(object? data)
    {
        UserData = data;
        return this;
    }

    public GTweener OnStart(Action<GTweener> callback)
    {
        _onStart = callback;
        return this;
    }

    // The property a helper such as TweenMove drives; kept apart so OnUpdate does not replace it.
    internal GTweener Bind(Action<GTweener> apply)
    {
        _apply = apply;
        return this;
    }

    public GTweener OnUpdate(Action<GTweener> callback)
    {
        _onUpdate = callback;
        return this;
    }

    public GTweener OnComplete(Action<GTweener> callback)
    {
        _onComplete = callback;
        return this;
    }

    public GTweener OnComplete(Action callback) => OnComplete(_ => callback());

    /// <summary>Stops the tween; with complete it first jumps to the end value and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed || Completed) return;
        if (complete)
        {
            Apply(1, forward: Repeat >= 0 && (!Yoyo || Repeat % 2 == 0));
            Finish();
        }
        Killed = true;
    }

    // Returns false when the tween is over.
    internal bool Update(float dt)
    {
        if (Killed || Completed) return false;
        if (Target is GObject { IsDisposed: true })
        {
            Killed = true;
            return false;
        }
        _elapsed += dt;
        var t = _elapsed - Delay;
        if (t < 0) return true;
        if (!_started)
        {
            _started = true;
            _rand = _shakeSeed = _shakeSeed * 1664525 + 1013904223;
            Call(_onStart);
        }
        var pass = 0;
        var inPass = t;
        if (Duration > 0)
        {
            pass = (int)Math.Floor((t + 1e-6) / Duration);
            inPass = t - pass * (double)Duration;
        }
        var done = Repeat >= 0 && t + 1e-6 >= Duration * (Repeat + 1.0);
        if (done)
        {
            Apply(1, forward: !Yoyo || Repeat % 2 == 0);
            Finish();
            return false;
        }
        var forward = !Yoyo || pass % 2 == 0;
        Apply(Duration <= 0 ? 1 : (float)(inPass / Duration), forward);
        return true;
    }

    private void Apply(float t, bool forward)
    {
        var eased = Ease.Evaluate(EaseType, t);
        Normalized = forward ? eased : 1 - eased;
        if (ShakeAmplitude >= 0)
        {
            if (t >= 1)
            {
                Value = StartValue;
            }
            else
            {
                var strength = ShakeAmplitude * (1 - eased);
                Value = StartValue + new Vector4(NextSigned() * strength, NextSigned() * strength, 0, 0);
            }
        }
        else
        {
            Value = Vector4.Lerp(StartValue, EndValue, Normalized);
        }
        Call(_apply);
        Call(_onUpdate);
    }

    private void Finish()
    {
        Completed = true;
        Call(_onComplete);
    }

    private void Call(Action<GTweener>? cb)
    {
        if (cb == null) return;
        try
        {
            cb(this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UIConfig.Log.Error($"UI: a tween callback failed: {e}");
        }
    }

    // Shakes stay repeatable run to run, so no shared random source is needed.
    private float NextSigned()
    {
        _rand ^= _rand << 13;
        _rand ^= _rand >> 17;
        _rand ^= _rand << 5;
        return (_rand / (float)uint.MaxValue) * 2 - 1;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}

/// <summary>Runs every tween and ticker once a frame, with the frame's delta time.</summary>
public sealed class TweenManager
{
    private readonly List<GTweener> _tweens = new();
    private readonly List<IUITicker> _tickers = new();
    private readonly List<IUITicker> _tickerAdds = new();

    public int Count => _tweens.Count;

    /// <summary>Seconds of UI time so far (the sum of the frames' delta times).</summary>
    public double Time { get; private set; }

    internal void Add(GTweener t) => _tweens.Add(t);

    public void AddTicker(IUITicker ticker)
    {
        if (!_tickers.Contains(ticker) && !_tickerAdds.Contains(ticker)) _tickerAdds.Add(ticker);
    }

    public void Update(float dt)
    {
        Time += dt;
        // Tweens made by callbacks during this pass start counting on the next frame.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++) _tweens[i].Update(dt);
        _tweens.RemoveAll(t => t.Completed || t.Killed);

        _tickers.AddRange(_tickerAdds);
        _tickerAdds.Clear();
        for (var i = 0; i < _tickers.Count; i++)
        {
            bool keep;
            try
            {
                keep = _tickers[i].Tick(dt);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                UIConfig.Log.Error($"UI: a ticker failed: {e}");
                keep = false;
            }
            if (!keep) _tickers[i] = null!;
        }
        _tickers.RemoveAll(t => t == null);
    }

    public IEnumerable<GTweener> Active => _tweens.Where(t => !t.Completed && !t.Killed);

    public void Clear()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        _tickers.Clear();
        _tickerAdds.Clear();
    }
}

/// <summary>Starts tweens on any value. The root ticks <see cref="Manager"/> each frame.</summary>
public static class GTween
{
    public static TweenManager Manager { get; } = new();

    public static GTweener To(float start, float end, float duration) =>
        Start(new Vector4(start, 0, 0, 0), new Vector4(end, 0, 0, 0), duration);

    public static GTweener To(Vector2 start, Vector2 end, float duration) =>
        Start(new Vector4(start, 0, 0), new Vector4(end, 0, 0), duration);

    public static GTweener To(Vector4 start, Vector4 end, float duration) => Start(start, end, duration);

    public static GTweener ToColor(SKColor start, SKColor end, float duration) =>
        Start(new Vector4(start.Red, start.Green, start.Blue, start.Alpha), new Vector4(end.Red, end.Green, end.Blue, end.Alpha), duration);

    /// <summary>A tween with no value: use its completion callback as a delayed call.</summary>
    public static GTweener Delay(float seconds) => Start(Vector4.Zero, Vector4.Zero, 0).SetDelay(seconds);

    /// <summary>Shakes a point: the value wanders up to amplitude around start, dies down and ends at start.</summary>
    public static GTweener Shake(Vector2 start, float amplitude, float duration)
    {
        var t = Start(new Vector4(start, 0, 0), new Vector4(start, 0, 0), duration);
        t.ShakeAmplitude = Math.Max(0, amplitude);
        return t;
    }

    public static bool IsTweening(object target) => Manager.Active.Any(t => ReferenceEquals(t.Target, target));

    public static GTweener? GetTween(object target) => Manager.Active.FirstOrDefault(t => ReferenceEquals(t.Target, target));

    public static void Kill(object target, bool complete = false)
    {
        foreach (var t in Manager.Active.Where(t => ReferenceEquals(t.Target, target)).ToList()) t.Kill(complete);
    }

    private static GTweener Start(Vector4 start, Vector4 end, float duration)
    {
        var t = new GTweener(start, end, duration);
        Manager.Add(t);
        return t;
    }
}
