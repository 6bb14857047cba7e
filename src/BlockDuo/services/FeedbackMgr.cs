using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Shell;

namespace BlockDuo.Services;

/// <summary>
/// Opens the settings, language and privacy windows on request, and writes the feedback mail; each window is
/// made on first use and kept.
/// </summary>
public sealed class FeedbackMgr : MsgModule, IMgr
{
    public const string MailTitleKey = "反馈";
    public const string MailFootKey = "请勿修改水平线下方的内容，谢谢";
    public const string NoMailKey = "您的手机没有可使用的邮件应用程序";
    public const string Rule = "\n\n\n\n\n---------------------------------------------------\n";

    private SettingWnd? _settings;
    private LanguageWnd? _language;
    private PrivacyWnd? _privacy;

    public SettingWnd? SettingWindow => _settings;
    public LanguageWnd? LanguageWindow => _language;
    public PrivacyWnd? PrivacyWindow => _privacy;

    public void InitMgr()
    {
        Register(MsgID.OpenSettingWnd, OnOpenSetting);
        Register(MsgID.OpenLanguageWnd, OnOpenLanguage);
        Register(MsgID.OpenHelpWnd, OnOpenHelp);
        Register(MsgID.SendEmail, OnSendEmail);
        Register(MsgID.OpenPrivacyURL, OnOpenPrivacy);
    }

    // With a number the caller asks for the settings window to go away.
    private IMsgResult? OnOpenSetting(IMsgArgs args)
    {
        if (args is IntArgs) _settings?.Close();
        else (_settings ??= new SettingWnd()).Open();
        return IntResult.True();
    }

    private IMsgResult? OnOpenLanguage(IMsgArgs args)
    {
        (_language ??= new LanguageWnd()).Open();
        return IntResult.True();
    }

    // The help is the guided first game, which nothing answers from here: the message goes out unheard.
    private static IMsgResult? OnOpenHelp(IMsgArgs args)
    {
        MsgCenter.Send(MsgID.OpenGuide, 0, 1);
        return IntResult.True();
    }

    private static IMsgResult? OnSendEmail(IMsgArgs args)
    {
        var settings = GameSettings.Current;
        SDKUtils.inst.SendEmail(settings.SupportEmail, Lang.Get(MailTitleKey), MailBody(settings.ProductName), Lang.Get(NoMailKey));
        return IntResult.True();
    }

    /// <summary>The mail's body: room to write, a rule, then the facts that tell support which app it is.</summary>
    public static string MailBody(string productName) =>
        Rule + productName + "\n" + StoreDetails() + SDKUtils.inst.GetPkgName() +
        "&referrer=utm_source=Email\n" + Lang.Get(MailFootKey);

    /// <summary>The store's details address ending in "?id=": the store page format without its "{0}".</summary>
    public static string StoreDetails()
    {
        var format = GameSettings.Current.StorePageFormat.Trim();
        return format.EndsWith("{0}", StringComparison.Ordinal) ? format[..^3] : format;
    }

    /// <summary>The privacy page when an https one is set, otherwise the notice that ships with the game.</summary>
    private IMsgResult? OnOpenPrivacy(IMsgArgs args)
    {
        if (Links.IsHttps(AppParam._PrivacyURL, out var uri))
            SDKUtils.inst.OpenUrl(uri.AbsoluteUri);
        else (_privacy ??= new PrivacyWnd()).Open();
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}
