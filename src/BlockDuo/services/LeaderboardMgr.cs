/*
 * Keeps the set of valid board ids and routes leaderboard messages to the SDK. InitMgr fills
 * _boards from the settings and registers the handlers; OnReportScore later checks each report
 * against that set, while Dispose drops the handlers.
 */
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services;

/// <summary>Passes the score reports and the rank buttons to the game-services wrapper.</summary>
public sealed class LeaderboardMgr : MsgModule, IMgr, ITick
{
    private readonly Dictionary<string, string> _boards = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Boards => _boards.Keys;

    public void InitMgr()
    {
        var settings = GameSettings.Current;
        // An empty id in the settings is skipped, so that game gets no board and its reports are
        // dropped.
        foreach (var id in new[] { settings.LeaderboardBlock, settings.LeaderboardSlide })
            if (id.Length > 0) _boards[id] = id;
        Register(MsgID.ReportScore, OnReportScore);
        Register(MsgID.OpenSourcePhb, OnOpenBoards);
        Register(MsgID.CompareScore, _ => IntResult.True());
        Register(MsgID.GetRank, _ => LongResult.Create(0));
    }

    private static UserSDK? Sdk => GameServicesMgr.Instance?.SDK;

    private IMsgResult? OnReportScore(IMsgArgs args)
    {
        // A report with an unknown id or without an SDK goes nowhere, yet the sender still gets
        // True.
        if (args is StrLongArgs { _Text: { } id } a && _boards.TryGetValue(id, out var board)) Sdk?.ReportScore(a._Long, board);
        return IntResult.True();
    }

    private static IMsgResult? OnOpenBoards(IMsgArgs args)
    {
        var sdk = Sdk;
        sdk?.Login_Zhudong(ok =>
        {
            if (ok) sdk.ShowLeaderboards();
        });
        return IntResult.True();
    }

    public void Tick(int ms) { }

    public void Dispose() => ClearHandlers();
}
