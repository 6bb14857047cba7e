using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Games.Falling;
using BlockDuo.Games.Falling.Views;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>Opens the pause window of the game that paused: kind 2 the block game's, kind 1 the slide game's.</summary>
/// <param name="slide">the slide game its pause window saves or restarts</param>
public sealed class PauseWndMgr(FallGame slide) : MsgModule, IMgr
{
    public const int SlideKind = 1;
    public const int BlockKind = 2;

    private PauseWnd? _slide;
    private ElsPauseWnd? _block;

    public PauseWnd? SlideWindow => _slide;
    public ElsPauseWnd? BlockWindow => _block;

    public void InitMgr() => Register(MsgID.OpenPauseWnd, OnOpenPause);

    private IMsgResult? OnOpenPause(IMsgArgs args)
    {
        switch ((args as IntArgs)?._Value)
        {
            case BlockKind: (_block ??= new ElsPauseWnd()).Open(); break;
            case SlideKind: (_slide ??= new PauseWnd(slide)).Open(); break;
        }
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}

/// <summary>
/// The slide game's pause: sound switch, home, replay and continue. Home and replay wait for an interstitial
/// before they act; the game resumes (Play) whichever way the window closes.
/// </summary>
public class PauseWnd : BaseWnd
{
    private readonly FallGame? _slide;

    public PauseWnd(FallGame slide) => _slide = slide;

    /// <summary>For a pause that brings its own home and replay.</summary>
    protected PauseWnd() { }

    public const string Package = "Falling";
    public const string WndName = "_PauseWnd";

    public const string SwitchController = "switch";

    public PauseStatus _Exit = PauseStatus.None;
    private GButton? _sound, _continue;
    private bool _soundOn;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public GButton? SoundButton => _sound;

    /// <summary>The sound switch as the window shows it.</summary>
    public bool SoundOn => _soundOn;

    public override bool OnOpen()
    {
        var c = Component!;
        _sound = c.GetChild("_Sound") as GButton;
        ShowSound(MsgCenter.Send(MsgID.GetSoundStatus)?.AsBool() ?? true);
        _sound?.OnClick.Add(() =>
        {
            ShowSound(!_soundOn);
            MsgCenter.Send(MsgID.SwitchSoundStatus, _soundOn ? 1 : 0);
        });
        Bind(c, "_Menu", PauseStatus.Home);
        Bind(c, "_Replay", PauseStatus.Restart);
        _continue = Bind(c, "_Continue", PauseStatus.None);
        return base.OnOpen();
    }

    private void ShowSound(bool on)
    {
        _soundOn = on;
        if (_sound == null) return;
        if (_sound.GetController(SwitchController) is { } c) c.SelectedIndex = on ? 1 : 0;
        _sound.Icon = on ? SettingWnd.SoundOnIcon : SettingWnd.SoundOffIcon;
    }

    private GButton? Bind(GComponent c, string name, PauseStatus choice)
    {
        if (c.GetChild(name) is not GButton b) return null;
        b.OnClick.Add(() =>
        {
            _Exit = choice;
            Close();
        });
        return b;
    }

    public override void ApplyLanguage()
    {
        SetTitle("暂停[大]");
        SetText("_Sound", "声音");
        SetText("_Menu", "主页");
        SetText("_Replay", "重玩");
        SetText("_Continue", "继续");
        base.ApplyLanguage();
    }

    private void SetText(string child, string key)
    {
        if (Component?.GetChild(child) is GButton b) b.Title = Data.Lang.Get(key);
    }

    // Escape and Enter both mean "carry on": nothing is lost by either.
    public override GButton? BackButton() => _continue;
    public override GButton? PrimaryButton() => _continue;

    public override bool OnClose()
    {
        var exit = _Exit;
        _Exit = PauseStatus.None;
        switch (exit)
        {
            case PauseStatus.Home: MsgCenter.ShowInterstitialOnce(HomeAction); break;
            case PauseStatus.Restart: MsgCenter.ShowInterstitialOnce(RestartAction); break;
        }
        MsgCenter.Send(MsgID.Play);
        _sound = _continue = null;
        return base.OnClose();
    }

    /// <summary>Back to the menu: the game in progress is kept for the next visit.</summary>
    protected virtual void HomeAction()
    {
        _slide?.Save.Save();
        _slide?.Board.Reset();
        MsgCenter.Send(MsgID.OpenMenuWnd);
        MsgCenter.Send(MsgID.TumblexClose);
    }

    protected virtual void RestartAction()
    {
        _slide?.Save.Clear();
        MsgCenter.Send(MsgID.TumblexReStart);
    }
}

/// <summary>The block game's pause: the same window, with the block game's home and replay.</summary>
public sealed class ElsPauseWnd : PauseWnd
{
    protected override void HomeAction() => MsgCenter.Send(MsgID.Close1010);

    protected override void RestartAction() => MsgCenter.Send(MsgID.Restart1010, 0);
}
