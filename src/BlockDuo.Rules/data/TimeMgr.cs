using BlockDuo.Core;

namespace BlockDuo.Data;

public delegate void TickCallback(int ms, float extra);

/// <summary>One subscriber of the frame tick, with its counted steps and carried remainder.</summary>
public sealed class TickSubscription
{
    public byte _Kind;
    public TickCallback _Callback = null!;
    public float _Last;
    public int _Steps;
    public TickSubscription? next;
}

/// <summary>Turns frames into whole 16 ms steps of game time; the part below 16 ms carries over.</summary>
public sealed class TimeMgr
{
    public const byte FrameTick = 16;

    private readonly List<TickSubscription> _list = new();

    public TimeMgr()
    {
        if (Platform.HasHost) Platform.Host.Screen.TargetFrameRate = Platform.Host.Screen.RefreshRate;
    }


    /// <summary>Milliseconds of game time since the engine started, as of this frame.</summary>
    public float currentTime { get; private set; }

    public TickSubscription Subscribe(byte kind, TickCallback callback)
    {
        var sub = new TickSubscription { _Kind = kind, _Callback = callback, _Last = currentTime };
        var head = _list.Find(s => s._Kind == kind);
        if (head == null)
        {
            _list.Add(sub);
            return sub;
        }
        while (head.next != null) head = head.next;
        head.next = sub;
        return sub;
    }

    /// <summary>Called once a frame with the engine's frame time in seconds.</summary>
    public void OnFrame(double frameTimeSeconds)
    {
        currentTime = (float)(frameTimeSeconds * 1000.0);
        foreach (var sub in _list)
        {
            if (sub._Kind != FrameTick) continue;
            var steps = (int)((currentTime - sub._Last) / 16f);
            if (steps < 0) steps = 0;
            sub._Steps += steps;
            var ms = steps * 16;
            sub._Last += ms;
            for (var s = sub; s != null; s = s.next) s._Callback(ms, 0);
        }
    }
}

/// <summary>Local-date numbers that the play log keys its records by.</summary>
public static class LocalDate
{
    public static DateTime Now => Platform.Host.Clock.LocalNow;

    public static int Year(DateTime d) => d.Year;
    public static int Month(DateTime d) => d.Month;
    public static int DayOfYear(DateTime d) => d.DayOfYear;

    /// <summary>(weekday − day of the year mod 7 + 7) mod 7, Sunday = 0.</summary>
    public static int WeekdayOffset(DateTime d) => ((int)d.DayOfWeek - d.DayOfYear % 7 + 7) % 7;

    public static int DayNumber(DateTime d) => d.Year * 1000 + d.DayOfYear;
    public static int WeekNumber(DateTime d) => d.Year * 100 + (d.DayOfYear + WeekdayOffset(d)) / 7;
    public static int MonthNumber(DateTime d) => d.Year * 100 + d.Month;
}
