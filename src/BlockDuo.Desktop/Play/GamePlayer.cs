using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.Services.Ads.House;

namespace BlockDuo.Desktop.Play;

/// <summary>One finished game: its score and the moves it took.</summary>
public readonly record struct GameOutcome(int Score, int Moves);

/// <summary>
/// A robot player of one game: it reads the game's state to choose, and acts only with the finger.
/// It plays a game to its result card and taps replay; the continue offer is taken or declined.
/// </summary>
public abstract class GamePlayer(Finger finger, bool takeContinue)
{
    /// <summary>The longest one game may take: six hours of play on the virtual clock (a good block game lasts one or two).</summary>
    public const int GameFrameLimit = 6 * 60 * 60 * 60;

    protected Finger Finger { get; } = finger;
    protected bool TakeContinue { get; } = takeContinue;

    /// <summary>After this many moves of a game the robot plays its worst, so the game ends soon; 0 plays well throughout.</summary>
    public int MoveLimit { get; init; }

    /// <summary>True once a game's moves reached <see cref="MoveLimit"/>.</summary>
    protected bool PastLimit(int moves) => MoveLimit > 0 && moves >= MoveLimit;

    protected static T Module<T>() where T : class, IMgr =>
        MainScript.Instance?._Root.Host?.Find<T>() ?? throw new StuckException($"no {typeof(T).Name} in the running game");

    /// <summary>Waits for the game's screen, ready for a first move.</summary>
    public abstract void WaitForGame();

    /// <summary>Plays one game to its result card, then taps replay and waits for the new game.</summary>
    public abstract GameOutcome PlayOne();

    /// <summary>
    /// Answers what may cover any screen: the first start's consent question, and ads, closed as a
    /// player closes them (a clip only once its reward is earned, a card once its cross shows).
    /// </summary>
    protected bool AnswerInterruptions()
    {
        if (HouseAdScreen.FrontComponent is not { } ad) return false;
        var button = ad.GetChild("_NonPersonalized") is { Visible: true } answer ? answer
            : ad.GetChild("done") is { Visible: false } ? null
            : ad.GetChild("_CloseBtn") is { Visible: true } close ? close
            : null;
        if (button == null) return false;
        Finger.Tap(button);
        Finger.Step();
        return true;
    }

    /// <summary>Nothing covers the game: no ad, no consent question.</summary>
    protected static bool Uncovered => HouseAdScreen.FrontComponent == null;

    /// <summary>Taps a button once it shows; a button that never shows is a fault.</summary>
    protected void TapWhenShown(Func<GObject?> button, string what, int maxFrames = 600)
    {
        // A finger waits for a window to settle: a card still sliding in moves under it.
        var last = new System.Numerics.Vector2(float.NaN);
        Finger.WaitUntil(() =>
        {
            // An ad over the button takes the touch: it is closed first.
            if (AnswerInterruptions() || !Uncovered) return false;
            if (button() is not { Visible: true, IsDisposed: false } b) return false;
            var at = Finger.Centre(b);
            var still = at == last;
            last = at;
            return still;
        }, what, maxFrames);
        Finger.Tap(button()!);
    }
}
