namespace BlockDuo.Games.Falling;

/// <summary>
/// The pure rules of the well, over any index of blocks by cell key: the live board and the hint search's
/// copy share them. Rows are scanned by their eight keys, left to right, so each block is met once.
/// </summary>
public static class FallRules
{
    /// <summary>The block whose left cell is at (column, row), or null.</summary>
    public static FallBlock? At(Dictionary<int, FallBlock> blocks, int column, int row) =>
        blocks.GetValueOrDefault(FallBlock.KeyOf(column, row));

    /// <summary>True when some block of <paramref name="row"/> shares a column with <paramref name="block"/>.</summary>
    public static bool HasOverlapIn(Dictionary<int, FallBlock> blocks, FallBlock block, int row)
    {
        for (var c = 0; c < FallStats.Columns; c++)
            if (At(blocks, c, row) is { } other && other.Overlaps(block)) return true;
        return false;
    }

    /// <summary>
    /// One fall pass: every block of rows bottom − 2 up to top with nothing under it drops one row.
    /// The row above the bottom row rests on it even over its gaps.
    /// </summary>
    public static bool FallPass(Dictionary<int, FallBlock> blocks, int top, int bottom)
    {
        var moved = false;
        for (var r = bottom - 2; r >= top; r--)
        {
            for (var c = 0; c < FallStats.Columns; c++)
            {
                if (At(blocks, c, r) is not { } b || HasOverlapIn(blocks, b, r + 1)) continue;
                blocks.Remove(b.Key);
                b.StepDown();
                blocks.TryAdd(b.Key, b);
                moved = true;
            }
        }
        return moved;
    }

    /// <summary>Fall passes until one moves nothing; true when anything fell.</summary>
    public static bool FallAll(Dictionary<int, FallBlock> blocks, int top, int bottom)
    {
        var any = false;
        while (FallPass(blocks, top, bottom)) any = true;
        return any;
    }

    /// <summary>
    /// A row is full when a reach that starts at column 0 and grows by the width of each block that begins
    /// exactly at it passes column 7.
    /// </summary>
    public static bool IsRowFull(Dictionary<int, FallBlock> blocks, int row)
    {
        var reach = 0;
        for (var c = 0; c < FallStats.Columns; c++)
            if (At(blocks, c, row) is { } b && b._X == reach) reach += b._Width;
        return reach > FallStats.Columns - 1;
    }

    public static bool RowHasLightning(Dictionary<int, FallBlock> blocks, int row)
    {
        for (var c = 0; c < FallStats.Columns; c++)
            if (At(blocks, c, row) is { _Color: FallStats.LightningColor }) return true;
        return false;
    }

    /// <summary>True when some row from bottom − 1 up to top is full; the bottom row never counts.</summary>
    public static bool AnyFullRow(Dictionary<int, FallBlock> blocks, int top, int bottom)
    {
        for (var r = bottom - 1; r >= top; r--)
            if (IsRowFull(blocks, r)) return true;
        return false;
    }

    /// <summary>
    /// The columns the block's left cell may take: from the right end of its left neighbour (or 0)
    /// to its right neighbour's column minus its width (or 8 − width). Its own column is always inside.
    /// </summary>
    public static (int Min, int Max) SlideRange(Dictionary<int, FallBlock> blocks, FallBlock block)
    {
        var min = 0;
        var max = FallStats.Columns - block._Width;
        for (var c = 0; c < FallStats.Columns; c++)
        {
            if (At(blocks, c, block._Y) is not { } other || other == block) continue;
            if (other._X < block._X) min = other.Right;
            else if (other._X > block._X)
            {
                max = other._X - block._Width;
                break;
            }
        }
        return (min, max);
    }

    /// <summary>The smallest and largest row of the blocks; 99999 and −1 when there are none.</summary>
    public static (int Top, int Bottom) PlainBounds(Dictionary<int, FallBlock> blocks)
    {
        var top = 99999;
        var bottom = -1;
        foreach (var b in blocks.Values)
        {
            if (b._Y < top) top = b._Y;
            if (b._Y > bottom) bottom = b._Y;
        }
        return (top, bottom);
    }
}
