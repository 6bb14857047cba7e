using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Games.Falling;

/// <summary>
/// One settle: blocks fall until supported, then full rows (and the victims of lightning) clear and score.
/// The model reaches its end state first; the views only animate what already happened, and the chain
/// goes on when they are done (at once when there are none).
/// </summary>
public static class FallSettle
{
    private static readonly List<int> _fullRows = new();
    private static readonly List<FallBlock> _victims = new();
    private static readonly List<FallBlock> _row = new();
    private static Action<bool>? _completion;
    private static bool _lightning;

    /// <summary>Rows cleared since the last drop.</summary>
    public static int _ComboRows;

    /// <summary>Clearing passes since the last loop end.</summary>
    public static int _ChainPasses;

    public static IReadOnlyList<int> FullRows => _fullRows;
    public static IReadOnlyList<FallBlock> Victims => _victims;

    /// <summary>Falls and clears with the bounds read at the start, then tells the completion whether rows cleared.</summary>
    public static void FallingBlock(Action<bool> completion)
    {
        _completion = completion;
        FallStats._InputOn = false;
        var (top, bottom) = FallBoard.Bounds();
        _FallDwon(top, bottom, () => FullReset(top, bottom));
    }

    public static void _FallDwon(int top, int bottom, Action then)
    {
        FallRules.FallAll(FallBoard._Blocks, top, bottom);
        var tweened = false;
        void AfterTweens() => FallClock.Delay(0.2f, then);
        foreach (var b in FallBoard._Blocks.Values)
            tweened |= b.AnimateToModel(AfterTweens);
        if (!tweened) then();
    }

    /// <summary>Full rows from bottom − 1 up to top, bottom first; true when any of them holds lightning.</summary>
    public static int FindFullRows(int top, int bottom, List<int> rows, out bool lightning)
    {
        rows.Clear();
        lightning = false;
        for (var r = bottom - 1; r >= top; r--)
        {
            if (!FallRules.IsRowFull(FallBoard._Blocks, r)) continue;
            rows.Add(r);
            lightning |= FallRules.RowHasLightning(FallBoard._Blocks, r);
        }
        return rows.Count;
    }

    /// <summary>
    /// Blocks that the lightning block destroys: those overlapping it in the row above and the row below,
    /// never in the bottom row. Each is listed once.
    /// </summary>
    public static void CollectVictims(FallBlock bolt, List<FallBlock> victims)
    {
        var y = bolt._Y;
        if (y + 1 < FallBoard._RowCount - 1) CollectOverlapping(bolt, y + 1, victims);
        if (y - 1 >= 0) CollectOverlapping(bolt, y - 1, victims);
    }

    private static void CollectOverlapping(FallBlock bolt, int row, List<FallBlock> victims)
    {
        for (var c = 0; c < FallStats.Columns; c++)
        {
            if (FallBoard.TryGet(FallBlock.KeyOf(c, row)) is not { } b || !b.Overlaps(bolt) || victims.Contains(b)) continue;
            b.Fade();
            victims.Add(b);
        }
    }

    /// <summary>Finds the victims of every lightning block of the full rows, and lights them.</summary>
    private static void CollectAllVictims(List<int> rows, List<FallBlock> victims, bool effects)
    {
        victims.Clear();
        foreach (var r in rows)
        {
            _row.Clear();
            FallBoard.GetRow(r, _row);
            foreach (var b in _row)
            {
                if (b._Color != FallStats.LightningColor) continue;
                CollectVictims(b, victims);
                if (!effects) continue;
                b.Light();
                MsgCenter.PlaySound("木块爆炸-闪电");
            }
        }
    }

    /// <summary>Victims first (so those in a full row are gone before it clears), then the full rows.</summary>
    private static void RemoveCleared(List<int> rows, List<FallBlock> victims)
    {
        foreach (var v in victims)
        {
            var key = v.Key;
            if (FallBoard.TryGet(key) != v) continue;
            FallBoard.Remove(key);
            v.Explode();
        }
        victims.Clear();
        foreach (var r in rows) FallBoard.ClearRow(r);
    }

    /// <summary>Seconds from a full row's flash to its clear; a pass struck by lightning waits for the strike.</summary>
    public static float ClearDelay(bool lightning) => lightning ? 0.8f : 0.2f;

    public static void FullReset(int top, int bottom)
    {
        var count = FindFullRows(top, bottom, _fullRows, out _lightning);
        _ComboRows += count;
        if (count == 0)
        {
            Finish(false, 0);
            return;
        }
        if (_lightning) CollectAllVictims(_fullRows, _victims, effects: true);
        else _victims.Clear();
        foreach (var r in _fullRows)
            FallViews.Fx?.FlashRow(r, _lightning && FallRules.RowHasLightning(FallBoard._Blocks, r));
        FallClock.Delay(ClearDelay(_lightning), () =>
        {
            RemoveCleared(_fullRows, _victims);
            Finish(true, count);
        });
    }

    public static void Finish(bool cleared, int count)
    {
        if (count > 0)
        {
            _ChainPasses += 1;
            if (_ChainPasses >= 2) MsgCenter.PlaySound(_ChainPasses switch { 2 => "木块爆炸-lianji1", 3 => "木块爆炸-lianji2", _ => "木块爆炸-lianji3" });
            MsgCenter.PlaySound("木块爆炸-合成");
            FallStats.AddScore(count);
            if (_ComboRows > 1)
            {
                FallViews.Fx?.ShowCombo(_ComboRows);
                MsgCenter.PlaySound(_ComboRows switch { 2 => "木块爆炸-combo1", 3 => "木块爆炸-combo2", 4 => "木块爆炸-combo3", _ => "木块爆炸-combo4" });
            }
        }
        var completion = _completion;
        completion?.Invoke(cleared);
    }

    /// <summary>
    /// One whole settle at once, without effects, delays or scoring: the end state the timed settle reaches.
    /// Returns the number of full rows cleared.
    /// </summary>
    public static int SettleStep()
    {
        var (top, bottom) = FallBoard.Bounds();
        FallRules.FallAll(FallBoard._Blocks, top, bottom);
        var count = FindFullRows(top, bottom, _fullRows, out var lightning);
        if (count == 0) return 0;
        if (lightning) CollectAllVictims(_fullRows, _victims, effects: false);
        else _victims.Clear();
        RemoveCleared(_fullRows, _victims);
        return count;
    }

    internal static void ResetForTests()
    {
        _completion = null;
        _fullRows.Clear();
        _victims.Clear();
        _ComboRows = 0;
        _ChainPasses = 0;
        _lightning = false;
    }
}

/// <summary>Delays in game time, on the host scheduler.</summary>
internal static class FallClock
{
    public static ScheduledHandle Delay(float seconds, Action action) => Platform.Host.Scheduler.Delay(seconds, action);
}
