/*
 * Shows the away window when OpenStopWnd arrives and measures how long it stays open. OnOpen notes
 * the frame time and wires the continue button to Close, which logs the elapsed time before
 * handing over to the base window. OnClose then asks for an interstitial and drops the button
 * reference.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Shell;

/// <summary>Opens the away window on OpenStopWnd, which the screen dimmer sends after four idle minutes.</summary>
public sealed class AwayWndMgr : WindowMgr<AwayWnd>
{
    public override void InitMgr() => Register(MsgID.OpenStopWnd, _ =>
    {
        OpenWindow();
        return null;
    });
}

/// <summary>"Continue": greets a player back and logs how long the window stood open.</summary>
public sealed class AwayWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "StopWnd";
    public const string LogEvent = "OpenStopTime";
    public const string LogPrefix = "离线时间:";

    private double _openedAt;
    private GButton? _continue;
    private bool _closing;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public override bool OnOpen()
    {
        var c = Component!;
        _openedAt = Platform.Host.Clock.FrameTime;
        SetTitle("继续[大]");
        _continue = c.GetChild("_CloseBtn") as GButton;
        _continue?.OnClick.Add(Close);
        return base.OnOpen();
    }

    public override void Close()
    {
        // A repeated click while the window is leaving would log the time twice, so _closing lets
        // only the first one through until OnShow clears it.
        if (!IsOpen() || _closing) return;
        _closing = true;
        // The cast drops the fraction: opened at 10.0 and closed at 75.9, the log gets 65.
        var seconds = (long)(Platform.Host.Clock.FrameTime - _openedAt);
        MsgCenter.LogEvent(LogEvent, LogPrefix + seconds.ToString(CultureInfo.InvariantCulture));
        base.Close();
    }

    public override bool OnShow()
    {
        _closing = false;
        return base.OnShow();
    }

    public override GButton? BackButton() => _continue ?? _CloseBtn;
    public override GButton? PrimaryButton() => _continue;

    public override bool OnClose()
    {
        MsgCenter.ShowInterstitial(null);
        _continue = null;
        return base.OnClose();
    }
}
