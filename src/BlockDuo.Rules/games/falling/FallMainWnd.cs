using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The model side of the main window: the parts a game needs, the show that starts or resumes a game,
/// and the tick. The window itself adds the UI component on top of it.
/// </summary>
public sealed class FallMainWnd(FallGame game)
{
    public FallGame Game => game;

    public FallTopBar TopBar { get; private set; } = null!;
    public FallBoardView BoardView { get; private set; } = null!;
    public FallLoop Loop { get; private set; } = null!;
    public FallHintFrame HintFrame { get; private set; } = null!;
    public FallGuide Guide { get; private set; } = null!;
    public bool IsOpen { get; private set; }

    public void Open()
    {
        // The views exist before the parts that talk to them.
        game.Views.Window?.Open(this);
        HintFrame = new FallHintFrame(game);
        TopBar = new FallTopBar(game, HintFrame);
        Loop = new FallLoop(game, this);
        BoardView = new FallBoardView(game, Loop, HintFrame);
        Guide = new FallGuide(game);
        Guide.WriteLayout();
        IsOpen = true;
        Show();
    }

    public void Show()
    {
        game.Views.Window?.Open(this);
        IsOpen = true;
        game._InputOn = false;
        game.Undo.Forget();
        TopBar.RefreshBars();
        game.Send(MsgID.OpenTumblexStart, 0, 0, OnStartClosed);
    }

    public void Restart()
    {
        game.Save.Clear();
        Show();
    }

    public void Close()
    {
        IsOpen = false;
        game.Views.Window?.Close();
    }

    public void Tick(int ms) => HintFrame.Tick(ms);

    private void OnStartClosed()
    {
        if (game.Save.Load())
        {
            game.RowGen.LoadHelp();
            TopBar.RefreshBars();
            BoardView.LoadHistory();
            Guide.ShowStep();
            return;
        }
        game.Board.NewGame();
        game.NewGameStats();
        game.RowGen.StartHelp();
        TopBar.RefreshBars();
        BoardView.NewGameRise();
    }
}
