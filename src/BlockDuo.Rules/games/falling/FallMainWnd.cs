/*
 * Builds the parts of one slide game and routes the board's messages to them. Open creates the
 * parts and runs Show, which sends OpenTumblexStart with OnStartClosed as its callback; that
 * callback resumes the saved game or starts a new one. From then on messages reach the parts
 * through Handle. Restart goes through Show again with the same parts, and all of them share one
 * FallGame.
 */
using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>
/// The model side of the main window: the parts a game needs, the show that starts or resumes a game,
/// and the tick. The window itself adds the UI component on top of it.
/// </summary>
public sealed class FallMainWnd(FallGame game)
{
    public FallGame Game => game;

    /// <summary>
    /// The parts are null until Open has built them, so Handle, Tick and Restart need an earlier
    /// Open.
    /// </summary>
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
        // Must precede Show: while the guide is active this overwrites the save with the fixed
        // layout, which OnStartClosed then loads.
        Guide.WriteLayout();
        IsOpen = true;
        Show();
    }

    public void Show()
    {
        game.Views.Window?.Open(this);
        IsOpen = true;
        // Loop.LoopEnd turns input on again, once the board has settled at 4 to 10 rows (or lower
        // during the guide).
        game._InputOn = false;
        game.Undo.Forget();
        TopBar.RefreshBars();
        game.Send(MsgID.OpenTumblexStart, 0, 0, OnStartClosed);
    }

    /// <summary>
    /// Clears the save first, because OnStartClosed resumes whatever Load still finds.
    /// </summary>
    public void Restart()
    {
        game.Save.Clear();
        Show();
    }

    /// <summary>
    /// Loop checks IsOpen when the no-move notice closes, so a notice outliving the window opens
    /// neither continue nor result.
    /// </summary>
    public void Close()
    {
        IsOpen = false;
        game.Views.Window?.Close();
    }

    public void Tick(int ms) => HintFrame.Tick(ms);

    /// <summary>The messages of the board that <see cref="Handle"/> takes.</summary>
    public static readonly MsgID[] BoardMessages =
    [
        MsgID.RefreshDropLink, MsgID.TumblexContinue, MsgID.TumblexOnDrop, MsgID.TumblexScore, MsgID.TumblexHnit,
        MsgID.TumblexBack, MsgID.TumblexAddLink, MsgID.TumblexTouchEvent, MsgID.TextTop,
    ];

    /// <summary>A board message, turned into calls on the window's parts; false for one it cannot read.</summary>
    public bool Handle(IMsgArgs a)
    {
        switch (a.Id)
        {
            case MsgID.RefreshDropLink:
                Loop.Settle();
                TopBar.RefreshButtons();
                return true;
            case MsgID.TumblexContinue:
                Loop.Continue();
                return true;
            // During the guide, Status counts the drop: the first takes _Steps from 3 to 2 and the
            // row count from 3 to 4.
            case MsgID.TumblexOnDrop:
                Loop.Settle();
                TopBar.RefreshButtons();
                HintFrame.Hide();
                Guide.Status();
                return true;
            case MsgID.TumblexScore:
                TopBar.ScoreRollUp();
                return true;
            // Arguments of another type miss this case and reach the final false.
            case MsgID.TumblexHnit when a is Int2Args hint:
                HintFrame.ShowHint(hint._Value, hint._Value2);
                return true;
            case MsgID.TumblexBack:
                BoardView.Back();
                return true;
            case MsgID.TumblexAddLink:
                BoardView.AddLinkRise();
                return true;
            case MsgID.TumblexTouchEvent:
                HintFrame.ResetIdle();
                return true;
            case MsgID.TextTop:
                // A plain index shows without fading or callback; in the longer form a nonzero
                // second value means fade.
                switch (a)
                {
                    case IntArgs one: Guide.TopText(one._Value, false, null); break;
                    case Int2ActionArgs two: Guide.TopText(two._Value, two._Value2 != 0, two._Action); break;
                }
                return true;
        }
        return false;
    }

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
        // Sets _Help to 25 before the rise, so rows generated from here on get aligned gaps.
        game.RowGen.StartHelp();
        TopBar.RefreshBars();
        BoardView.NewGameRise();
    }
}
