using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>
/// The language window: one chip per language ("lang_" and its code) under the language's own name.
/// Choosing one switches, stores it and has every open window apply its texts again; then the window closes.
/// </summary>
public sealed class LanguageWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "SetLanguage";
    public const string TitleKey = "语言！";
    public const string ButtonPrefix = "lang_";

    private readonly List<(string Code, GButton Button)> _buttons = new();

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    /// <summary>The chip of a language, or null before the window is made.</summary>
    public GButton? ButtonOf(string code)
    {
        foreach (var (c, b) in _buttons)
            if (c == code) return b;
        return null;
    }

    public override bool OnOpen()
    {
        _buttons.Clear();
        foreach (var (code, name) in Lang.Languages)
        {
            if (Component!.GetChild(ButtonPrefix + code) is not GButton b)
            {
                Platform.Log.Error($"language window: no button '{ButtonPrefix}{code}' in {Package}/{WndName}");
                continue;
            }
            // Set by code, so a change of language never looks the names up.
            b.Title = name;
            b.OnClick.Add(() => Choose(code));
            _buttons.Add((code, b));
        }
        SetTitle(TitleKey);
        return base.OnOpen();
    }

    public override bool OnClose()
    {
        _buttons.Clear();
        return base.OnClose();
    }

    public override bool OnShow()
    {
        ShowChoice();
        return base.OnShow();
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        ShowChoice();
    }

    private void Choose(string code)
    {
        if (code != Lang.Current) Lang.SetLanguage(code);
        ShowChoice();
        CloseAfterDelay();
    }

    private void ShowChoice()
    {
        foreach (var (code, b) in _buttons) b.Selected = code == Lang.Current;
    }
}
