namespace BlockDuo.Games.Falling;

/// <summary>
/// Makes every row that rises from below: eight cells with at least one gap, cut into blocks of random
/// widths and colours. Helpful rows put the gap right under a block of the row above, which then drops in.
/// </summary>
public sealed class FallRowGen(FallGame game)
{
    /// <summary>Cells of the row being made: 1 filled, 0 gap.</summary>
    public readonly int[] _Gaps = new int[FallStats.Columns];

    public int _Help;
    public int _HelpLevel;
    public bool _HelpBoost;
    public bool _LevelBoost;

    private readonly List<FallBlock> _bottomRow = new();

    /// <summary>Replaces the host's source (tests script the draws).</summary>
    internal Engine.Host.IRandomSource? RandomOverride { get; set; }

    private int Rand(int minInclusive, int maxExclusive) =>
        (RandomOverride ?? game.Host.Random).Range(minInclusive, maxExclusive);

    public void Generate(int y)
    {
        Array.Fill(_Gaps, 1);
        if (UseHelp()) AlignedGap();
        else RandomGaps();
        CutIntoBlocks(y);
    }

    public void StartHelp()
    {
        _HelpLevel = _LevelBoost ? 10 : Rand(1, 6);
        _LevelBoost = false;
        _Help = 25;
    }

    public void LoadHelp() => _HelpLevel = Rand(1, 6);

    public void SetBoost(bool flag) => _HelpBoost = _LevelBoost = flag;

    public bool UseHelp()
    {
        if (_HelpBoost)
        {
            if (game.Stats.Best * 0.8 <= game.Stats.Score) _Help = 50;
            _HelpBoost = false;
        }
        var rows = game.Board._RowCount;
        var factor = rows == 0 ? 1.0 : Math.Min(200.0 / rows, 1.0);
        if (_Help <= 0 && factor * _HelpLevel > Rand(0, 100)) _Help = 1;
        return _Help > 0;
    }

    /// <summary>Empties the cells under one random block of the bottom row; random gaps when it is empty.</summary>
    public void AlignedGap()
    {
        _bottomRow.Clear();
        game.Board.GetRow(game.Board.Bounds().Bottom, _bottomRow);
        if (_bottomRow.Count == 0)
        {
            RandomGaps();
            return;
        }
        var b = _bottomRow[Rand(0, _bottomRow.Count)];
        for (var i = 0; i < b._Width; i++) _Gaps[b._X + i] = 0;
        _Help -= 1;
    }

    /// <summary>One gap, a second one 5 % of the time; each is one cell, or two 20 % of the time.</summary>
    public void RandomGaps()
    {
        var second = Rand(0, 100) <= 4;
        OneGap();
        if (second) OneGap();
    }

    private void OneGap()
    {
        var start = Rand(0, 8);
        var length = Rand(0, 10) < 2 ? 2 : 1;
        _Gaps[start] = 0;
        if (length == 2 && start < FallStats.Columns - 1) _Gaps[start + 1] = 0;
    }

    /// <summary>Cuts the filled runs into blocks, left to right, and files them in row <paramref name="y"/>.</summary>
    public void CutIntoBlocks(int y)
    {
        var c = 0;
        while (c < FallStats.Columns)
        {
            var run = 0;
            while (c + run < FallStats.Columns && _Gaps[c + run] == 1) run++;
            if (run == 0)
            {
                c += 1;
                continue;
            }
            var r = Rand(0, 100);
            var width = Math.Min(r < 10 ? 4 : r < 40 ? 3 : r < 70 ? 2 : 1, run);
            var color = Rand(0, 100) < 5 ? FallStats.LightningColor : Rand(1, 6);
            game.Board.Add(FallBlock.Create(c, y, width, color));
            c += width;
        }
    }
}
