using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Games.Els1010.Views;

/// <summary>
/// A cell on screen: an instance of "elsunit" whose Status, color and Tips pages follow the unit. The
/// block face is the shared jewel block, drawn into the child "block" in the colour its colour gear gives.
/// </summary>
public sealed class ElsUnitView : IElsUnitView
{
    public const string Package = "Els1010";
    public const string Component = "elsunit";

    private GComponent? _view;
    private Controller? _status, _color, _tips;
    private Transition? _show;
    private GGraph? _block;
    private bool _grayed;

    /// <summary>The unit's component on screen, if any; remade when the window that held it disposed it.</summary>
    public GComponent? View => _view;

    /// <summary>Where a piece's units go: its container. Set by the piece view.</summary>
    public static GComponent? ContainerOf(object? parent) => parent switch
    {
        GComponent c => c,
        ElsPiece { View: ElsPieceView v } => v.Container,
        _ => null,
    };

    public void Attach(ElsUnit unit, object? parent)
    {
        if (!EnsureView()) return;
        var into = ContainerOf(parent);
        if (into == null || into.IsDisposed) _view!.RemoveFromParent();
        else into.AddChild(_view!);
        _view!.Rotation = 0;
        _view.Visible = true;
    }

    public void Refresh(ElsUnit unit)
    {
        var v = _view;
        if (v == null || v.IsDisposed) return;
        v.SetXY(unit.Position.X, unit.Position.Y);
        v.SetScale(unit.Scale, unit.Scale);
        v.Alpha = unit.Alpha;
        v.Visible = !unit.Hidden;
        Select(_status, (int)unit.State);
        Select(_color, unit.Color);
        // Greyed blocks keep their shape and take the grey of the palette, so no grayscale layer.
        if (_grayed != unit.Grayed) _block?.Invalidate();
        _grayed = unit.Grayed;
        SetTip(unit._Tip);
    }

    public void Detach(ElsUnit unit)
    {
        if (_view == null) return;
        _show?.Stop(setToComplete: false);
        _view.RemoveFromParent();
        _view.Rotation = 0;
    }

    private void SetTip(Tips t)
    {
        Select(_tips, (int)t);
        if (_show == null) return;
        if (t == Tips.Off) _show.Stop(setToComplete: false);
        else if (!_show.IsPlaying) _show.Play(times: -1);
        _show.Held = Els1010Wnd.Current?.Covered == true;
    }

    /// <summary>Holds the hint's pulse still, or lets it breathe again.</summary>
    public void HoldPulse(bool hold)
    {
        if (_show != null) _show.Held = hold;
    }

    private bool EnsureView()
    {
        if (_view is { IsDisposed: false }) return true;
        _view = UIPackage.CreateObject(Package, Component) as GComponent;
        if (_view == null) return false;
        _view.Touchable = false;
        _status = _view.GetController("Status");
        _color = _view.GetController("color");
        _tips = _view.GetController("Tips");
        _show = _view.GetTransition("show");
        _block = _view.GetChild<GGraph>("block");
        if (_block != null) _block.CustomDraw = DrawBlock;
        return true;
    }

    private void DrawBlock(SKCanvas canvas, GGraph g)
    {
        var rect = new SKRect(0, 0, g.Width, g.Height);
        var fill = _grayed ? Palette.Grey : g.Color;
        Draw.Block(canvas, rect, fill);
        if (!BlockPatterns.On) return;
        BlockPatterns.Draw(canvas, rect, _color?.SelectedIndex ?? 0, fill);
        if (_status?.SelectedIndex == (int)ElsUnitState.Marked) BlockPatterns.DrawLineMark(canvas, rect);
    }

    private static void Select(Controller? c, int page)
    {
        if (c != null && page >= 0 && page < c.PageCount && c.SelectedIndex != page) c.SelectedIndex = page;
    }
}
