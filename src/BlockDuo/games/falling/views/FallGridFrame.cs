using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>
/// The frame ("_GridKuang") round the rows a continue is about to clear: shown in the drag layer for 2 s,
/// then hidden and taken out again; the board's next continue takes the same one.
/// </summary>
public sealed class FallGridFrame(GComponent dragLayer)
{
    public const float ShowSeconds = 2f;
    private GComponent? _frame;

    public GComponent? Frame => _frame;

    public void SetValue(int row, int count)
    {
        if (_frame is not { IsDisposed: false }) _frame = UIPackage.CreateObject(FallLook.Pkg, "_GridKuang") as GComponent;
        if (_frame is not { } frame) return;
        frame.Touchable = false;
        dragLayer.AddChild(frame);
        frame.Visible = true;
        frame.SetSize(FallStats.Columns * FallStats.CellSize, count * FallStats.CellSize + 10);
        frame.SetXY(0, row * FallStats.CellSize - 5);
        frame.GetTransition("show")?.Play();
        GTween.Kill(frame);
        GTween.Delay(ShowSeconds).SetTarget(frame).OnComplete(() =>
        {
            frame.Visible = false;
            frame.RemoveFromParent();
        });
    }
}
