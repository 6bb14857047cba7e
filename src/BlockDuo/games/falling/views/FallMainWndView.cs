using BlockDuo.Core;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Games.Falling.Views;
/// <summary>
/// The main window "TumblexMain": while it is open its board, effects and top bar are the views of the
/// slide game's model (<see cref="FallMainWnd"/>).
/// </summary>
public sealed class FallMainWndView(FallGame game) : BaseWnd, IFallMainWindow
{
    public const string WndName = "TumblexMain";

    private FallMainWnd? _model;

    public override string _PkgName => FallLook.Pkg;
    public override string _WndName => WndName;

    // Escape pauses the game, while the pause button is there to press.
    public override GButton? BackButton() => Component?.GetChild("_Pause") as GButton;

    // The board moves only once the windows over it are gone and have handed on what they close with.
    public override bool TakesTouchesThroughLeavingWindows => false;

    // The keys play: choose, slide and drop. What the play leaves (Escape with no slide under way) pauses.
    public override bool OnKey(string key) => game.Keys.OnKey(key);

    public FallBoardScreen? Board { get; private set; }

    public void Open(FallMainWnd model)
    {
        _model = model;
        Open();
    }

    public override bool OnOpen()
    {
        if (Component is not { } c) return base.OnOpen();
        Board = FallBoardScreen.Create(c, game.Board);
        UIGrid._Root = Board?.BlockLayer;
        UIGrid._TweenStatus = 0;
        var views = game.Views;
        views.BlockFactory = w =>
        {
            var grid = UIGridMgr.Get(w);
            if (grid != null) grid._Drag = game.Drag;
            return grid;
        };
        views.TopBar = new FallTopBarScreen(c, () => _model?.TopBar);
        if (Board != null)
        {
            views.BoardLayer = Board;
            views.Drag = Board;
            views.Loop = Board;
            views.Hint = Board;
            views.Guide = Board;
            var root = GRoot.Inst ?? (GComponent)c;
            views.Fx = new FallFxScreen(game.Board, Board, root, (GComponent)c.GetChild("_Root")!);
        }
        c.OnTouchBegin.Add(() => MsgCenter.Send(MsgID.TumblexTouchEvent));
        if (c.GetChild("_Well") is { } well) FxLayer.BoardFrame = _boardFrame = () => FxLayer.FrameOf(well);
        return base.OnOpen();
    }

    private Func<SkiaSharp.SKRect?>? _boardFrame;

    public override bool OnClose()
    {
        if (FxLayer.BoardFrame == _boardFrame) FxLayer.BoardFrame = null;
        _boardFrame = null;
        game.Views.ClearBoardScreen();
        UIGrid._Root = null;
        UIGridMgr.Clear();
        Board = null;
        return base.OnClose();
    }
}
