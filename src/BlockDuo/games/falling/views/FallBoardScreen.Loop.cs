using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The warning and the continue frame.</summary>
public sealed partial class FallBoardScreen : IFallLoopView
{
    public void ShowWarning(bool show)
    {
        if (_warning == null || _warning.Visible == show) return;
        _warning.Visible = show;
        if (show)
        {
            _warningPulse?.Play(times: -1);
            _warning.Alpha = 1;
        }
        else
        {
            _warningPulse?.Stop(setToComplete: false);
        }
    }

    public void ShowFrame(int firstRow, int count)
    {
        if (_rowsFrame is not { IsDisposed: false }) _rowsFrame = UIPackage.CreateObject(FallLook.Pkg, "_GridKuang") as GComponent;
        if (_rowsFrame is not { } frame) return;
        frame.Touchable = false;
        _drag.AddChild(frame);
        frame.Visible = true;
        frame.SetSize(FallStats.Columns * Cell, count * Cell + 10);
        frame.SetXY(0, firstRow * Cell - 5);
        frame.GetTransition("show")?.Play();
        GTween.Delay(2f).SetTarget(frame).OnComplete(() =>
        {
            frame.Visible = false;
            frame.RemoveFromParent();
        });
    }
}
