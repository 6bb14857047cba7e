using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Shell;
using BlockDuo.UI;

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

/// <summary>What the game keeps and sends, and to whom, in a scrolling card.</summary>
public sealed class PrivacyWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_PrivacyWnd";
    public const string TitleKey = "隐私政策";

    /// <summary>The notice, one translated paragraph per key.</summary>
    public static readonly string[] Paragraphs =
    [
        "隐私说明：本游戏保存的内容",
        "进度、分数、金币、任务、设置和您选择的排行榜昵称只保存在这台设备上的游戏数据文件夹中。",
        "统计事件和崩溃记录（如果开启）也只写在这个文件夹里的文件中。",
        "今天没有任何数据离开这台设备：游戏不向任何人发送您的信息，也不出售或共享。",
        "如果以后设置了推广游戏的服务器，游戏只会向它请求游戏列表和图标，并报告安装次数，不发送个人信息。",
        "删除游戏数据文件夹即可清除全部数据。",
    ];

    private GList? _list;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public GList? List => _list;

    public override bool OnOpen()
    {
        SetTitle(TitleKey);
        _list = Component!.GetChild("_List") as GList;
        if (_list == null) Platform.Log.Error($"privacy window: no list '_List' in {Package}/{WndName}");
        else
        {
            _list.ItemRenderer = (i, item) =>
            {
                if (item is not GComponent row || row.GetChild("title") is not GTextField text) return;
                text.Text = Lang.Get(Paragraphs[i]);
                // Each paragraph is as tall as its text.
                row.SetSize(row.Width, text.TextHeight + 12);
            };
            _list.NumItems = Paragraphs.Length;
        }
        return base.OnOpen();
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (_list != null) _list.NumItems = Paragraphs.Length;
    }

    public override bool OnClose()
    {
        _list = null;
        return base.OnClose();
    }
}
