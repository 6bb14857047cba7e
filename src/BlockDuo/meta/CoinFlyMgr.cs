using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// Streams of coin icons flying to a coin button. Each landing pulses the target, tinkles and buzzes; the last
/// icon of a stream runs the stream's action (the payout). A run that ends cleanly lands every stream first,
/// so coins still in the air are credited before the store's last write.
/// </summary>
public sealed class CoinFlyMgr : MsgModule, IMgr, ITick, IQuitHook
{
    public const string LandSound = "通用-金币";
    public const int LoopIcons = 9;
    public const int LoopDelayMs = 100;
    public const float LoopBend = 150;
    public const int BurstIcons = 21;
    public const int BurstDelayMs = 500;
    public const int BurstBend = 200;
    public const float PulseScale = 1.8f;
    public const float PulseSeconds = 0.1f;

    private sealed class Flight
    {
        public FlyIcon Icon = null!;
        public GObject? Target;
        public Action? OnDone;
    }

    private readonly List<Flight> _Flights = new();

    public int Count => _Flights.Count;

    /// <summary>Payouts still in the air.</summary>
    public int PendingPayouts => _Flights.Count(f => f.OnDone != null);

    public void InitMgr()
    {
        Register(MsgID.PlayLoopBeizer, a => Launch(a, LoopIcons, burst: false));
        Register(MsgID.PlayBeizer, a => Launch(a, BurstIcons, burst: true));
    }

    private IMsgResult? Launch(IMsgArgs args, int count, bool burst)
    {
        if (args is not FlyArgs fly)
        {
            Platform.Log.Error("coin fly: the message carries no flight");
            return IntResult.False();
        }
        var random = Platform.Host.Random;
        var target = fly._Target as GObject;
        for (var i = 0; i < count; i++)
        {
            var last = i == count - 1;
            var delay = burst ? random.Range(0, BurstDelayMs) : LoopDelayMs * i;
            var bend = burst ? random.Range(-BurstBend, BurstBend) : LoopBend;
            var scale = burst ? 1f : fly._Scale;
            var icon = FlyIcon.Launch(fly._From, fly._To, bend, delay / 1000f, fly._Icon, scale);
            if (icon == null)
            {
                // Without an icon the stream still pays, at once.
                if (last) fly._OnDone?.Invoke();
                continue;
            }
            _Flights.Add(new Flight { Icon = icon, Target = target, OnDone = last ? fly._OnDone : null });
        }
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        // The frame's own time, so the stream keeps pace with the screen even between 16 ms steps.
        var elapsed = (int)(Platform.Host.Clock.DeltaTime * 1000f);
        for (var i = _Flights.Count - 1; i >= 0; i--)
        {
            if (i >= _Flights.Count) continue; // an action may have landed others
            var f = _Flights[i];
            if (!f.Icon.Advance(elapsed)) continue;
            _Flights.RemoveAt(i);
            Landed(f);
        }
    }

    private static void Landed(Flight f)
    {
        Pulse(f.Target);
        MsgCenter.PlaySound(LandSound);
        f.OnDone?.Invoke();
    }

    private static void Pulse(GObject? target)
    {
        if (target == null || target.IsDisposed) return;
        GTween.Kill(target);
        target.TweenScale(new Vector2(PulseScale), PulseSeconds).SetEase(EaseType.Linear).OnComplete(() =>
        {
            if (target.IsDisposed) return;
            target.TweenScale(Vector2.One, PulseSeconds).SetEase(EaseType.Linear);
            MsgCenter.Send(MsgID.SetVibrator, 15, 170);
        });
    }

    /// <summary>Lands everything in the air at once: every payout is made, exactly once.</summary>
    public void LandAll()
    {
        while (_Flights.Count > 0)
        {
            var f = _Flights[0];
            _Flights.RemoveAt(0);
            f.Icon.Cancel();
            f.OnDone?.Invoke();
        }
    }

    public void OnQuit() => LandAll();

    public void Dispose()
    {
        ClearHandlers();
        foreach (var f in _Flights) f.Icon.Cancel();
        _Flights.Clear();
    }
}
