using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>One step of undo: the board as it was at the last accepted touch. The score is not part of it.</summary>
public static class FallUndo
{
    public static bool _HasSnapshot;
    private static readonly List<int> _codes = new();
    private static int _rowCount;

    public static void Snapshot()
    {
        _HasSnapshot = true;
        _codes.Clear();
        foreach (var b in FallBoard._Blocks.Values) _codes.Add(b.Code);
        _rowCount = FallBoard._RowCount;
    }

    public static void Undo()
    {
        if (!_HasSnapshot) return;
        _HasSnapshot = false;
        FallBoard.ClearAll(effects: false);
        foreach (var code in _codes) FallBoard.Add(FallBlock.FromCode(code)!);
        FallBoard._RowCount = _rowCount;
        MsgCenter.Send(MsgID.TumblexBack);
    }

    public static void Forget() => _HasSnapshot = false;

    internal static void ResetForTests()
    {
        _HasSnapshot = false;
        _codes.Clear();
        _rowCount = 0;
    }
}
