using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>The board: every block by cell key, the row counter and the flags of the settle chain.</summary>
public sealed class FallBoard(FallGame game)
{
    public readonly Dictionary<int, FallBlock> _Blocks = new();

    /// <summary>Rows made so far; the bottom row is row _RowCount − 1.</summary>
    public int _RowCount;

    /// <summary>A row must rise when the chain runs out of clears; every drop sets it.</summary>
    public bool _PendingRise = true;

    /// <summary>Clearing passes not yet answered by a rising row.</summary>
    public int _ClearCredit;

    /// <summary>New games begun after a game that ended below the best, in this run.</summary>
    public int _LowGames;

    public void Add(int key, FallBlock block) => _Blocks.TryAdd(key, block);

    public void Remove(int key) => _Blocks.Remove(key);

    public FallBlock? TryGet(int key) => _Blocks.GetValueOrDefault(key);

    /// <summary>Files a block under its own key; false (and nothing filed) when the key is taken.</summary>
    public bool Add(FallBlock block) => _Blocks.TryAdd(block.Key, block);

    /// <summary>
    /// Top and bottom row of the board. While the first-game guide runs its fixed board has fixed floors,
    /// so the three scripted moves play on the rows the guide shows.
    /// </summary>
    public (int Top, int Bottom) Bounds()
    {
        var (top, bottom) = FallRules.PlainBounds(_Blocks);
        if (game.IsGuideActive)
        {
            bottom = top switch
            {
                0 => 2,
                1 => 3,
                3 => 9,
                _ => bottom,
            };
        }
        return (top, bottom);
    }

    public void ClearRow(int y)
    {
        for (var c = 0; c < FallStats.Columns; c++)
        {
            var key = FallBlock.KeyOf(c, y);
            if (!_Blocks.Remove(key, out var b)) continue;
            b.Explode();
        }
    }

    public void ClearAll(bool effects)
    {
        foreach (var b in _Blocks.Values)
        {
            if (effects) b.Explode();
            else ObjectPool.GiveBack(b);
        }
        _Blocks.Clear();
    }

    /// <summary>Forgets the board without pooling: the views go with the main window.</summary>
    public void Reset()
    {
        _RowCount = 0;
        _Blocks.Clear();
    }

    /// <summary>Makes the next row from below; the guide's fixed board gets none.</summary>
    public void AddRow()
    {
        if (game.IsGuideActive) return;
        game.RowGen.Generate(_RowCount);
        _RowCount++;
    }

    /// <summary>Board and counters at the start of a new game.</summary>
    public void NewGame()
    {
        var stats = game.Stats;
        // A game given up for this one ends here; one played to its result was charted then.
        if (!stats.Ended) game.Host.AddFinalScore(ScoreGame.Slide, stats.Score);
        if (stats.Score < stats.Best) _LowGames++;
        if (_LowGames > 4) game.RowGen.SetBoost(true);
        stats.Score = 0;
        // The ended score leaves the store with its mark, so a restart charts neither again.
        game.Host.Store.SetInt(FallStats.KeyScore, 0);
        stats.Ended = false;
        // The chain counters of the last game's last move do not carry into this one's combos.
        game.Settle._ComboRows = 0;
        game.Settle._ChainPasses = 0;
        _ClearCredit = 0;
        ClearAll(effects: true);
        AddRow();
    }

    /// <summary>Appends the blocks of a row, left to right.</summary>
    public void GetRow(int y, List<FallBlock> into)
    {
        for (var c = 0; c < FallStats.Columns; c++)
            if (TryGet(FallBlock.KeyOf(c, y)) is { } b) into.Add(b);
    }
}
