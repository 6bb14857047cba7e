namespace BlockDuo.Games.Els1010;

/// <summary>A piece of the block game's tray; messages carry it by reference.</summary>
public partial class ElsPiece
{
}
