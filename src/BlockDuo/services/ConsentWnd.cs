using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Services.Ads;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Services;

/// <summary>
/// The consent question of the native layer, asked once over everything: personalised or
/// non-personalised ads, with a link to the privacy page.
/// </summary>
public sealed class ConsentWnd(string privacyUrl, Action<string> answer) : HouseFullScreenAd
{
    public const string TitleKey = "隐私与广告";
    public const string BodyKey = "我们用广告让游戏保持免费。您希望看到与您的兴趣相关的广告吗？您可以随时在隐私政策中了解详情。";
    public const string PersonalizedKey = "个性化广告";
    public const string NonPersonalizedKey = "非个性化广告";
    public const string PrivacyKey = "隐私政策";

    public override string ComponentName => "ConsentWnd";

    public string? Answer { get; private set; }

    protected override void OnBuilt(GComponent c)
    {
        if (c.GetChild("_BtmPanel") is GComponent frame)
        {
            if (frame.GetChild("title") is GTextField title) title.Text = Lang.Get(TitleKey);
            // The question is answered, never dismissed: the card's own close button stays away.
            if (frame.GetChild("_CloseBtn") is { } close) close.Visible = false;
        }
        SetText("body", Lang.Get(BodyKey));
        Bind(c, "_Personalized", PersonalizedKey, () => Choose(VemoUtilsAds.Personalized));
        Bind(c, "_NonPersonalized", NonPersonalizedKey, () => Choose(VemoUtilsAds.NonPersonalized));
        Bind(c, "_Privacy", PrivacyKey, () => SDKUtils.inst.OpenUrl(privacyUrl));
    }

    private static void Bind(GComponent c, string name, string key, Action onClick)
    {
        if (c.GetChild(name) is not GButton b) return;
        b.Title = Lang.Get(key);
        b.OnClick.Add(onClick);
    }

    private void Choose(string status)
    {
        if (Answer != null) return;
        Answer = status;
        Close();
        answer(status);
    }

    // The question is answered, never dismissed.
    protected override void OnCloseTapped() { }

    // Enter takes the green button, as on every dialog; Escape, a wish to get past the question, takes the
    // answer that shares the least.
    protected override void OnConfirmKey() => Choose(VemoUtilsAds.Personalized);
    protected override void OnBackKey() => Choose(VemoUtilsAds.NonPersonalized);
}
