/*
 * Picks one ready game per group from MoreGameMgr._ShowGames, shuffles the picks and shows them as
 * icons. Rebuild fills _list and then _order, a permutation of its indices; RenderItem goes
 * through _order to find a row's game and leaves it in the row's Data, where a click finds it for
 * Tap. Tap raises the game's _ClickNum, and a later Rebuild that finds the game installed turns
 * that into a completed download task. OnClose answers the callback given to OpenWith.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.UI;

namespace BlockDuo.Services;

/// <summary>The window of promoted games: one icon per game group, in a random order, each a link to its store page.</summary>
public sealed class MoreGameWnd2 : BaseWnd
{
    public const string Package = "UtilsPkg";
    public const string WndName = "MoreGameWnd2";
    public const string TitleKey = "我们的其他游戏!";
    public const string CountKey = "已经下载了{0}个App";

    private readonly MoreGameMgr _mgr;
    private Action<bool>? _callback;
    private string _referrer = "";
    private readonly List<MoreGame> _list = new();
    private int[] _order = [];
    private GList? _view;
    private GRichTextField? _desc;
    private string _count = "";

    public MoreGameWnd2(MoreGameMgr mgr) => _mgr = mgr;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 0;

    /// <summary>The games in the window, in display order.</summary>
    public IEnumerable<MoreGame> Shown => _order.Select(i => _list[i]);
    public GList? View => _view;
    public string Referrer => _referrer;

    public void OpenWith(Action<bool>? callback)
    {
        _callback = callback;
        Open();
    }

    public override bool OnOpen()
    {
        var c = Component!;
        var own = SDKUtils.inst.GetPkgName().Replace('.', '_');
        // The package name fills all five fields, its dots turned to underscores: a.b.c becomes
        // a_b_c.
        _referrer = "&referrer=utm_source={0}&utm_medium={0}&utm_term={0}&utm_content={0}&utm_campaign={0}".Replace("{0}", own, StringComparison.Ordinal);
        _view = c.GetChild("_List2") as GList;
        if (_view == null) Platform.Log.Error($"more games window: no list '_List2' in {Package}/{WndName}");
        else
        {
            _view.ItemRenderer = RenderItem;
            _view.OnClickItem.Add(ctx =>
            {
                if (ctx.Data is GObject { Data: MoreGame g }) Tap(g);
            });
        }
        if (c.GetChild("_StartBtn") is GButton start)
        {
            start.Title = Lang.Get("关注我们[大]");
            start.OnClick.Add(() => MsgCenter.Send(MsgID.OnYoutube));
        }
        if (c.GetChild("_MoreBtn") is GButton more) more.OnClick.Add(() => SDKUtils.inst.JumpAppStore());
        _desc = _BtmPanel?.GetChild("_DescLab") as GRichTextField ?? c.GetChild("_DescLab") as GRichTextField;
        // Needs _view and _desc to be set already, since it writes the count text and the number
        // of items to them.
        Rebuild();
        SetTitle(TitleKey);
        return base.OnOpen();
    }

    public void Rebuild()
    {
        var installed = 0;
        var fresh = 0;
        _list.Clear();
        var random = Platform.Host.Random;
        foreach (var g in MoreGameMgr._ShowGames)
        {
            if (SDKUtils.inst.CheckAppInstalled(g.pkg_name))
            {
                installed++;
                if (g._ClickNum > 0)
                {
                    // Cleared before the task is sent, so one tapped game counts as one download
                    // however often the list is rebuilt.
                    g._ClickNum = 0;
                    MsgCenter.Send(MsgID.CompleteTask, TaskType.Download, 1, true);
                    fresh++;
                }
                continue;
            }
            // One game per group: each one already there is tossed for; the new one may take its place.
            var replaced = false;
            var added = true;
            // _list holds at most one game per group, so at most one toss happens. A 1 drops g; a
            // 0 puts g in the old one's place, and replaced then stops a second add. With three
            // games A, B, C of one group and even tosses, C stays in 1/2 of cases, A and B in 1/4
            // each.
            for (var i = 0; i < _list.Count; i++)
            {
                if (_list[i].game_group != g.game_group) continue;
                if (random.Range(0, 2) == 1)
                {
                    added = replaced;
                    break;
                }
                _list[i] = g;
                replaced = true;
            }
            if (added && !replaced) _list.Add(g);
        }
        // The total counts all ready games, not one per group: 2 installed of 5 ready reads 2/5,
        // even if fewer icons are shown.
        _count = "[color=#ff0000]" + installed.ToString(CultureInfo.InvariantCulture) + "/" +
                 MoreGameMgr._ShowGames.Count.ToString(CultureInfo.InvariantCulture) + "[/color]";
        ShowCount();
        // Sent even when fresh is 0, because the manager then retries installs not yet
        // acknowledged.
        MsgCenter.Send(MsgID.UpdateMatrixGame, fresh);
        _order = Enumerable.Range(0, _list.Count).ToArray();
        // Swaps each place, from the last down, with a random one at or before it; i + 1 lets an
        // entry stay where it is.
        for (var i = _order.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
        if (_view != null) _view.NumItems = _order.Length;
    }

    private void ShowCount()
    {
        if (_desc != null) _desc.Text = Lang.Format(CountKey, _count);
    }

    private void RenderItem(int i, GObject item)
    {
        if (item is not GComponent row || i >= _order.Length) return;
        var g = _list[_order[i]];
        if (row.GetChild("icon") is GLoader icon)
        {
            // Cleared first so that the next assignment is a change even when the path is the
            // same.
            icon.Url = null;
            icon.Url = "file://" + Path.Combine(Platform.Host.DataDir, g.FileName(0));
        }
        // Rows are reused as the list scrolls: the row carries the game it shows now.
        row.Data = g;
    }

    private void Tap(MoreGame g)
    {
        // Raised before SaveMoreGame is sent, so the stored list includes this tap and the install
        // can be credited after a restart.
        g._ClickNum++;
        SDKUtils.inst.JumpAppStoreUrl(Uri.EscapeDataString(g.pkg_name) + _referrer);
        MsgCenter.LogEvent("JumMoreGame", g.pkg_name);
        MsgCenter.Send(MsgID.SaveMoreGame);
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        // Reuses the stored _count; a Rebuild here would draw and shuffle the games again.
        ShowCount();
    }

    public override bool OnClose()
    {
        _view = null;
        _desc = null;
        base.OnClose();
        // Taken out and cleared before the call, so it runs once and a callback that reopens the
        // window keeps the new one it sets.
        var callback = _callback;
        _callback = null;
        callback?.Invoke(true);
        return true;
    }
}
