
/*
 * Switches the warning with its endless pulse, and hands the continue frame's rows to _gridFrame.
 */
namespace BlockDuo.Games.Falling.Views;

/// <summary>The warning and the continue frame.</summary>
public sealed partial class FallBoardScreen : IFallLoopView
{
    public void ShowWarning(bool show)
    {
        // Repeated calls with the same state stop here, so a running pulse is not restarted.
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

    public void ShowFrame(int firstRow, int count) => _gridFrame.SetValue(firstRow, count);
}
