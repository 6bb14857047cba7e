/*
 * Checks VibratorMgr through the messages other code would send it, with a recording bridge in
 * place of the native layer. The constructor installs the bridge and starts the manager on the
 * fixture's store; tests then compare the bridge calls, the message answers and the saved switch.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.Shell;

using BlockDuo.Tests.Data;

namespace BlockDuo.Tests.Shell;

public sealed class VibratorMgrTests : IDisposable
{
    private sealed class RecordingBridge : ISDKUtils
    {
        public List<(long Ms, int Amplitude)> Calls { get; } = new();
        public void SetVibrator(long ms, int amplitude) => Calls.Add((ms, amplitude));
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's host exists when the
    /// manager starts.
    /// </summary>
    private readonly GameFixture _f = new(new MemoryResources());
    private readonly RecordingBridge _bridge = new();
    private readonly VibratorMgr _mgr;

    public VibratorMgrTests()
    {
        SDKUtils.inst = _bridge;
        _mgr = SoundTestData.Start<VibratorMgr>();
    }

    public void Dispose()
    {
        _mgr.Dispose();
        _f.Dispose();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void VibrationReachesTheBridgeOnlyWhenSwitchedOn(int open, int calls)
    {
        // Any non-zero value counts as on and is saved as 1: sending 3 gives one call, status 1
        // and a stored 1.
        MsgCenter.Send(MsgID.OpenVibrator, open);
        var answer = MsgCenter.Send(MsgID.SetVibrator, 15, 170);
        Assert.Equal(calls, _bridge.Calls.Count);
        // A missing answer fails here even when switched off, because null does not equal false.
        Assert.Equal(calls == 1, answer?.AsBool());
        if (calls == 1) Assert.Equal((15L, 170), _bridge.Calls[0]);
        Assert.Equal(calls, MsgCenter.Send(MsgID.VibratorStatus)?.AsInt());
        PlayerPrefsMgr.Flush();
        // The default of -5 tells a key that was not written from a stored 0.
        Assert.Equal(calls, _f.Host.Store.GetInt(VibratorMgr.VibratorKey, -5));
    }

    [Fact]
    public void OnByDefaultAndOffWhenTheStoreSaysSo()
    {
        Assert.Equal(1, MsgCenter.Send(MsgID.VibratorStatus)?.AsInt());

        _f.Host.Store.SetInt(VibratorMgr.VibratorKey, 0);
        // The 0 went straight into the store, so PlayerPrefsMgr is reset for the new manager to
        // read it.
        PlayerPrefsMgr.ResetForTests();
        var fresh = SoundTestData.Start<VibratorMgr>();
        Assert.False(fresh.On);
        fresh.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void NoVibrationWithoutADuration(int ms)
    {
        // The switch is on by default, so only the duration can stop this call.
        MsgCenter.Send(MsgID.SetVibrator, ms, 170);
        Assert.Empty(_bridge.Calls);
    }

    [Fact]
    public void DesktopStandInLogsTheVibration()
    {
        SDKUtils.ResetForTests();
        MsgCenter.Send(MsgID.SetVibrator, 15, 170);
        Assert.Equal(1, _f.Log.Count("vibrate 15 ms at 170"));
    }
}
