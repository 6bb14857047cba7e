/*
 * Holds the windows around the end of a game: an offer to carry on, a new-best card and the
 * result. All three find their controls by path when they open and decide what follows when they
 * close. Button handlers only record the player's choice in a field and call Close; OnClose then
 * reads that field and sends the game on, so closing by any other route also gets a definite
 * outcome. The fields must be set before Close and are put back in OnClose, ready for the next
 * opening.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;
/// <summary>The continue offer with its ten-second countdown.</summary>
public sealed class FallContinueWnd(FallGame game) : BaseWnd
{
    public GButton? _Continue, _LookAds, _Free;
    public GTextField? _Countdown;
    /// <summary>
    /// _TimedOut starts true so that Tick does nothing until OnOpen clears it. _Accepted is what
    /// OnClose reads to choose between continuing and game over.
    /// </summary>
    public bool _Accepted, _TimedOut = true;
    /// <summary>
    /// _TickMs runs down to the next change of the label, _LeftMs to the end of the offer; both are
    /// in milliseconds.
    /// </summary>
    public int _TickMs = 1000, _LeftMs = 10000;

    public override string _PkgName => FallLook.Pkg;
    public override string _WndName => "Continue";
    public override byte GetAdsPos() => 6;

    public const string FreeDesc = "这次继续免费！";
    public const string VideoDesc = "看视频继续";
    public GTextField? _Desc;
    /// <summary>
    /// Keeps the untranslated key, not the text, so ApplyLanguage can look it up again whenever it
    /// runs.
    /// </summary>
    private string _DescKey = VideoDesc;

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (_Desc is { IsDisposed: false } d) d.Text = Lang.Get(_DescKey);
    }

    public override bool OnOpen()
    {
        // Clearing _TimedOut is what starts the countdown. The times are not set here: they come
        // from the field initialisers or from the previous OnClose.
        _Accepted = _TimedOut = false;
        if (Component is { } c)
        {
            PanelSparkle.AttachBlockEffect(c.GetChild("_Body") as GComponent);
            SetTitle("继续[大]");
            _Continue = c.GetChildByPath("_Body/_Continue") as GButton;
            _LookAds = c.GetChildByPath("_Body/_LookAds") as GButton;
            _Free = c.GetChildByPath("_Body/_Free") as GButton;
            _Countdown = c.GetChildByPath("_Body/_Bar/title") as GTextField;
            if (_Countdown != null) _Countdown.Text = "10";
            // The free continue is offered until its flag is set, and pressing the button sets it,
            // not merely seeing the offer. _Free and _LookAds are never visible together.
            var free = !PlayerPrefsMgr.IsFlagSet(FallStats.KeyFreeContinue);
            _Desc = c.GetChildByPath("_Body/desc") as GTextField;
            _DescKey = free ? FreeDesc : VideoDesc;
            if (_Continue != null) _Continue.Visible = false;
            if (_Free != null)
            {
                _Free.Visible = free;
                _Free.OnClick.Add(() =>
                {
                    PlayerPrefsMgr.SetInt(FallStats.KeyFreeContinue, 1);
                    Accept();
                });
            }
            if (_LookAds != null)
            {
                _LookAds.Visible = !free;
                _LookAds.OnClick.Add(() => MsgCenter.ShowVideoOnce(ok =>
                {
                    // A video that does not report success leaves the offer open with its
                    // countdown still in force.
                    if (ok) Accept();
                }));
            }
        }
        return base.OnOpen();
    }

    private void Accept()
    {
        _Accepted = true;
        Close();
    }

    public override void Tick(int ms)
    {
        // While the shop reports itself open the time stands still, since the return comes before
        // either counter is reduced.
        if (_TimedOut || !IsOpen() || MsgCenter.Send(MsgID.OpendShop)?.AsBool() == true) return;
        _TickMs -= ms;
        _LeftMs -= ms;
        if (_TickMs <= 0)
        {
            // Restarts from a full second without carrying the overshoot, so the label is computed
            // from _LeftMs instead of being counted down. With 16 ms ticks the first change comes
            // after 63 ticks, 1008 ms: 8992 ms are left, which rounds up to "9".
            _TickMs = 1000;
            if (_Countdown != null) _Countdown.Text = ((int)Math.Ceiling(Math.Max(0, _LeftMs) / 1000.0)).ToString(CultureInfo.InvariantCulture);
            MsgCenter.PlaySound("通用-倒计时");
        }
        if (_LeftMs > 0) return;
        // Set before anything else happens so that later ticks return early and the timeout runs
        // once, even while an interstitial is showing.
        _TimedOut = true;
        if (_Countdown != null) _Countdown.Text = "0";
        if (MsgCenter.HasInterstitial())
        {
            // Running out of time does not always end the game: if an interstitial is available,
            // its callback accepts the continue whatever result it is given. Without one the
            // window closes unaccepted, which means game over.
            MsgCenter.ShowInterstitialVideo(_ => Accept());
            return;
        }
        Close();
    }

    public override bool OnClose()
    {
        if (_Accepted)
        {
            MsgCenter.Send(MsgID.TumblexContinue);
            MsgCenter.Send(MsgID.CompleteTask, Meta.TaskType.LJ_Continue, 1, true);
        }
        else
        {
            FallLoop.GameOver(game);
        }
        // Restores the starting state, so a reused window opens with a full ten seconds and
        // ignores ticks until then.
        _Accepted = false;
        _TimedOut = true;
        _TickMs = 1000;
        _LeftMs = 10000;
        return base.OnClose();
    }
}

/// <summary>The new-best window of both games; it runs its close callback once.</summary>
public class NewScoreWnd : BaseWnd
{
    public Action? _CloseCallback;

    public override string _PkgName => FallLook.Pkg;
    public override string _WndName => "_NewScoreWnd";

    public override bool OnOpen()
    {
        base.OnOpen();
        if (Component is not { } c) return true;
        PanelSparkle.AttachBlockEffect(c.GetChild("_Panel") as GComponent);
        // Taps are ignored for the first second, so one left over from play can't dismiss the card
        // at once.
        c.Touchable = false;
        c.OnClick.Add(Close);
        VictoryFx.PlayCelebration();
        MsgCenter.PlaySound("通用-结束后有新记录");
        WndCalls.After(c, 1f, () => c.Touchable = true);
        WndCalls.After(c, 3f, () =>
        {
            // The player may have closed the card before the three seconds are up.
            if (IsOpen()) Close();
        });
        return true;
    }

    // The card closes on a tap anywhere; from the keyboard, on Escape, Enter or Space.
    public override bool OnKey(string key)
    {
        if (key is not ("escape" or "enter" or "space")) return false;
        Close();
        return true;
    }

    public override bool OnClose()
    {
        base.OnClose();
        WndCalls.RunOnce(ref _CloseCallback);
        return true;
    }
}

/// <summary>The new best of the slide game.</summary>
public sealed class FallNewScoreWnd : NewScoreWnd;

public enum PauseStatus
{
    None = 0,
    Home = 1,
    Theme = 2,
    Restart = 3,
}

/// <summary>The result of a game: the score rolls up, the best, replay and home. The block game's result derives from it.</summary>
public class ResultWnd : BaseWnd
{
    /// <summary>
    /// Null when a derived result uses the parameterless constructor; the scores then fall back to
    /// 0 and Home skips the save and board reset.
    /// </summary>
    private readonly FallGame? _game;

    public ResultWnd(FallGame game) => _game = game;

    /// <summary>For a result that brings its own scores, home and replay.</summary>
    protected ResultWnd() { }

    public GButton? _Replay, _Zan, _Rank, _Home;
    public GProgressBar? _Score;
    public GTextField? _History;
    public PauseStatus _Exit = PauseStatus.None;

    public override string _PkgName => FallLook.Pkg;
    public override string _WndName => "_ResultWnd";
    public const string Title = "游戏结束";

    public virtual int CurrentScore() => _game?.Stats.Score ?? 0;
    public virtual int BestScore() => _game?.Stats.Best ?? 0;

    public override bool OnOpen()
    {
        if (Component is { } c)
        {
            SetTitle(Title);
            _Replay = c.GetChildByPath("_Body/_Replay") as GButton;
            _Zan = c.GetChildByPath("_Body/_Zan") as GButton;
            _Rank = c.GetChildByPath("_Body/_Rank") as GButton;
            _Home = c.GetChildByPath("_Body/_Home") as GButton;
            _Score = c.GetChildByPath("_Body/_Score") as GProgressBar;
            _History = c.GetChildByPath("_Body/_History") as GTextField;
            _Replay?.OnClick.Add(() => Leave(PauseStatus.Restart));
            _Home?.OnClick.Add(() => Leave(PauseStatus.Home));
            _Zan?.OnClick.Add(() => MsgCenter.Send(MsgID.SendGood));
            _Rank?.OnClick.Add(() => MsgCenter.Send(MsgID.OpenSourcePhb));
            Score();
        }
        return base.OnOpen();
    }

    /// <summary>
    /// The exit must be stored before Close, because OnClose reads it.
    /// </summary>
    private void Leave(PauseStatus exit)
    {
        _Exit = exit;
        Close();
    }

    public override void ApplyLanguage()
    {
        if (_Rank != null) _Rank.Title = Lang.Get("排行");
        if (_Zan != null) _Zan.Title = Lang.Get("好评");
        if (_Home != null) _Home.Title = Lang.Get("主页");
        base.ApplyLanguage();
    }

    public virtual void Score()
    {
        if (Component is not { } c) return;
        var current = CurrentScore();
        var best = BestScore();
        // A game that scored nothing sets no record, even on a fresh best of 0.
        if (current >= best && current > 0)
        {
            c.Touchable = false;
            VictoryFx.PlayCelebration();
            WndCalls.After(c, 0.5f, () =>
            {
                c.Touchable = true;
                c.GetTransition("_NewScore")?.Play(() => MsgCenter.PlaySound("1010-新奖杯"));
            });
        }
        if (_Score != null)
        {
            // The bar's maximum is the score itself, so it always ends full; the floor of 1 keeps
            // the range from being empty when the score is 0.
            _Score.Max = Math.Max(1, current);
            _Score.Value = 0;
            var bar = _Score;
            WndCalls.After(c, 0.5f, () =>
            {
                bar.TweenValue(current, 1f);
                MsgCenter.PlaySound("1010-文字跳动");
            });
        }
        if (_History != null) _History.Text = best.ToString(CultureInfo.InvariantCulture);
    }

    public override bool OnClose()
    {
        // A result has no way back to its board: closed by the corner cross or a key, it leaves as Home does.
        var exit = _Exit == PauseStatus.None ? PauseStatus.Home : _Exit;
        // Reset after copying to the local, which the callback captures, so the choice survives
        // until the interstitial is over while the field is ready for another opening.
        _Exit = PauseStatus.None;
        base.OnClose();
        MsgCenter.ShowInterstitialOnce(() => AfterInterstitial(exit));
        return true;
    }

    /// <summary>Where Home and Replay lead once the interstitial is over.</summary>
    protected virtual void AfterInterstitial(PauseStatus exit)
    {
        if (exit == PauseStatus.Home)
        {
            // Saving comes before the reset, so it runs while the board still stands as the game
            // left it.
            _game?.Save.Save();
            _game?.Board.Reset();
            MsgCenter.Send(MsgID.OpenMenuWnd);
            MsgCenter.Send(MsgID.TumblexClose);
        }
        else
        {
            // Every exit other than Home restarts the game.
            MsgCenter.Send(MsgID.TumblexReStart);
        }
    }
}
