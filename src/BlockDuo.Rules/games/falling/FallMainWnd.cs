using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The model side of the main window: the parts a game needs, the show that starts or resumes a game,
/// and the tick. The window itself adds the UI component on top of it.
/// </summary>
public sealed class FallMainWnd
{
    public FallTopBar TopBar { get; private set; } = null!;
    public FallBoardView BoardView { get; private set; } = null!;
    public FallLoop Loop { get; private set; } = null!;
    public FallHintFrame HintFrame { get; private set; } = null!;
    public FallGuide Guide { get; private set; } = null!;
    public bool IsOpen { get; private set; }

    public void Open()
    {
        // The views exist before the parts that talk to them.
        FallViews.Window?.Open(this);
        HintFrame = new FallHintFrame();
        TopBar = new FallTopBar(HintFrame);
        Loop = new FallLoop(this);
        BoardView = new FallBoardView(Loop, HintFrame);
        Guide = new FallGuide();
        Guide.WriteLayout();
        IsOpen = true;
        Show();
    }

    public void Show()
    {
        FallViews.Window?.Open(this);
        IsOpen = true;
        FallStats._InputOn = false;
        FallUndo.Forget();
        TopBar.RefreshBars();
        MsgCenter.Send(MsgID.OpenTumblexStart, 0, 0, OnStartClosed);
    }

    public void Restart()
    {
        FallSave.Clear();
        Show();
    }

    public void Close()
    {
        IsOpen = false;
        FallViews.Window?.Close();
    }

    public void Tick(int ms) => HintFrame.Tick(ms);

    private void OnStartClosed()
    {
        if (FallSave.Load())
        {
            FallRowGen.LoadHelp();
            TopBar.RefreshBars();
            BoardView.LoadHistory();
            Guide.ShowStep();
            return;
        }
        FallBoard.NewGame();
        FallStats.NewGameStats();
        FallRowGen.StartHelp();
        TopBar.RefreshBars();
        BoardView.NewGameRise();
    }
}
