using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Games;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>The two games the menu offers.</summary>
public enum GAME_TYPE
{
    TUMBLEX = 0,
    BLOCK = 1,
}

/// <summary>The game menu, the app's home: opens on OpenMenuWnd, closes while a game runs.</summary>
public sealed class MenuMgr : GameMgr, IMgr
{
    private MenuWnd? _wnd;

    public MenuWnd? Window => _wnd;

    public override void InitMgr()
    {
        Register(MsgID.OpenMenuWnd, OnOpenMenu);
        base.InitMgr();
    }

    private IMsgResult? OnOpenMenu(IMsgArgs args)
    {
        (_wnd ??= new MenuWnd()).Open();
        return null;
    }
}

/// <summary>
/// Both games as large cards with their best scores, the mark on the last one played, the online gift with
/// its countdown, settings, exit and, while there are any, more games. Choosing a game closes the menu and
/// starts the game once the menu has gone.
/// </summary>
public sealed class MenuWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_MenuWnd";
    public const string MenuSelectKey = "_MenuSelect";

    /// <summary>The game played last: 1 the block game, 2 the slide game.</summary>
    private static int LastGame => PlayerPrefsMgr.GetInt(MenuSelectKey, 1, 1, 2);
    public const string SlideTitleKey = "滑块消除";
    public const string BlockTitleKey = "方块拼图";

    private static readonly FlashStyle PlayShine = FlashStyle.Default with { IntervalSeconds = 2.5f };

    public GAME_TYPE _Selected = GAME_TYPE.TUMBLEX;
    private bool _chosen;
    private GButton? _gameA, _gameB, _gift, _more;
    private Controller? _giftStatus;
    private MenuRewardButtons? _rewards;
    private MenuButtonRow? _row;

    public override string _PkgName => Package;
    public override string _WndName => WndName;

    public GButton? GameA => _gameA;
    public GButton? GameB => _gameB;

    public override bool OnOpen()
    {
        var c = Component!;
        _chosen = false;
        InitBtn(c);
        if (c.GetChild("_MoreGameBtn") is GButton more)
        {
            _more = more;
            more.Visible = CanShowMoreGames();
            more.OnClick.Add(() =>
            {
                MsgCenter.Send(MsgID.MoreGameOpen, _ => Show());
                MsgCenter.LogEvent("OpenMoreGameWnd", "MainWnd");
            });
        }
        _gameA = BindGame(c, "_GameA", GAME_TYPE.TUMBLEX, FallStats.Stored.Best);
        _gameB = BindGame(c, "_GameB", GAME_TYPE.BLOCK, MsgCenter.Send(MsgID.ElsMaxScore)?.AsInt() ?? 0);
        var blockLast = LastGame == 1;
        SetMark(_gameA, !blockLast);
        SetMark(_gameB, blockLast);
        // The one button that matters most, the start of the game Enter plays, carries the gentle shine.
        if ((blockLast ? _gameB : _gameA)?.GetChild("play") is GComponent play) ButtonFlash.Add(play, PlayShine);
        UpdateGift();
        _rewards = new MenuRewardButtons(c.GetChild("_TaskBtn") as GButton, c.GetChild("_FreeGiftBtn") as GButton);
        _row = new MenuButtonRow(c, c.GetChild("_Setting"));
        _row.Layout();
        return base.OnOpen();
    }

    private void InitBtn(GComponent c)
    {
        if (c.GetChild("_Setting") is GButton setting) setting.OnClick.Add(() => MsgCenter.Send(MsgID.OpenSettingWnd));
        if (c.GetChild("_Stats") is GButton stats) stats.OnClick.Add(() => MsgCenter.Send(MsgID.OpenStatsWnd));
        if (c.GetChild("_Exit") is GButton exit) exit.OnClick.Add(() => MsgCenter.Send(MsgID.OpenExitWnd));
        if (c.GetChild("_Gift") is GButton gift)
        {
            _gift = gift;
            _giftStatus = gift.GetController("status");
            gift.OnClick.Add(() => OnlineGiftTimer.Open(1, 1, null));
        }
    }

    private GButton? BindGame(GComponent c, string name, GAME_TYPE game, int best)
    {
        if (c.GetChild(name) is not GButton b) return null;
        if (b.GetChild("_Score") is GTextField score) score.Text = best.ToString(CultureInfo.InvariantCulture);
        b.OnClick.Add(() => Choose(game));
        return b;
    }

    private static void SetMark(GButton? game, bool shown)
    {
        if (game?.GetChild("_Select") is { } mark) mark.Visible = shown;
    }

    // One choice per showing: a second tap while the menu leaves changes nothing.
    private void Choose(GAME_TYPE game)
    {
        if (_chosen) return;
        _chosen = true;
        _Selected = game;
        Close();
    }

    // Opened again while it was leaving, the menu is the menu again: the choice that closed it is called off.
    public override bool OnShow()
    {
        _chosen = false;
        return base.OnShow();
    }

    private static bool CanShowMoreGames() => MsgCenter.Send(MsgID.MoreGameCanOpen)?.AsBool() ?? false;

    public override void Tick(int ms)
    {
        if (_more is { IsDisposed: false } more) more.Visible = CanShowMoreGames();
        UpdateGift();
        _rewards?.Refresh();
        _row?.Layout();
    }

    private void UpdateGift()
    {
        if (_gift is { IsDisposed: false } gift) OnlineGiftTimer.UpdateButton(gift, _giftStatus);
    }

    public override void ApplyLanguage()
    {
        if (_gameA != null) _gameA.Title = Lang.Get(SlideTitleKey);
        if (_gameB != null) _gameB.Title = Lang.Get(BlockTitleKey);
        _rewards?.ApplyLanguage();
        base.ApplyLanguage();
    }

    // On the menu the back key asks whether to quit; Enter plays the game played last.
    public override bool OnBackKey()
    {
        if (!TakesTouches()) return false;
        MsgCenter.Send(MsgID.OpenExitWnd);
        return true;
    }

    public override GButton? PrimaryButton() => LastGame == 1 ? _gameB : _gameA;

    public override bool OnClose()
    {
        if (_chosen)
        {
            _chosen = false;
            if (_Selected == GAME_TYPE.BLOCK)
            {
                MsgCenter.Send(MsgID.Start1010AddOne);
                MsgCenter.LogEvent("EnterGame", "1010");
                PlayerPrefsMgr.SetInt(MenuSelectKey, 1);
            }
            else
            {
                MsgCenter.Send(MsgID.OpenTumblex);
                MsgCenter.LogEvent("EnterGame", "滑块");
                PlayerPrefsMgr.SetInt(MenuSelectKey, 2);
            }
        }
        _gameA = _gameB = _gift = _more = null;
        _giftStatus = null;
        _row = null;
        return base.OnClose();
    }
}
