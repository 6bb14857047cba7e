using System.Numerics;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>
/// Which button of a window the keys are on: the arrows go to the nearest button that way, Tab and Shift+Tab
/// through them in reading order, and a gold ring shows the one Enter would press. Only buttons a tap
/// could reach take the focus.
/// </summary>
public sealed class KeyFocus
{
    private readonly GComponent _window;
    private readonly List<GButton> _buttons = new();
    private GGraph? _ring;
    private GButton? _focused;

    public KeyFocus(GComponent window) => _window = window;

    public GComponent Window => _window;

    /// <summary>The button the ring is on, while a tap could still reach it.</summary>
    public GButton? Focused => _focused != null && Reachable(_focused) ? _focused : null;

    /// <summary>
    /// Moves the focus for an arrow, Tab or Shift+Tab; the first such key goes to <paramref name="start"/>
    /// (the window's primary button) or else the first button. False for other keys or a window without buttons.
    /// </summary>
    public bool Move(string key, GButton? start)
    {
        if (key is not ("left" or "right" or "up" or "down" or "tab" or "shift+tab")) return false;
        Collect();
        if (_buttons.Count == 0) return false;
        var from = Focused;
        var next = from == null ? (start != null && _buttons.Contains(start) ? start : _buttons[0])
            : key switch
            {
                "tab" => _buttons[(_buttons.IndexOf(from) + 1) % _buttons.Count],
                "shift+tab" => _buttons[(_buttons.IndexOf(from) + _buttons.Count - 1) % _buttons.Count],
                _ => Toward(from, key) ?? from,
            };
        FocusOn(next);
        return true;
    }

    /// <summary>Hides the ring; the next arrow starts again.</summary>
    public void Clear()
    {
        _focused = null;
        if (_ring is { IsDisposed: false }) _ring.Visible = false;
    }

    private void FocusOn(GButton button)
    {
        _focused = button;
        Fit(button);
    }

    private void Fit(GButton button)
    {
        if (_ring is not { IsDisposed: false }) _ring = FocusRing.Create(_window, Math.Min(28f, button.Height * 0.3f));
        var a = _window.GlobalToLocal(button.LocalToGlobal(Vector2.Zero));
        var b = _window.GlobalToLocal(button.LocalToGlobal(new Vector2(button.Width, button.Height)));
        FocusRing.Fit(_ring, new SKRect(a.X, a.Y, b.X, b.Y));
    }

    private void Collect()
    {
        _buttons.Clear();
        Walk(_window);
        var rtl = Lang.IsRightToLeft;
        _buttons.Sort((p, q) =>
        {
            Vector2 a = Centre(p), b = Centre(q);
            // Rows first (buttons within a few units count as one row), then in reading order.
            if (Math.Abs(a.Y - b.Y) > 12) return a.Y.CompareTo(b.Y);
            return rtl ? b.X.CompareTo(a.X) : a.X.CompareTo(b.X);
        });
    }

    private void Walk(GComponent c)
    {
        for (var i = 0; i < c.NumChildren; i++)
        {
            var o = c.GetChildAt(i);
            if (o is not { Visible: true, Touchable: true, IsDisposed: false } || o == _ring) continue;
            if (o is GButton b)
            {
                if (b.Enabled) _buttons.Add(b);
            }
            else if (o is GComponent inner) Walk(inner);
        }
    }

    private bool Reachable(GButton b)
    {
        if (b.IsDisposed || !b.Enabled) return false;
        for (GObject? o = b; o != null; o = o.Parent)
        {
            if (o.IsDisposed || !o.Visible || !o.Touchable) return false;
            if (o == _window) return true;
        }
        return false;
    }

    private static Vector2 Centre(GButton b) => b.LocalToGlobal(new Vector2(b.Width / 2, b.Height / 2));

    // The nearest button whose centre lies that way; off the line counts double, so a column stays a column.
    private GButton? Toward(GButton from, string key)
    {
        var dir = key switch { "left" => -Vector2.UnitX, "right" => Vector2.UnitX, "up" => -Vector2.UnitY, _ => Vector2.UnitY };
        var origin = Centre(from);
        GButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
