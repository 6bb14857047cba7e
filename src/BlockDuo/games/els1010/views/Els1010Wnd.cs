using System.Globalization;
using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// The block puzzle screen ("1010AddOneWnd" of "Els1010"): draws what <see cref="Els1010Play"/> decides.
/// It finds the board frame, the slot anchors and the HUD in its component, routes the touches of
/// "_TouchPanel" to the play model, plays the bursts of cleared cells and the floating line score.
/// </summary>
public sealed class Els1010Wnd : BaseWnd, IEls1010View
{
    public const string Package = "Els1010";
    public const string Component_ = "1010AddOneWnd";
    public const float ScoreLinger = 0.5f;

    private readonly Els1010Mgr _mgr;
    private Els1010Layout _layout = Els1010Play.DefaultLayout;
    private GComponent? _gamePanel;
    private GObject? _touchPanel;
    private Vector2 _touchPanelStart;
    private Controller? _pushblock;
    private Controller? _boxHover;
    private Transition? _boardIntro;
    private SKPicture? _cells;
    // The floating scores still up, so a praise word or a window over the game can take their place.
    private readonly List<HitTextFx> _scores = new();

    public Els1010Wnd(Els1010Mgr mgr)
    {
        _mgr = mgr;
        Current = this;
        // Cells are pooled across boards, each drawing made once per cell object, so their views are the
        // process's; pieces and bursts belong to the game.
        ElsUnit.ViewFactory = _ => new ElsUnitView();
        mgr.Game.Bursting = OnBursting;
        mgr.Game.PieceViews = _ => new ElsPieceView();
        mgr.Game.ScorePopup = OnScorePopup;
    }

    /// <summary>The window made last, where self-play, the tour and the tests find the block screen.</summary>
    public static Els1010Wnd? Current { get; private set; }

    internal static void ResetForTests() => Current = null;

    public override string _PkgName => Package;
    public override string _WndName => Component_;

    // Escape pauses the game, while the pause button is there to press.
    public override GButton? BackButton() => Component?.GetChild("_PauseBtn") as GButton;

    // The board moves only once the windows over it are gone and have handed on what they close with.
    public override bool TakesTouchesThroughLeavingWindows => false;

    // The keys play: pick, move, place and put back. What the play leaves (Escape with nothing in hand) pauses.
    public override bool OnKey(string key) => Play?.OnKey(key) ?? false;

    public Els1010Layout Layout => _layout;
    public ElsHud? Hud { get; private set; }
    public ElsPraise? PraiseView { get; private set; }
    public GComponent? GamePanel => _gamePanel;
    private Els1010Play? Play => _mgr.Play;

    public override bool OnOpen()
    {
        var c = Component!;
        _gamePanel = c.GetChild<GComponent>("_GamePanel");
        _touchPanel = c.GetChild("_TouchPanel");
        _pushblock = c.GetController("pushblock");
        _boxHover = c.GetChild<GComponent>("b_4")?.GetController("button");
        var panelImg = c.GetChild<GComponent>("_PanelImg");
        _boardIntro = panelImg?.GetChild<GComponent>("_Kuang")?.GetTransition("tran");
        if (panelImg?.GetChild<GGraph>("cells") is { } cells) cells.CustomDraw = DrawCellHollows;
        if (c.GetChild<GGraph>("_Glow") is { } glow) glow.CustomDraw = DrawGlow;
        if (_gamePanel == null || panelImg == null) Platform.Log.Error("els1010: the game window lacks _GamePanel or _PanelImg; the board is drawn nowhere");

        _layout = MeasureLayout(c, panelImg);
        if (_touchPanel != null)
        {
            _touchPanelStart = _touchPanel.Position;
            _touchPanel.Draggable = true;
            _touchPanel.OnTouchBegin.Set(ctx =>
            {
                GuideFinger.SetPlayerTouching(true);
                Play?.TouchBegin(ToPanel(ctx.Position), GRoot.Inst?.TouchIsMouse ?? false);
            });
            _touchPanel.OnTouchMove.Set(ctx => Play?.TouchMove(ToPanel(ctx.Position)));
            _touchPanel.OnTouchEnd.Set(ctx =>
            {
                _touchPanel.Position = _touchPanelStart;
                ctx.StopPropagation();
                GuideFinger.SetPlayerTouching(false);
                Play?.TouchEnd();
            });
        }
        Hud = new ElsHud(c);
        PraiseView = new ElsPraise(c);
        if (panelImg != null) FxLayer.BoardFrame = _boardFrame = () => FxLayer.FrameOf(panelImg);
        return base.OnOpen();
    }

    private Func<SkiaSharp.SKRect?>? _boardFrame;

    public override bool OnClose()
    {
        DismissScores(null);
        if (FxLayer.BoardFrame == _boardFrame) FxLayer.BoardFrame = null;
        _boardFrame = null;
        Hud = null;
        PraiseView = null;
        _gamePanel = null;
        _touchPanel = null;
        // The recorded cells and the glow are made again when the window next draws.
        _cells?.Dispose();
        _cells = null;
        _glowPaint?.Shader?.Dispose();
        _glowPaint?.Dispose();
        _glowPaint = null;
        return base.OnClose();
    }

    // Every place the model needs, measured in the game panel's units from the component's anchors.
    private Els1010Layout MeasureLayout(GComponent c, GComponent? panelImg)
    {
        var d = Els1010Play.DefaultLayout;
        Vector2 Centre(string name, Vector2 fallback) =>
            c.GetChild(name) is { } o ? ToPanel(o.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2))) : fallback;
        float Width(string name, float fallback) => c.GetChild(name)?.Width ?? fallback;
        var anchors = new Vector2[4];
        for (var i = 0; i < 4; i++) anchors[i] = Centre("r" + i.ToString(CultureInfo.InvariantCulture), d.Anchors[i]);
        var starts = new Vector2[3];
        for (var i = 0; i < 3; i++) starts[i] = Centre("p" + (i + 1).ToString(CultureInfo.InvariantCulture), d.EntranceStarts[i]);
        var good = c.GetChild("good");
        return new Els1010Layout
        {
            GamePanel = _gamePanel,
            BoardOrigin = panelImg != null ? ToPanel(panelImg.LocalToGlobal(Vector2.Zero)) : d.BoardOrigin,
            Anchors = anchors,
            EntranceStarts = starts,
            PickRadius = Width("r0", d.PickRadius),
            StorageWidth = Width("r3", d.StorageWidth),
            PraisePosition = good != null ? good.Parent!.LocalToGlobal(good.Position) : d.PraisePosition,
            Screen = GRoot.Inst is { } root ? (ToPanel(Vector2.Zero), ToPanel(new Vector2(root.Width, root.Height))) : d.Screen,
        };
    }

    private Vector2 ToPanel(Vector2 root) => _gamePanel?.GlobalToLocal(root) ?? root;

    private Vector2 ToRoot(Vector2 panel) => _gamePanel?.LocalToGlobal(panel) ?? panel;

    // ---- ticks ----

    /// <summary>Another window is over the game: the hint's pulse holds still (nothing under a dialog moves).</summary>
    public bool Covered { get; private set; }

    public override void Tick(int ms)
    {
        if (!IsOpen()) return;
        var covered = WndMgr.Instance?.TopWindow() is BaseWnd top && !ReferenceEquals(top, this) && top.Component is { Visible: true };
        if (covered != Covered)
        {
            Covered = covered;
            // The scores float over every window: the last move's go as a card comes over the board.
            if (covered) DismissScores(null);
            if (_mgr.Game.Board?._Grid is { } grid)
                foreach (var unit in grid)
                    if (unit.View is ElsUnitView view) view.HoldPulse(covered);
        }
        Play?.Tick(ms);
        // The box lights while a held piece hovers over it.
        var play = Play;
        var hover = play is { StorageHover: true } && play.Pieces[ElsGroupGen.StorageSlot] is not { Used: false }
            && GRoot.Inst is { IsTouchDown: true } ? 1 : 0;
        if (_boxHover != null && _boxHover.SelectedIndex != hover) _boxHover.SelectedIndex = hover;
    }

    // ---- IEls1010View ----

    public void PlayBoardIntro() => _boardIntro?.Play();

    public void ShowScore(int score, int best)
    {
        Hud?.AnimateBest(best);
        Hud?.AnimateScore(score);
    }

    public void RefreshScoreStatus() => Hud?.RefreshScoreStatus();

    public void Praise(int lines)
    {
        // The word takes precedence: earlier scores still floating where it pops make way.
        if (PraiseView?.WordArea(lines) is { } word) DismissScores(word);
        PraiseView?.Praise(lines);
    }

    public void SetStorageMode(int page)
    {
        if (_pushblock != null && page >= 0 && page < _pushblock.PageCount) _pushblock.SelectedIndex = page;
    }

    public void SetTouchable(bool touchable)
    {
        if (Component is { } c) c.Touchable = touchable;
    }

    public void SetRootTouchable(bool touchable)
    {
        if (GRoot.Inst is { } root) root.Touchable = touchable;
    }

    public void ShowFinger(Vector2 from, Vector2 to, float secondsPerPass) =>
        GuideFinger.Show(ToRoot(from), ToRoot(to), secondsPerPass, GuideFinger.UntilHidden, force: true, GuideAnim.Press);

    public void HideFinger() => GuideFinger.Hide();

    public void ShowGuideText(string text, string? argument)
    {
        if (argument == null) Hud?.ShowGuideText(text);
        else Hud?.ShowGuideTextFormat(text, argument);
    }

    public void GuideTextOff() => Hud?.FadeGuideText(0f, ElsHud.GuideFadeOutSeconds);

    public void ShowPause(bool shown)
    {
        if (shown) Hud?.ShowPause();
        else Hud?.HidePause();
    }

    // ---- effects ----

    private void OnBursting(ElsUnit unit, int colour, Vector2 centre)
    {
        if (!IsOpen()) return;
        var at = unit.Parent is GComponent { IsDisposed: false } parent ? parent.LocalToGlobal(centre) : ToRoot(centre);
        BurstFx.PlayColor(colour, at.X, at.Y);
    }

    private void OnScorePopup(ElsPiece piece, int lineScore)
    {
        if (!IsOpen() || GRoot.Inst is not { } root) return;
        var p = ElsPiece.ScorePopupPoint(ToRoot(piece.Position), piece._Lines, root.Width, _layout.PraisePosition);
        var word = PraiseView?.WordArea(piece._Lines);
        TrackScore(HitTextFx.Show(p.X, p.Y, "+" + lineScore.ToString(CultureInfo.InvariantCulture), ScoreLinger, piece._Color, root, rise: true, word));
    }

    /// <summary>The floating scores of this window still up.</summary>
    public IReadOnlyList<HitTextFx> Scores
    {
        get
        {
            _scores.RemoveAll(s => !s.Showing);
            return _scores;
        }
    }

    private void TrackScore(HitTextFx fx)
    {
        _scores.RemoveAll(s => !s.Showing || ReferenceEquals(s, fx));
        _scores.Add(fx);
    }

    // Fades out the scores whose float crosses or touches the area, or all of them.
    private void DismissScores(SKRect? area)
    {
        var near = area is { } a ? SKRect.Inflate(a, HitTextFx.ClearGap, HitTextFx.ClearGap) : (SKRect?)null;
        foreach (var s in _scores)
            if (s.Showing && (near is not { } n || n.IntersectsWith(s.InkPath))) s.Dismiss();
        _scores.RemoveAll(s => !s.Showing);
    }

    // ---- drawing ----

    private static readonly SKColor CellColor = new(0x23, 0x2A, 0x5A);
    private static readonly SKColor CellShade = new(0x0E, 0x12, 0x30, 0xC0);
    private static readonly SKColor CellRim = new(0x34, 0x3D, 0x78);

    // The 64 hollows of the well: the cell colour with a 2-unit inner shadow along the top and a faint
    // light rim at the bottom. They never change, so they are recorded once.
    private void DrawCellHollows(SKCanvas canvas, GGraph g)
    {
        if (_cells == null)
        {
            using var rec = new SKPictureRecorder();
            var c = rec.BeginRecording(new SKRect(0, 0, g.Width, g.Height));
            using var fill = new SKPaint { IsAntialias = true, Color = CellColor };
            using var shade = new SKPaint { IsAntialias = true, Color = CellShade, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            using var rim = new SKPaint { IsAntialias = true, Color = CellRim, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
            for (var x = 0; x < ElsBoard.Size; x++)
                for (var y = 0; y < ElsBoard.Size; y++)
                {
                    var r = SKRect.Create(ElsBoard.Inset + ElsBoard.Pitch * x + 3, ElsBoard.Inset + ElsBoard.Pitch * y + 3, ElsBoard.Pitch - 6, ElsBoard.Pitch - 6);
                    var round = new SKRoundRect(r, 11, 11);
                    c.DrawRoundRect(round, fill);
                    c.Save();
                    c.ClipRoundRect(round, antialias: true);
                    var lower = r;
                    lower.Offset(0, 2);
                    c.DrawRoundRect(new SKRoundRect(Grow(lower, 2), 13, 13), shade);
                    var upper = r;
                    upper.Offset(0, -1.5f);
                    c.DrawRoundRect(new SKRoundRect(upper, 11, 11), rim);
                    c.Restore();
                }
            _cells = rec.EndRecording();
        }
        canvas.DrawPicture(_cells);
    }

    private static SKRect Grow(SKRect r, float by) => new(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);

    private SKPaint? _glowPaint;

    // A soft light behind the board, brightest just above its centre.
    private void DrawGlow(SKCanvas canvas, GGraph g)
    {
        if (_glowPaint == null)
        {
            _glowPaint = new SKPaint { IsAntialias = true };
            _glowPaint.Shader = SKShader.CreateRadialGradient(new SKPoint(g.Width / 2, g.Height * 0.48f), g.Height * 0.62f,
                [new SKColor(0x5A, 0x6C, 0xD8, 0x46), new SKColor(0x3A, 0x4A, 0xA8, 0x1C), new SKColor(0x2C, 0x3A, 0x78, 0)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        }
        canvas.DrawRect(0, 0, g.Width, g.Height, _glowPaint);
    }
}
