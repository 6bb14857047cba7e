using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// Base of the coin, task and gift windows: components of package "Falling", dialogs that leave the big banner
/// slot free, and texts set by code that are set again after a change of language.
/// </summary>
public abstract class MetaWnd(string wndName) : BaseWnd
{
    public const string Package = "Falling";

    public override string _PkgName => Package;
    public override string _WndName => wndName;
    public override byte GetAdsPos() => 6;

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (Component is { IsDisposed: false }) ShowTexts();
    }

    /// <summary>The texts the window sets itself; called after opening and after a change of language.</summary>
    protected virtual void ShowTexts()
    {
    }
}
