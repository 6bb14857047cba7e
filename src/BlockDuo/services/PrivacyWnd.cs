/*
 * Shows the privacy notice as a scrolling list with one row per entry of Paragraphs. Opening sets
 * the title, finds the list, and gives it first a renderer and then a row count. A language change
 * assigns the count again, and closing drops the list reference. If the list is missing, an error
 * is logged and the window still opens.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services;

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
            // Set before the count below, so the renderer is in place when rows are asked for; i
            // is the index into Paragraphs.
            _list.ItemRenderer = (i, item) =>
            {
                if (item is not GComponent row || row.GetChild("title") is not GTextField text) return;
                UIText.ApplyDirection(row);
                // The text goes in before the row is sized, because the height is taken from it: a
                // text 40 high gives a row of 52.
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
        // The texts are fetched only in the renderer, so the unchanged count is assigned again to
        // have the rows refilled.
        if (_list != null) _list.NumItems = Paragraphs.Length;
    }

    public override bool OnClose()
    {
        _list = null;
        return base.OnClose();
    }
}
