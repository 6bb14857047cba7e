using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>
/// The settings dialog: switches for sound, music and vibration (the modules that own them store the
/// choice) and the colour-blind marks (stored by <see cref="BlockPatterns"/>), and links to the language window, the privacy page, the feedback mail and the leaderboard.
/// </summary>
public sealed class SettingWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "Settings";
    public const string TitleKey = "设置！";
    public const string SwitchController = "switch";
    public const string SoundOnIcon = "ui://Falling/settings/sound.svg";
    public const string SoundOffIcon = "ui://Falling/settings/sound-off.svg";
    // A short buzz when vibration is switched on, so the player feels what was chosen.
    public const int TasteMs = 40;
    public const int TasteAmplitude = 120;

    private GButton? _sound, _music, _vib, _colorBlind, _language;
    private bool _soundOn = true, _musicOn = true, _vibOn = true;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public bool SoundOn => _soundOn;
    public bool MusicOn => _musicOn;
    public bool VibrationOn => _vibOn;
    public bool ColorBlindOn => BlockPatterns.On;

    public override bool OnOpen()
    {
        var c = Component!;
        _sound = Bind(c, "_Sound", () => Toggle(ref _soundOn, MsgID.SwitchSoundStatus));
        _music = Bind(c, "_Music", () => Toggle(ref _musicOn, MsgID.SwitchBgSoundStatus));
        _vib = Bind(c, "_Vib", ToggleVibration);
        _colorBlind = Bind(c, "_ColorBlind", ToggleColorBlind);
        _language = Bind(c, "_Language", () => MsgCenter.Send(MsgID.OpenLanguageWnd));
        Bind(c, "_Privacy", () => MsgCenter.Send(MsgID.OpenPrivacyURL));
        Bind(c, "_ContactUs", () => MsgCenter.Send(MsgID.SendEmail));
        Bind(c, "_Rank", () => MsgCenter.Send(MsgID.OpenSourcePhb));
        SetTitle(TitleKey);
        return base.OnOpen();
    }

    public override bool OnClose()
    {
        _sound = _music = _vib = _colorBlind = _language = null;
        return base.OnClose();
    }

    /// <summary>The switches follow the modules every time the window shows: another screen may have changed them.</summary>
    public override bool OnShow()
    {
        _soundOn = Ask(MsgID.GetSoundStatus);
        _musicOn = Ask(MsgID.GetBgSoundStatus);
        _vibOn = Ask(MsgID.VibratorStatus);
        ShowSwitches();
        return base.OnShow();
    }

    public override void ApplyLanguage()
    {
        base.ApplyLanguage();
        if (_language?.GetChild("value") is not GTextField value) return;
        value.Text = Lang.NameOf(Lang.Current);
        UIText.FitLabel(_language);
    }



    /// <summary>Whether a switch row shows "on".</summary>
    public static bool ShowsOn(GButton row) => row.GetController(SwitchController)?.SelectedIndex == 1;

    private static GButton? Bind(GComponent c, string name, Action onClick)
    {
        if (c.GetChild(name) is not GButton b)
        {
            Platform.Log.Error($"settings window: no button '{name}' in {Package}/{WndName}");
            return null;
        }
        b.OnClick.Add(onClick);
        return b;
    }

    // Before the modules exist nobody answers: the switches show their default, on.
    private static bool Ask(MsgID id) => (MsgCenter.Send(id)?.AsInt() ?? 1) != 0;

    private void Toggle(ref bool on, MsgID message)
    {
        on = !on;
        MsgCenter.Send(message, on ? 1 : 0);
        ShowSwitches();
    }

    private void ToggleVibration()
    {
        Toggle(ref _vibOn, MsgID.OpenVibrator);
        if (_vibOn) MsgCenter.Send(MsgID.SetVibrator, TasteMs, TasteAmplitude);
    }

    private void ToggleColorBlind()
    {
        BlockPatterns.Set(!BlockPatterns.On);
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        Show(_sound, _soundOn);
        Show(_music, _musicOn);
        Show(_vib, _vibOn);
        Show(_colorBlind, BlockPatterns.On);
        if (_sound != null) _sound.Icon = _soundOn ? SoundOnIcon : SoundOffIcon;
    }

    private static void Show(GButton? row, bool on)
    {
        if (row?.GetController(SwitchController) is { } c) c.SelectedIndex = on ? 1 : 0;
    }
}
