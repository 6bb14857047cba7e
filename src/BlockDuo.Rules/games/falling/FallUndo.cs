using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>One step of undo: the board as it was at the last accepted touch. The score is not part of it.</summary>
public sealed class FallUndo(FallGame game)
{
    public bool _HasSnapshot;
    private readonly List<int> _codes = new();
    private int _rowCount;

    public void Snapshot()
    {
        _HasSnapshot = true;
        _codes.Clear();
        foreach (var b in game.Board._Blocks.Values) _codes.Add(b.Code);
        _rowCount = game.Board._RowCount;
    }

    public void Undo()
    {
        if (!_HasSnapshot) return;
        _HasSnapshot = false;
        game.Board.ClearAll(effects: false);
        foreach (var code in _codes) game.Board.Add(FallBlock.FromCode(code)!);
        game.Board._RowCount = _rowCount;
        game.Send(MsgID.TumblexBack);
    }

    public void Forget() => _HasSnapshot = false;
}
