namespace BlockDuo.Games.Falling;

/// <summary>What a block's view does for the model. The model never waits on a view except through callbacks.</summary>
public interface IFallBlockView
{
    /// <summary>True once the view's component went away with the main window.</summary>
    bool IsDisposed { get; }
    void SetValue(int x, int y, int color);
    /// <summary>Animates the view down to (x, y); false when the row did not change.</summary>
    bool TwennMove(int x, int y, Action? callback);
    void SetEffect(int status);
    void LightEffect();
    void FadeEffect();
    void SetGray(bool gray);
    /// <summary>Plays the burst over every cell of a removed block.</summary>
    void Burst(int width, int color);
    /// <summary>Hides the view; it is dropped afterwards.</summary>
    void Reset();
    /// <summary>Shows or hides the ring of the block the keys have chosen.</summary>
    void SetChosen(bool chosen);
}

/// <summary>Effects of a clearing pass.</summary>
public interface IFallFx
{
    void FlashRow(int row, bool lightning);
    void ShowPoints(int points);
    void ShowCombo(int rows);
}

/// <summary>The scrolling block layer of the main window.</summary>
public interface IFallBoardLayer
{
    /// <summary>Moves the layer to show <paramref name="rowCount"/> rows, from just below the background when asked.</summary>
    void ScrollTo(int rowCount, float seconds, bool fromBelow, Action done);
}

/// <summary>Warning, continue frame and guide parts of the main window.</summary>
public interface IFallLoopView
{
    void ShowWarning(bool show);
    /// <summary>Frames <paramref name="count"/> rows from <paramref name="firstRow"/> for 2 s.</summary>
    void ShowFrame(int firstRow, int count);
}

/// <summary>The drag ghost and the column highlights.</summary>
public interface IFallDragView
{
    void BeginGhost(FallBlock block);
    void MoveGhost(float x);
    void Highlight(int column, int width);
    /// <summary>Tweens the ghost into its column; runs <paramref name="done"/> when it is there.</summary>
    void DropGhost(FallBlock block, int column, Action done);
    void EndGhost(FallBlock block);
}

public interface IFallTopBarView
{
    void ShowButtons(bool show);
    /// <summary>Page 0 shows <paramref name="count"/>, 1 offers a video, 2 shows the tool locked.</summary>
    void SetToolLabel(FallTool tool, int page, int count);
    void SetBars(int best, int score);
    void RollScore(int score);
}

public interface IFallHintView
{
    void ShowFrame(FallBlock block, int column);
    void HideFrame();
}

public interface IFallGuideView
{
    /// <summary>Mask over <paramref name="rows"/> rows from the block filed under the anchor key; page 0 hides it.</summary>
    void ShowMask(int anchorKey, int rows);
    void SetPage(int page);
    /// <summary>Index 0..4 shows a text, any other hides both; a fading text calls <paramref name="done"/> when it has faded.</summary>
    void TopText(int index, bool fade, Action? done);
}

/// <summary>The main window's component: made when the game opens, gone when it closes.</summary>
public interface IFallMainWindow
{
    /// <summary>Opens (or shows again) the window of <paramref name="model"/>; the other seams are set from here on.</summary>
    void Open(FallMainWnd model);
    void Close();
}

/// <summary>The dialogs of the slide game.</summary>
public interface IFallDialogs
{
    void OpenStart(Action? onClosed);
    void OpenNoMove(Action? onClosed);
    void OpenContinue();
    void OpenResult();
    void OpenNewScore();
    void LoopText(string? text);
}

/// <summary>
/// Where the views plug into a game's model. Every seam is optional: without it the model runs on its own,
/// and an animation that has no view ends at once.
/// </summary>
public sealed class FallViews
{
    /// <summary>Makes the view of a block of the given width (1..4).</summary>
    public Func<int, IFallBlockView?>? BlockFactory { get; set; }
    public IFallFx? Fx { get; set; }
    public IFallBoardLayer? BoardLayer { get; set; }
    public IFallLoopView? Loop { get; set; }
    public IFallDragView? Drag { get; set; }
    public IFallTopBarView? TopBar { get; set; }
    public IFallHintView? Hint { get; set; }
    public IFallGuideView? Guide { get; set; }
    public IFallDialogs? Dialogs { get; set; }
    public IFallMainWindow? Window { get; set; }

    /// <summary>Forgets the views of the main screen (its window is closing); the dialogs stay.</summary>
    public void ClearBoardScreen()
    {
        BlockFactory = null;
        Fx = null;
        BoardLayer = null;
        Loop = null;
        Drag = null;
        TopBar = null;
        Hint = null;
        Guide = null;
    }
}
