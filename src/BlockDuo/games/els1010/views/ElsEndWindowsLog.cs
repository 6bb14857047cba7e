using BlockDuo.Core;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// Stands in for the continue, notice, result and record windows until they exist: each request is
/// logged and nothing opens, so a finished game rests on its grey board.
/// </summary>
public sealed class ElsEndWindowsLog : IElsEndWindows
{
    public void OpenContinue(Action accept, Action decline) => Platform.Log.Info("els1010: no move left (the continue offer is not built yet)");

    public void OpenNoMove(string title, float panelAlpha, Action onClosed) => Platform.Log.Info("els1010: no-move notice requested");

    public void OpenResult(Action replay, Action home) => Platform.Log.Info("els1010: result window requested");

    public void OpenNewScore(Action onClosed)
    {
        Platform.Log.Info("els1010: new best score");
        onClosed();
    }
}
