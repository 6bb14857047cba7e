/*
 * Passes UmengLog messages on to AnalyseUtils, which drops them unless its Start found both a sign
 * and a host; LogCollect is started and stopped alongside.
 */
using BlockDuo.Core;

namespace BlockDuo.Services;

/// <summary>Turns every logged event (UmengLog: name, value) into one analytics event.</summary>
public sealed class AnalyticsMgr : MsgModule, IMgr
{
    public void InitMgr()
    {
        Register(MsgID.UmengLog, OnLog);
        AnalyseUtils.Start();
        LogCollect.Start();
    }

    private static IMsgResult? OnLog(IMsgArgs args)
    {
        // Null texts are logged as empty strings; other argument types are ignored.
        if (args is Str2Args a) AnalyseUtils.Event(a._Text ?? "", a._Text2 ?? "");
        return null;
    }

    public void Dispose()
    {
        ClearHandlers();
        AnalyseUtils.Stop();
        LogCollect.Stop();
    }
}
