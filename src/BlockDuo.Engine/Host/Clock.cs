using System.Diagnostics;

namespace BlockDuo.Engine.Host;

/// <summary>The host's clocks. Frame time is fixed for the whole frame.</summary>
public interface IClock
{
    /// <summary>Seconds since start, read now (advances within a frame on the desktop).</summary>
    double RealtimeSinceStartup { get; }
    /// <summary>Seconds since start at the beginning of the current frame.</summary>
    double FrameTime { get; }
    /// <summary>Seconds the last frame took.</summary>
    float DeltaTime { get; }
    long FrameCount { get; }
    /// <summary>Local date and time.</summary>
    DateTime LocalNow { get; }
    void BeginFrame();
}

/// <summary>Wall-clock time for the desktop window.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeProvider _time;

    public SystemClock(TimeProvider? time = null) => _time = time ?? TimeProvider.System;

    public double RealtimeSinceStartup => _watch.Elapsed.TotalSeconds;
    public double FrameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public DateTime LocalNow => _time.GetLocalNow().DateTime;

    public void BeginFrame()
    {
        var now = _watch.Elapsed.TotalSeconds;
        // A frame after a long stall (debugger, suspended window) counts as at most a quarter second.
        DeltaTime = FrameCount == 0 ? 0f : (float)Math.Min(now - FrameTime, 0.25);
        FrameTime = FrameCount == 0 ? 0 : FrameTime + DeltaTime;
        FrameCount++;
    }
}

/// <summary>A clock that moves only when a frame begins, by a fixed step: whole runs are repeatable.</summary>
public sealed class VirtualClock : IClock
{
    private readonly DateTime _start;

    public VirtualClock(DateTime start, double step = 1.0 / 60)
    {
        _start = start;
        Step = step;
    }

    public double Step { get; set; }
    /// <summary>The local date and time of the first frame.</summary>
    public DateTime Start => _start;
    public double RealtimeSinceStartup => FrameTime;
    public double FrameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public DateTime LocalNow => _start.AddSeconds(FrameTime);

    public void BeginFrame()
    {
        if (FrameCount > 0)
        {
            FrameTime += Step;
            DeltaTime = (float)Step;
        }
        FrameCount++;
    }

    /// <summary>Moves time on without a frame, as a suspended app would see on return.</summary>
    public void Skip(double seconds) => FrameTime += seconds;
}
