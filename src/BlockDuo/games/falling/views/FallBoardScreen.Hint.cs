/*
 * Frames the target cells of a hinted block with one reused component, made again if it was
 * disposed.
 */
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The hint frame.</summary>
public sealed partial class FallBoardScreen : IFallHintView
{
    public void ShowFrame(FallBlock block, int column)
    {
        if (_hintFrame is not { IsDisposed: false }) _hintFrame = UIPackage.CreateObject(FallLook.Pkg, "_GridGuideKuang") as GComponent;
        if (_hintFrame is not { } frame) return;
        frame.Touchable = false;
        frame.SetSize(block._Width * Cell, Cell);
        // The drag layer scrolls together with the blocks, so the frame stays on its row.
        _drag.AddChild(frame);
        frame.SetXY(column * Cell, ViewOf(block)?.Y ?? block._Y * Cell);
        frame.Visible = true;
        frame.GetTransition("show")?.Play();
    }

    public void HideFrame()
    {
        if (_hintFrame is { IsDisposed: false } f) f.Visible = false;
    }
}
