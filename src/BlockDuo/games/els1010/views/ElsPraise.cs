using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using SkiaSharp;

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

    // How far a word may grow past its size as it pops.
    private const float Overshoot = 1.15f;

    /// <summary>
    /// Where the word for a number of lines is drawn over its show, in root units: as wide as the word at its
    /// pop's overshoot, as tall as the praise box it rises in. Null when no word shows.
    /// </summary>
    public SKRect? WordArea(int lines)
    {
        if (For(lines) is not { } p || _good is not { IsDisposed: false } good) return null;
        var name = p.Transition switch { "show" => "good", "show2" => "great", _ => "perfect" };
        if (good.GetChild(name) is not GTextField word) return null;
        var half = Math.Min(word.TextWidth, word.Width) * Overshoot / 2;
        var a = good.LocalToGlobal(Vector2.Zero);
        var b = good.LocalToGlobal(new Vector2(good.Width, good.Height));
        var centre = (a.X + b.X) / 2;
        return new SKRect(centre - half, Math.Min(a.Y, b.Y), centre + half, Math.Max(a.Y, b.Y));
    }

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
