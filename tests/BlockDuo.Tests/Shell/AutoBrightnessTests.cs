/*
 * Steps the complete game through minutes of virtual time and checks when the screen dims, what
 * wakes it and how often the away window is requested. The constructor sets a coarse clock step,
 * starts the main script and only then attaches the probes. Tests move time with WaitSeconds, post
 * touches to the host, and read the result from the screen state, the probes and rendered frames.
 */
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.Shell;

/// <summary>The whole game on the virtual clock: four idle minutes dim the frame, the next touch wakes it.</summary>
public sealed class AutoBrightnessTests : IDisposable
{
    // Quarter-second frames keep four minutes of play quick.
    private const double Step = 0.25;
    private readonly TestHost _host = new();
    private readonly HeadlessDriver _driver;
    private readonly MsgProbe _probe;
    private readonly List<(string? Event, string? Value)> _logged = new();

    /// <summary>
    /// The step is set before the driver starts so that every frame lasts a quarter second. The
    /// probes come after the start, so messages sent during startup are not counted.
    /// </summary>
    public AutoBrightnessTests()
    {
        ((VirtualClock)_host.Host.Clock).Step = Step;
        _driver = new HeadlessDriver(_host.Host, new MainScript());
        _driver.Start();
        _probe = new MsgProbe(MsgID.OpenStopWnd);
        _ = new EventProbe(_logged);
    }

    private sealed class EventProbe : MsgModule
    {
        public EventProbe(List<(string?, string?)> into) =>
            Register(MsgID.UmengLog, a =>
            {
                if (a is Str2Args s) into.Add((s._Text, s._Text2));
                return null;
            });
    }

    public void Dispose() => _host.Dispose();

    private ScreenInfo Screen => _host.Host.Screen;
    private AutoBrightness Brightness => MainScript.Instance!.Brightness;

    /// <summary>
    /// Turns seconds into whole frames: 1.5 seconds at 0.25 each is 6 frames. Times that are no
    /// multiple of the step are rounded.
    /// </summary>
    private void WaitSeconds(double seconds) => _driver.Step((int)Math.Round(seconds / Step));

    /// <summary>
    /// Press and release get a frame each, so a tap also moves the clock on by half a second.
    /// </summary>
    private void Tap()
    {
        _host.Host.PostInput(InputEvent.Begin(360, 640));
        _driver.Step();
        _host.Host.PostInput(InputEvent.End(360, 640));
        _driver.Step();
    }

    // The brightest channel anywhere on a coarse grid of the frame.
    private int Brightest()
    {
        using var frame = _driver.RenderFrame();
        var max = 0;
        // Samples every 40th pixel both ways, which is cheap but can miss a bright spot that lies
        // between the points.
        for (var y = 0; y < frame.Height; y += 40)
            for (var x = 0; x < frame.Width; x += 40)
            {
                var c = frame.GetPixel(x, y);
                max = Math.Max(max, Math.Max(c.Red, Math.Max(c.Green, c.Blue)));
            }
        return max;
    }

    [Fact]
    public void Four_idle_minutes_dim_the_frame_drop_the_frame_rate_and_ask_for_the_away_window_once()
    {
        // Both values are taken while the screen is still lit, to compare with later.
        var rate = Screen.TargetFrameRate;
        var lit = Brightest();
        WaitSeconds(AutoBrightness.IdleSeconds - 1);
        Assert.False(Brightness.Dimmed);
        Assert.Equal((1f, rate), (Screen.Brightness, Screen.TargetFrameRate));
        Assert.Equal(0, _probe.Count(MsgID.OpenStopWnd));

        // The first wait stopped one second short of the limit, so this one ends half a second
        // past it.
        WaitSeconds(1.5);
        Assert.True(Brightness.Dimmed);
        Assert.Equal((AutoBrightness.DimLevel, 0), (Screen.Brightness, Screen.TargetFrameRate));
        Assert.Equal(1, _probe.Count(MsgID.OpenStopWnd));
        Assert.Equal(AutoBrightness.LogValue, Assert.Single(_logged, e => e.Event == AutoBrightness.LogEvent).Value);
        // The lit frame must exceed 40 as well, otherwise a picture that was dark from the
        // beginning would pass as dimmed.
        Assert.True(Brightest() <= 4 && lit > 40, $"dimmed frame peaks at {Brightest()}, lit one at {lit}");

        // Staying idle for two more full periods must not ask for the window again.
        WaitSeconds(AutoBrightness.IdleSeconds * 2);
        Assert.Equal(1, _probe.Count(MsgID.OpenStopWnd));
    }

    [Fact]
    public void The_next_touch_restores_brightness_and_frame_rate_and_goes_no_further()
    {
        var rate = Screen.TargetFrameRate;
        WaitSeconds(AutoBrightness.IdleSeconds + 1);
        Assert.True(Brightness.Dimmed);

        // Press and release are posted separately here, without Tap, so the state can be checked
        // while the finger is still down.
        _host.Host.PostInput(InputEvent.Begin(360, 640));
        _driver.Step();
        Assert.False(Brightness.Dimmed);
        Assert.Equal((1f, rate), (Screen.Brightness, Screen.TargetFrameRate));
        // The waking touch is swallowed: the interface must not see it, or it could press a button
        // the player couldn't make out.
        Assert.False(MainScript.Instance!.UI.IsTouchDown);
        // The waking touch has to end before a new one can begin.
        _host.Host.PostInput(InputEvent.End(360, 640));
        _driver.Step();

        // A later touch reaches the screen again.
        _host.Host.PostInput(InputEvent.Begin(360, 640));
        _driver.Step();
        Assert.True(MainScript.Instance.UI.IsTouchDown);
    }

    [Fact]
    public void Every_touch_starts_the_four_minutes_again()
    {
        WaitSeconds(AutoBrightness.IdleSeconds - 10);
        Tap();
        // Together the two waits far exceed the limit, 230 + 230 seconds, but neither reaches it
        // alone; only the tap between them keeps the screen lit.
        WaitSeconds(AutoBrightness.IdleSeconds - 10);
        Assert.False(Brightness.Dimmed);

        WaitSeconds(11);
        Assert.True(Brightness.Dimmed);
        Tap();
        WaitSeconds(AutoBrightness.IdleSeconds + 1);
        // Waking starts a fresh idle period, so the second dimming asks once more.
        Assert.Equal(2, _probe.Count(MsgID.OpenStopWnd));
    }
}
