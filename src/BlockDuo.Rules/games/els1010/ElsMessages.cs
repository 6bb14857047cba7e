using BlockDuo.Core;

namespace BlockDuo.Games.Els1010;

/// <summary>The block game's piece record and its send; call sites keep the shape MsgCenter.Send(id, piece).</summary>
public static class ElsMessages
{
    extension(MsgCenter)
    {
        public static IMsgResult? Send(MsgID id, ElsPiece? piece) => MsgDispatcher.Send(PieceArgs.Create(id, piece));
    }
}

public sealed class PieceArgs : MsgArgs<PieceArgs>
{
    public ElsPiece? _Piece { get; private set; }
    public static PieceArgs Create(MsgID id, ElsPiece? piece)
    {
        var r = Take(id);
        r._Piece = piece;
        return r;
    }
    protected override void Clear() => _Piece = null;
}
