using BlockDuo.Core;
using BlockDuo.Meta;

namespace BlockDuo.Games.Falling;

/// <summary>The board: every block by cell key, the row counter and the flags of the settle chain.</summary>
public static class FallBoard
{
    public static readonly Dictionary<int, FallBlock> _Blocks = new();

    /// <summary>Rows made so far; the bottom row is row _RowCount − 1.</summary>
    public static int _RowCount;

    /// <summary>A row must rise when the chain runs out of clears; every drop sets it.</summary>
    public static bool _PendingRise = true;

    /// <summary>Clearing passes not yet answered by a rising row.</summary>
    public static int _ClearCredit;

    /// <summary>New games begun after a game that ended below the best, in this run.</summary>
    public static int _LowGames;

    public static void Add(int key, FallBlock block) => _Blocks.TryAdd(key, block);

    public static void Remove(int key) => _Blocks.Remove(key);

    public static FallBlock? TryGet(int key) => _Blocks.GetValueOrDefault(key);

    /// <summary>Files a block under its own key; false (and nothing filed) when the key is taken.</summary>
    public static bool Add(FallBlock block) => _Blocks.TryAdd(block.Key, block);

    /// <summary>
    /// Top and bottom row of the board. While the first-game guide runs its fixed board has fixed floors,
    /// so the three scripted moves play on the rows the guide shows.
    /// </summary>
    public static (int Top, int Bottom) Bounds()
    {
        var (top, bottom) = FallRules.PlainBounds(_Blocks);
        if (FallStats.IsGuideActive)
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

    public static void ClearRow(int y)
    {
        for (var c = 0; c < FallStats.Columns; c++)
        {
            var key = FallBlock.KeyOf(c, y);
            if (!_Blocks.Remove(key, out var b)) continue;
            b.Explode();
        }
    }

    public static void ClearAll(bool effects)
    {
        foreach (var b in _Blocks.Values)
        {
            if (effects) b.Explode();
            else ObjectPool.GiveBack(b);
        }
        _Blocks.Clear();
    }

    /// <summary>Forgets the board without pooling: the views go with the main window.</summary>
    public static void Reset()
    {
        _RowCount = 0;
        _Blocks.Clear();
    }

    /// <summary>Makes the next row from below; the guide's fixed board gets none.</summary>
    public static void AddRow()
    {
        if (FallStats.IsGuideActive) return;
        FallRowGen.Generate(_RowCount);
        _RowCount++;
    }

    /// <summary>Board and counters at the start of a new game.</summary>
    public static void NewGame()
    {
        // The game before this one ends here, the chart of final scores keeps its score.
        RecentScores.Add(ScoreGame.Slide, FallStats.Score);
        if (FallStats.Score < FallStats.Best) _LowGames++;
        if (_LowGames > 4) FallRowGen.SetBoost(true);
        FallStats.Score = 0;
        // The chain counters of the last game's last move do not carry into this one's combos.
        FallSettle._ComboRows = 0;
        FallSettle._ChainPasses = 0;
        _ClearCredit = 0;
        ClearAll(effects: true);
        AddRow();
    }

    /// <summary>Appends the blocks of a row, left to right.</summary>
    public static void GetRow(int y, List<FallBlock> into)
    {
        for (var c = 0; c < FallStats.Columns; c++)
            if (TryGet(FallBlock.KeyOf(c, y)) is { } b) into.Add(b);
    }

    internal static void ResetForTests()
    {
        _Blocks.Clear();
        _RowCount = 0;
        _PendingRise = true;
        _ClearCredit = 0;
        _LowGames = 0;
    }
}
