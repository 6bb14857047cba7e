/*
 * Handles three messages that share _on: one requests a vibration, one sets and stores the switch,
 * one reports it; InitMgr loads the stored value before registering them.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Services;

namespace BlockDuo.Shell;

/// <summary>Short vibrations through the native bridge, behind the player's switch.</summary>
public sealed class VibratorMgr : MsgModule, IMgr
{
    public const string VibratorKey = "OpenVibrator";

    private int _on = 1;

    public bool On => _on == 1;

    public void InitMgr()
    {
        _on = PlayerPrefsMgr.GetInt(VibratorKey, 1, 0, 1) != 0 ? 1 : 0;
        Register(MsgID.SetVibrator, OnSetVibrator);
        Register(MsgID.OpenVibrator, OnOpenVibrator);
        Register(MsgID.VibratorStatus, _ => IntResult.Create(_on));
    }

    private IMsgResult? OnSetVibrator(IMsgArgs args)
    {
        // The second value goes to the bridge unchecked; only the first must be above zero.
        if (!On || args is not Int2Args { _Value: > 0 } a) return IntResult.False();
        SDKUtils.inst.SetVibrator(a._Value, a._Value2);
        return IntResult.True();
    }

    /// <summary>
    /// Also switches off: IntArgs 0 or another argument type stores 0, while 5 or -1 stores 1.
    /// </summary>
    private IMsgResult? OnOpenVibrator(IMsgArgs args)
    {
        _on = args is IntArgs { _Value: not 0 } ? 1 : 0;
        PlayerPrefsMgr.SetInt(VibratorKey, _on);
        return IntResult.True();
    }

    public void Dispose() => ClearHandlers();
}
