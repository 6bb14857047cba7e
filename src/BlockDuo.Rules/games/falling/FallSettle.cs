namespace BlockDuo.Games.Falling;

/// <summary>
/// One settle: blocks fall until supported, then full rows (and the victims of lightning) clear and score.
/// The model reaches its end state first; the views only animate what already happened, and the chain
/// goes on when they are done (at once when there are none).
/// </summary>
public sealed class FallSettle(FallGame game)
{
    private readonly List<int> _fullRows = new();
    private readonly List<FallBlock> _victims = new();
    private readonly List<FallBlock> _row = new();
    private Action<bool>? _completion;
    private bool _lightning;

    /// <summary>Rows cleared since the last drop.</summary>
    public int _ComboRows;

    /// <summary>Clearing passes since the last loop end.</summary>
    public int _ChainPasses;

    public IReadOnlyList<int> FullRows => _fullRows;
    public IReadOnlyList<FallBlock> Victims => _victims;

    /// <summary>Falls and clears with the bounds read at the start, then tells the completion whether rows cleared.</summary>
    public void FallingBlock(Action<bool> completion)
    {
        _completion = completion;
        game._InputOn = false;
        var (top, bottom) = game.Board.Bounds();
        _FallDwon(top, bottom, () => FullReset(top, bottom));
    }

    public void _FallDwon(int top, int bottom, Action then)
    {
        FallRules.FallAll(game.Board._Blocks, top, bottom);
        var tweened = false;
        void AfterTweens() => game.Delay(0.2f, then);
        foreach (var b in game.Board._Blocks.Values)
            tweened |= b.AnimateToModel(AfterTweens);
        if (!tweened) then();
    }

    /// <summary>Full rows from bottom − 1 up to top, bottom first; true when any of them holds lightning.</summary>
    public int FindFullRows(int top, int bottom, List<int> rows, out bool lightning)
    {
        rows.Clear();
        lightning = false;
        for (var r = bottom - 1; r >= top; r--)
        {
            if (!FallRules.IsRowFull(game.Board._Blocks, r)) continue;
            rows.Add(r);
            lightning |= FallRules.RowHasLightning(game.Board._Blocks, r);
        }
        return rows.Count;
    }

    /// <summary>
    /// Blocks that the lightning block destroys: those overlapping it in the row above and the row below,
    /// never in the bottom row. Each is listed once.
    /// </summary>
    public void CollectVictims(FallBlock bolt, List<FallBlock> victims)
    {
        var y = bolt._Y;
        if (y + 1 < game.Board._RowCount - 1) CollectOverlapping(bolt, y + 1, victims);
        if (y - 1 >= 0) CollectOverlapping(bolt, y - 1, victims);
    }

    private void CollectOverlapping(FallBlock bolt, int row, List<FallBlock> victims)
    {
        for (var c = 0; c < FallStats.Columns; c++)
        {
            if (game.Board.TryGet(FallBlock.KeyOf(c, row)) is not { } b || !b.Overlaps(bolt) || victims.Contains(b)) continue;
            b.Fade();
            victims.Add(b);
        }
    }

    /// <summary>Finds the victims of every lightning block of the full rows, and lights them.</summary>
    private void CollectAllVictims(List<int> rows, List<FallBlock> victims, bool effects)
    {
        victims.Clear();
        foreach (var r in rows)
        {
            _row.Clear();
            game.Board.GetRow(r, _row);
            foreach (var b in _row)
            {
                if (b._Color != FallStats.LightningColor) continue;
                CollectVictims(b, victims);
                if (!effects) continue;
                b.Light();
                game.PlaySound("木块爆炸-闪电");
            }
        }
    }

    /// <summary>Victims first (so those in a full row are gone before it clears), then the full rows.</summary>
    private void RemoveCleared(List<int> rows, List<FallBlock> victims)
    {
        foreach (var v in victims)
        {
            var key = v.Key;
            if (game.Board.TryGet(key) != v) continue;
            game.Board.Remove(key);
            v.Explode();
        }
        victims.Clear();
        foreach (var r in rows) game.Board.ClearRow(r);
    }

    /// <summary>Seconds from a full row's flash to its clear; a pass struck by lightning waits for the strike.</summary>
    public static float ClearDelay(bool lightning) => lightning ? 0.8f : 0.2f;

    public void FullReset(int top, int bottom)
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
            game.Views.Fx?.FlashRow(r, _lightning && FallRules.RowHasLightning(game.Board._Blocks, r));
        game.Delay(ClearDelay(_lightning), () =>
        {
            RemoveCleared(_fullRows, _victims);
            Finish(true, count);
        });
    }

    public void Finish(bool cleared, int count)
    {
        if (count > 0)
        {
            _ChainPasses += 1;
            if (_ChainPasses >= 2) game.PlaySound(_ChainPasses switch { 2 => "木块爆炸-lianji1", 3 => "木块爆炸-lianji2", _ => "木块爆炸-lianji3" });
            game.PlaySound("木块爆炸-合成");
            game.AddScore(count);
            if (_ComboRows > 1)
            {
                game.Views.Fx?.ShowCombo(_ComboRows);
                game.PlaySound(_ComboRows switch { 2 => "木块爆炸-combo1", 3 => "木块爆炸-combo2", 4 => "木块爆炸-combo3", _ => "木块爆炸-combo4" });
            }
        }
        var completion = _completion;
        completion?.Invoke(cleared);
    }

    /// <summary>
    /// One whole settle at once, without effects, delays or scoring: the end state the timed settle reaches.
    /// Returns the number of full rows cleared.
    /// </summary>
    public int SettleStep()
    {
        var (top, bottom) = game.Board.Bounds();
        FallRules.FallAll(game.Board._Blocks, top, bottom);
        var count = FindFullRows(top, bottom, _fullRows, out var lightning);
        if (count == 0) return 0;
        if (lightning) CollectAllVictims(_fullRows, _victims, effects: false);
        else _victims.Clear();
        RemoveCleared(_fullRows, _victims);
        return count;
    }
}
