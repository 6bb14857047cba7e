namespace BlockDuo.Games.Els1010;

/// <summary>What the move check found.</summary>
/// <param name="Count">the check's running count (stuck or empty slots up, fitting pieces down)</param>
/// <param name="TrayEmpty">no live piece in slots 0..2</param>
/// <param name="StuckSlot">last slot with a piece that fits nowhere, or the one passed in, or -1</param>
/// <param name="StuckMask">bit s set: the piece of slot s fits nowhere (gray it)</param>
/// <param name="StoreHint">show the way from the stuck slot to the empty storage box</param>
/// <param name="NoMoveLeft">nothing in the tray or the box can be placed</param>
public readonly record struct ElsMoveCheckResult(int Count, bool TrayEmpty, int StuckSlot, int StuckMask, bool StoreHint, bool NoMoveLeft)
{
    public bool IsStuck(int slot) => (StuckMask & (1 << slot)) != 0;
}

/// <summary>The move check as a pure function of the board, the four slots and the storage box.</summary>
public static class ElsMoveCheck
{
    /// <param name="board">the board as it stands</param>
    /// <param name="slots">per slot 0..3: the steps of its live piece's current variant, or null when the slot is empty or its piece used</param>
    /// <param name="stuckSlot">the stuck slot known before the check (-1 outside the guide)</param>
    /// <param name="storageMode">the storage box mode: 0 off, 1 on, 2 highlighted</param>
    /// <param name="pushD">whether storing is allowed (the answer of PushD)</param>
    public static ElsMoveCheckResult Run(ElsBoard board, ReadOnlySpan<ElsStep[]?> slots, int stuckSlot, int storageMode, bool pushD)
    {
        var count = 0;
        var trayEmpty = true;
        var stuckMask = 0;
        var storeHint = false;
        for (var s = 0; s < ElsGroupGen.SlotCount; s++)
        {
            var steps = s < slots.Length ? slots[s] : null;
            if (steps != null)
            {
                if (s < ElsGroupGen.TraySlots) trayEmpty = false;
                if (Fits(board, steps)) count--;
                else
                {
                    stuckMask |= 1 << s;
                    stuckSlot = s;
                    count++;
                }
            }
            else if (s < ElsGroupGen.TraySlots) count++;
            else if (count == 3 && stuckSlot >= 0 && pushD && storageMode != 0) storeHint = true;
        }
        var noMove = count == 4 || (count == 3 && !pushD);
        return new ElsMoveCheckResult(count, trayEmpty, stuckSlot, stuckMask, storeHint, noMove);
    }

    /// <summary>The same for the window's piece objects.</summary>
    public static ElsMoveCheckResult Run(ElsBoard board, IReadOnlyList<ElsPiece?> pieces, int stuckSlot, int storageMode, bool pushD)
    {
        Span<ElsStep[]?> slots = new ElsStep[]?[ElsGroupGen.SlotCount];
        for (var s = 0; s < slots.Length && s < pieces.Count; s++)
            slots[s] = pieces[s] is { Used: false } p ? p.Steps : null;
        return Run(board, slots, stuckSlot, storageMode, pushD);
    }

    private static bool Fits(ElsBoard board, ElsStep[] steps)
    {
        // x outer, y inner, as everywhere on the board.
        for (var x = 0; x < ElsBoard.Size; x++)
            for (var y = 0; y < ElsBoard.Size; y++)
                if (board.Fits(steps, x, y)) return true;
        return false;
    }
}
