using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Shell;

/// <summary>
/// The menu's bottom row of round buttons: every button the package puts on the row's line, spread evenly
/// across the screen by what is shown, so a hidden button (more games, today's gift once taken) leaves no
/// hole and an added one makes room for itself. Crowded rows shrink their buttons rather than overlap; each name may take its button's whole slot.
/// The row is laid out in reading order: in a right-to-left language the package's first button stands at the right.
/// </summary>
public sealed class MenuButtonRow
{
    public const float SideMargin = 24f;
    public const float MaxSlot = 160f;
    public const float MinGap = 6f;

    private readonly GComponent _owner;
    private readonly List<GObject> _buttons;
    private readonly float _width;
    private string _laidOut = "";

    /// <summary>The row is every child standing on <paramref name="anchor"/>'s line, in the package's order (left to right).</summary>
    public MenuButtonRow(GComponent owner, GObject? anchor)
    {
        _owner = owner;
        _buttons = [];
        if (anchor == null) return;
        _width = anchor.Width;
        for (var i = 0; i < owner.NumChildren; i++)
            if (owner.GetChildAt(i) is GButton b && Math.Abs(b.Y - anchor.Y) < 0.5f) _buttons.Add(b);
        _buttons.Sort((a, b) => a.X.CompareTo(b.X));
    }

    public IReadOnlyList<GObject> Buttons => _buttons;

    /// <summary>Places the shown buttons when what is shown (or the screen's width) changed since the last call.</summary>
    public void Layout()
    {
        var shown = _buttons.Where(b => b.Visible).ToList();
        var rtl = Lang.IsRightToLeft;
        var key = _owner.Width + (rtl ? ":rtl:" : ":") + string.Join(",", shown.Select(b => b.Name));
        if (key == _laidOut || shown.Count == 0) return;
        _laidOut = key;
        var slot = Math.Min(MaxSlot, (_owner.Width - 2 * SideMargin) / shown.Count);
        var scale = Math.Min(1f, (slot - MinGap) / _width);
        var left = (_owner.Width - slot * shown.Count) / 2;
        for (var i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            b.SetScale(scale, scale);
            var place = rtl ? shown.Count - 1 - i : i;
            b.X = left + slot * place + (slot - _width * scale) / 2;
            // A name may use the whole slot, so long words ("Einstellungen") shrink less.
            if (b is GComponent bc && bc.GetChild("title") is { } title)
            {
                var w = (slot - MinGap) / scale;
                title.Width = w;
                title.X = (_width - w) / 2;
            }
        }
    }
}
