using System.Numerics;

namespace BlockDuo.Engine.UI;

public enum ButtonMode { Common, Check, Radio }

/// <summary>
/// A component that clicks. Its child "title" shows the title, "icon" the icon, and a controller
/// "button" (pages "up" and "down") follows the pressed or selected state.
/// </summary>
public class GButton : GComponent
{
    public const float PressSeconds = 0.08f;
    public const float PressScale = 0.96f;
    private string _title = "";
    private string? _icon;
    private bool _selected, _enabled = true, _down;
    private GTweener? _press;
    private float _pressAmount;

    public GButton()
    {
        Opaque = true;
        // Registered first so that user click listeners already see the new selection.
        OnTouchBegin.Add(_ => SetPressed(true));
        OnTouchEnd.Add(_ => SetPressed(false));
        OnClick.Add(_ => ToggleOnClick());
    }

    public ButtonMode Mode { get; set; } = ButtonMode.Common;

    /// <summary>How far the face sinks when pressed (the lip below it).</summary>
    public float PressSink { get; set; } = 6;

    public bool IsDown => _down;

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            switch (GetChild("title"))
            {
                case GTextField t: t.Text = _title; break;
                case GButton b: b.Title = _title; break;
            }
        }
    }

    public string? Icon
    {
        get => _icon;
        set
        {
            _icon = value;
            switch (GetChild("icon"))
            {
                case GLoader l: l.Url = value; break;
                case GImage i: i.Url = value; break;
            }
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            ShowState();
        }
    }

    /// <summary>A disabled button is grayed and takes no touches.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Grayed = !value;
            Touchable = value;
        }
    }

    public Controller? ButtonController => GetController("button");

    /// <summary>Sends a click as a tap would, from code (guides, keyboard).</summary>
    public void FireClick() => Bubble(EventTypes.Click, LocalToGlobal(new Vector2(Width / 2, Height / 2)));

    private void ToggleOnClick()
    {
        switch (Mode)
        {
            case ButtonMode.Check:
                Selected = !Selected;
                OnChanged.Call();
                break;
            case ButtonMode.Radio when !Selected:
                Selected = true;
                OnChanged.Call();
                break;
        }
    }

    private void SetPressed(bool down)
    {
        if (_down == down) return;
        _down = down;
        ShowState();
        _press?.Kill();
        _press = GTween.To(_pressAmount, down ? 1 : 0, PressSeconds).SetEase(EaseType.QuadOut).SetTarget(this)
            .Bind(t =>
            {
                _pressAmount = t.X;
                VisualScale = 1 - (1 - PressScale) * _pressAmount;
                VisualOffsetY = PressSink * _pressAmount;
            });
    }

    private void ShowState()
    {
        var c = ButtonController;
        if (c == null) return;
        var page = c.GetPageIndex(_down || _selected ? "down" : "up");
        if (page >= 0) c.SelectedIndex = page;
    }
}
