using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>The slide game's controller: turns the board messages into calls on the main window's parts.</summary>
public sealed class FallGameMgr(FallGame game) : GameMgr
{
    /// <summary>The game this manager plays; its dialogs' manager and the windows share it.</summary>
    public FallGame Game => game;

    public FallMainWnd? Window { get; private set; }

    public override int GameKind() => 1;

    public override void InitMgr()
    {
        base.InitMgr();
        Register(MsgID.OpenTumblex, OnGameStart);
        Register(MsgID.TumblexReStart, OnGameRestart);
        Register(MsgID.TumblexClose, OnGameClose);
        // Nothing happens before the main window exists; a hint in another shape is a fault worth a line.
        foreach (var id in FallMainWnd.BoardMessages)
            Register(id, a => (id != MsgID.TumblexHnit || ArgsAs<Int2Args>(a) != null) && Window?.Handle(a) == true ? IntResult.True() : IntResult.False());
    }

    public override IMsgResult? OnGameStart(IMsgArgs args)
    {
        // Every opening builds the window's parts afresh, so the guide and the top bar start from the store.
        Window ??= new FallMainWnd(game);
        Window.Open();
        return base.OnGameStart(args);
    }

    public override IMsgResult? OnGameRestart(IMsgArgs args)
    {
        if (Window == null) return IntResult.False();
        Window.Restart();
        ObjectPool.GiveBack(base.OnGameStart(args) as IPoolable);
        return base.OnGameRestart(args);
    }

    public override IMsgResult? OnGameClose(IMsgArgs args)
    {
        if (Window == null) return IntResult.False();
        Window.Close();
        return base.OnGameClose(args);
    }

    // The main window's parts count time only while it is shown.
    public override void Tick(int ms)
    {
        if (Window is { IsOpen: true } w) w.Tick(ms);
    }
}

/// <summary>Opens the slide game's dialogs through its <see cref="game.Views.Dialogs"/>.</summary>
public sealed class FallDialogMgr(FallGame game) : GameMgr
{
    public override void InitMgr()
    {
        base.InitMgr();
        Register(MsgID.OpenTumblexResult, _ => Done(d => d.OpenResult()));
        Register(MsgID.OpenTumblexContinue, _ => Done(d => d.OpenContinue()));
        Register(MsgID.OpenTumblexNewScore, _ => Done(d => d.OpenNewScore()));
        // Until the banner and the notice exist they close at once, so the game still starts and ends.
        Register(MsgID.OpenTumblexStart, a =>
            ArgsAs<Int2ActionArgs>(a) is { } start ? Passive(start._Action, (d, cb) => d.OpenStart(cb)) : IntResult.False());
        Register(MsgID.OpenTumblexNoMove, a =>
            ArgsAs<Int2ActionArgs>(a) is { } notice ? Passive(notice._Action, (d, cb) => d.OpenNoMove(cb)) : IntResult.False());
        Register(MsgID.TextLoop, a => ArgsAs<StrArgs>(a) is { } text ? Done(d => d.LoopText(text._Text)) : IntResult.False());
    }

    private IntResult Done(Action<IFallDialogs> open)
    {
        if (game.Views.Dialogs is not { } dialogs) return IntResult.False();
        open(dialogs);
        return IntResult.True();
    }

    private IntResult Passive(Action? onClosed, Action<IFallDialogs, Action?> open)
    {
        if (game.Views.Dialogs is { } dialogs) open(dialogs, onClosed);
        else onClosed?.Invoke();
        return IntResult.True();
    }
}
