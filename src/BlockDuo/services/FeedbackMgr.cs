using BlockDuo.Core;
using BlockDuo.Shell;

namespace BlockDuo.Services;

/// <summary>Opens the settings and language windows on request; each window is made on first use and kept.</summary>
public sealed class FeedbackMgr : MsgModule, IMgr
{
    private SettingWnd? _settings;
    private LanguageWnd? _language;

    public SettingWnd? SettingWindow => _settings;
    public LanguageWnd? LanguageWindow => _language;

    public void InitMgr()
    {
        Register(MsgID.OpenSettingWnd, OnOpenSetting);
        Register(MsgID.OpenLanguageWnd, OnOpenLanguage);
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

    public void Dispose() => ClearHandlers();
}
