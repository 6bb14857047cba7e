using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Services;

namespace BlockDuo.Shell;

/// <summary>
/// After four minutes without a touch the screen dims to 1 %, the frame rate target drops to 0 (the host
/// idles) and the away window is asked for; the next touch brings both back. The waking touch itself goes
/// no further: the player could not see what lay under the finger.
/// </summary>
public sealed class AutoBrightness
{
    public const double IdleSeconds = 240;
    public const float DimLevel = 0.01f;
    public const string LogEvent = "Brightness";
    public const string LogValue = "触发降低屏幕亮度";

    private readonly EngineHost _host;
    private double _lastTouch;
    private int _savedFrameRate;
    private bool _swallowing;

    public AutoBrightness(EngineHost host)
    {
        _host = host;
        _lastTouch = host.Clock.FrameTime;
    }

    public bool Dimmed { get; private set; }

    /// <summary>Seconds since the last touch.</summary>
    public double IdleTime => _host.Clock.FrameTime - _lastTouch;

    /// <summary>Sees every input first; false when the input only woke the screen and must go no further.</summary>
    public bool OnInput(InputEvent e)
    {
        _lastTouch = _host.Clock.FrameTime;
        if (Dimmed)
        {
            Restore();
            _swallowing = e.Kind is InputKind.TouchBegin or InputKind.TouchMove;
            return false;
        }
        if (!_swallowing) return true;
        // The rest of the waking touch is dropped up to its end; a new touch goes through.
        if (e.Kind is InputKind.TouchBegin or InputKind.Key)
        {
            _swallowing = false;
            return true;
        }
        if (e.Kind == InputKind.TouchEnd) _swallowing = false;
        return false;
    }

    /// <summary>Once a frame.</summary>
    public void Update()
    {
        if (!Dimmed && IdleTime >= IdleSeconds) Dim();
    }

    private void Dim()
    {
        Dimmed = true;
        _savedFrameRate = _host.Screen.TargetFrameRate;
        SDKUtils.inst.SetApplicationBrightnessTo(DimLevel);
        _host.Screen.TargetFrameRate = 0;
        MsgCenter.LogEvent(LogEvent, LogValue);
        MsgCenter.Send(MsgID.OpenStopWnd);
    }

    private void Restore()
    {
        Dimmed = false;
        SDKUtils.inst.SetApplicationBrightnessTo(-1);
        _host.Screen.TargetFrameRate = _savedFrameRate > 0 ? _savedFrameRate : _host.Screen.RefreshRate;
    }
}
