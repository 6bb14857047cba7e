using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>How the finger moves on each pass: its transitions "play1", "play2" and "play3".</summary>
public enum GuideAnim
{
    /// <summary>A tap: the finger presses and lifts.</summary>
    Tap = 1,
    /// <summary>A press and hold at the start, then the move.</summary>
    Press = 2,
    /// <summary>A drag: pressed down for the whole move.</summary>
    Drag = 3,
}

/// <summary>
/// The guide finger of the guided first games and idle hints ("Guide" of "UtilsPkg"). It moves from a start
/// point to an end point (UI root units) once per pass and never takes touches. After <see cref="Hide"/> it
/// stays away for unforced requests: only a forced show brings it back.
/// </summary>
public static class GuideFinger
{
    public const string Pkg = "UtilsPkg";
    public const string Item = "Guide";
    public const int UntilHidden = 999;
    public const int GuideLayer = AppParam._CoinTopLayer - 1;
    private const float PassPause = 0.35f;

    private static GComponent? _finger;
    private static Transition? _loop;
    private static GTweener? _pass;
    private static int _passesLeft;

    public static bool IsShown => _finger is { IsDisposed: false, Visible: true };

    /// <summary>True after a hide, until a forced show.</summary>
    public static bool WasHidden { get; private set; }

    public static GComponent? Finger => _finger is { IsDisposed: false } f ? f : null;
    public static int PassesLeft => _passesLeft;

    /// <summary>Shows the finger; false when it was hidden and the request is not forced, or the package is missing.</summary>
    public static bool Show(Vector2 from, Vector2 to, float secondsPerPass, int passes, bool force, GuideAnim anim = GuideAnim.Drag)
    {
        if (WasHidden && !force) return false;
        var f = Ensure();
        if (f == null) return false;
        WasHidden = false;
        Stop();
        _passesLeft = Math.Max(1, passes);
        f.Visible = true;
        f.Alpha = _touching ? 0 : 1;
        f.Parent?.BringToFront(f);
        f.GetTransition("show")?.Play();
        _loop = f.GetTransition("play" + (int)anim);
        RunPass(f, from, to, Math.Max(0.05f, secondsPerPass));
        return true;
    }

    /// <summary>
    /// While the player's finger is down the guide's hand keeps out of the way (it would loop over the piece
    /// being dragged); it comes back where its pass has got to when the finger lifts, unless hidden meanwhile.
    /// </summary>
    public static void SetPlayerTouching(bool touching)
    {
        _touching = touching;
        if (_finger is { IsDisposed: false } f) f.Alpha = touching ? 0 : 1;
    }

    private static bool _touching;

    public static void Hide()
    {
        WasHidden = true;
        Stop();
        if (_finger is { IsDisposed: false } f) f.Visible = false;
    }

    private static void RunPass(GComponent f, Vector2 from, Vector2 to, float seconds)
    {
        f.Position = from;
        _loop?.Play(times: -1);
        _pass = GTween.To(from, to, seconds).SetEase(EaseType.SineInOut).SetTarget(f)
            .OnUpdate(t => f.Position = t.Value2)
            .OnComplete(() =>
            {
                _loop?.Stop(setToComplete: false);
                f.GetTransition("fasan")?.Play();
                if (_passesLeft != UntilHidden && --_passesLeft <= 0)
                {
                    _pass = GTween.Delay(PassPause).SetTarget(f).OnComplete(() =>
                    {
                        Stop();
                        f.Visible = false;
                    });
                    return;
                }
                _pass = GTween.Delay(PassPause).SetTarget(f).OnComplete(() => RunPass(f, from, to, seconds));
            });
    }

    private static void Stop()
    {
        _pass?.Kill();
        _pass = null;
        _loop?.Stop(setToComplete: false);
        _loop = null;
        if (_finger is { IsDisposed: false } f) GTween.Kill(f);
    }

    private static GComponent? Ensure()
    {
        if (_finger is { IsDisposed: false, Parent: not null }) return _finger;
        UIPackage.AddPackage("UI/" + Pkg);
        if (UIPackage.CreateObject(Pkg, Item) is not GComponent f || UIUtils.LayerRoot(GuideLayer) is not { } layer)
        {
            Platform.Log.Error($"guide finger not shown: {Pkg}/{Item} is missing");
            return null;
        }
        f.Touchable = false;
        layer.AddChild(f);
        _finger = f;
        return f;
    }

    internal static void ResetForTests() => ForgetRun();

    /// <summary>The hand of an earlier start in this process lay on that start's root, and its hide was that run's.</summary>
    internal static void ForgetRun()
    {
        Stop();
        _finger?.Dispose();
        _finger = null;
        WasHidden = false;
        _passesLeft = 0;
        _touching = false;
    }
}
