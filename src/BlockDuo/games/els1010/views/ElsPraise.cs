using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>Good, great, perfect: the screen shakes at once and the word pops a moment later.</summary>
public sealed class ElsPraise
{
    public const float ShakeDelay = 0.03f;
    public const float WordDelay = 0.22f;

    private readonly GComponent _window;
    private readonly GComponent? _good;

    public ElsPraise(GComponent window)
    {
        _window = window;
        _good = window.GetChild<GComponent>("good");
    }

    /// <summary>Shake strength and seconds, transition and sound for a number of lines; null below two.</summary>
    public static (float Strength, float Seconds, string Transition, string Sound)? For(int lines) => lines switch
    {
        <= 1 => null,
        2 => (2.6f, 0.2f, "show", "通用-good"),
        3 => (3.9f, 0.3f, "show2", "通用-great"),
        _ => (1.3f * lines, 0.5f, "show3", "通用-perfect"),
    };

    public void Praise(int lines)
    {
        if (For(lines) is not { } p) return;
        if (!_window.IsDisposed)
        {
            // A shake still running ends where it began first, so shakes never drift the screen.
            GTween.Kill(_window, complete: true);
            _window.Shake(p.Strength, p.Seconds).SetEase(EaseType.BackInOut).SetDelay(ShakeDelay);
        }
        var good = _good;
        GTween.Delay(WordDelay).SetTarget(good).OnComplete(() =>
        {
            if (good == null || good.IsDisposed) return;
            foreach (var t in good.Transitions) t.Stop(setToComplete: true);
            good.GetTransition(p.Transition)?.Play();
            MsgCenter.PlaySound(p.Sound);
        });
    }
}
