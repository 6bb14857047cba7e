using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// Looks one move ahead for a slide that completes a row: lowest row first, left to right, leftmost target
/// first. It ignores lightning, chains and rising rows, and never moves a block of the bottom row.
/// </summary>
public sealed class FallHintSearch(FallGame game)
{
    private readonly Dictionary<int, FallBlock> _copy = new();
    private readonly HashSet<(int Row, int From, int To)> _tried = new();
    private readonly List<FallBlock> _row = new();
    private bool _exhausted;

    public int _HintOrigin = -1;
    public int _HintRow = -1;
    public int _HintTarget = -1;

    /// <summary>Key of the hinted block on the live board.</summary>
    public int HintKey => FallBlock.KeyOf(_HintOrigin, _HintRow);

    public bool Find()
    {
        _tried.Clear();
        CopyBoard();
        var (top, bottom) = FallRules.PlainBounds(_copy);
        while (true)
        {
            CopyBoard();
            _exhausted = false;
            ApplyNextMove(top, bottom);
            if (_exhausted) return false;
            FallRules.FallAll(_copy, top, bottom);
            if (FallRules.AnyFullRow(_copy, top, bottom)) return true;
        }
    }

    public void SendHint() => game.Send(MsgID.TumblexHnit, HintKey, _HintTarget);

    private void CopyBoard()
    {
        foreach (var b in _copy.Values) ObjectPool.GiveBack(b);
        _copy.Clear();
        foreach (var (key, b) in game.Board._Blocks)
        {
            var c = ObjectPool.Take<FallBlock>();
            c.CopyFrom(b);
            _copy.Add(key, c);
        }
    }

    private void ApplyNextMove(int top, int bottom)
    {
        for (var r = bottom - 1; r >= top; r--)
        {
            _row.Clear();
            for (var c = 0; c < FallStats.Columns; c++)
                if (FallRules.At(_copy, c, r) is { } b) _row.Add(b);
            foreach (var b in _row)
            {
                (b._MinX, b._MaxX) = FallRules.SlideRange(_copy, b);
                for (var t = b._MinX; t <= b._MaxX; t++)
                {
                    if (!_tried.Add((r, b._X, t))) continue;
                    _HintOrigin = b._X;
                    _HintRow = r;
                    _HintTarget = t;
                    _copy.Remove(b.Key);
                    b._X = t;
                    _copy.TryAdd(b.Key, b);
                    return;
                }
            }
        }
        _exhausted = true;
    }
}
