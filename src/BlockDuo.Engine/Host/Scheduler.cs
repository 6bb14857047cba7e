using System.Collections;

namespace BlockDuo.Engine.Host;

/// <summary>A handle to a scheduled call or task; cancelling a finished one does nothing.</summary>
public sealed class ScheduledHandle
{
    internal bool Cancelled;
    internal bool Done;
    public bool IsActive => !Cancelled && !Done;
    public void Cancel() => Cancelled = true;
}

/// <summary>Wait this many seconds of frame time before the task goes on.</summary>
public readonly record struct WaitSeconds(float Seconds);

/// <summary>
/// Delayed calls and multi-frame tasks on the frame loop, in frame time. A task is an iterator:
/// yield null to go on next frame, a <see cref="WaitSeconds"/> to wait, or another task to run it first.
/// </summary>
public sealed class Scheduler
{
    private sealed class Timer
    {
        public double Due;
        public double Interval; // 0 = once
        public Action Action = null!;
        public ScheduledHandle Handle = null!;
        public long Order;
    }

    private sealed class TaskRun
    {
        public readonly Stack<IEnumerator> Stack = new();
        public double WakeAt;
        public ScheduledHandle Handle = null!;
    }

    private readonly List<Timer> _timers = new();
    private readonly List<TaskRun> _tasks = new();
    private readonly List<Timer> _due = new();
    private readonly Logger _log;
    private double _now;
    private long _order;

    public Scheduler(Logger log) => _log = log;

    public double Now => _now;
    public int PendingCount => _timers.Count + _tasks.Count;

    public ScheduledHandle Delay(float seconds, Action action) => Add(seconds, 0, action);

    public ScheduledHandle Repeat(float interval, Action action) => Add(interval, Math.Max(interval, 1e-6), action);

    private ScheduledHandle Add(float seconds, double interval, Action action)
    {
        var h = new ScheduledHandle();
        _timers.Add(new Timer { Due = _now + Math.Max(0, seconds), Interval = interval, Action = action, Handle = h, Order = _order++ });
        return h;
    }

    public ScheduledHandle StartTask(IEnumerator task)
    {
        var run = new TaskRun { Handle = new ScheduledHandle(), WakeAt = _now };
        run.Stack.Push(task);
        _tasks.Add(run);
        return run.Handle;
    }

    /// <summary>Runs everything due at frame time <paramref name="now"/> (seconds).</summary>
    public void Update(double now)
    {
        _now = now;
        _due.Clear();
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            var t = _timers[i];
            if (t.Handle.Cancelled) { _timers.RemoveAt(i); continue; }
            if (t.Due <= now) _due.Add(t);
        }
        if (_due.Count > 1) _due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var t in _due)
        {
            if (t.Handle.Cancelled) continue;
            if (t.Interval > 0) t.Due += t.Interval * Math.Max(1, Math.Floor((now - t.Due) / t.Interval) + 1);
            else { t.Handle.Done = true; _timers.Remove(t); }
            Run(t.Action);
        }

        for (var i = 0; i < _tasks.Count; i++)
        {
            var run = _tasks[i];
            if (run.Handle.Cancelled || run.WakeAt > now) continue;
            Step(run);
        }
        _tasks.RemoveAll(r => r.Handle.Cancelled || r.Handle.Done);
    }

    private void Step(TaskRun run)
    {
        while (run.Stack.Count > 0)
        {
            var top = run.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.Error($"scheduler: a task failed: {e}");
                run.Handle.Done = true;
                return;
            }
            if (!more) { run.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitSeconds w:
                    run.WakeAt = _now + w.Seconds;
                    return;
                case IEnumerator nested:
                    run.Stack.Push(nested);
                    continue;
                default:
                    return; // next frame
            }
        }
        run.Handle.Done = true;
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One broken callback must not take the frame loop down with it.
            _log.Error($"scheduler: a delayed call failed: {e}");
        }
    }
}
