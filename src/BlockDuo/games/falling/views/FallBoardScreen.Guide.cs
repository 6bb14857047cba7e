using System.Numerics;
using BlockDuo.Core;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The guide's mask, pages and top texts.</summary>
public sealed partial class FallBoardScreen : IFallGuideView
{
    public void ShowMask(int anchorKey, int rows)
    {
        if (_mask == null || _model.TryGet(anchorKey) is not { } block || ViewOf(block) is not { } view) return;
        var p = view.LocalToGlobal(Vector2.Zero);
        // The cover lies over the whole window, so a point of the root is a point of the cover.
        var local = (_mask.Parent ?? _window).GlobalToLocal(p);
        var y = local.Y - 12 - AppParam._DefultTopHeight;
        if (anchorKey % 10 == 0) _mask.SetXY(local.X - 12, y);
        else _mask.Y = y;
        _mask.Height = rows * Cell + 24;
    }

    public void SetPage(int page)
    {
        if (_guidePage != null) _guidePage.SelectedIndex = Math.Clamp(page, 0, _guidePage.PageCount - 1);
    }

    public void TopText(int index, bool fade, Action? done) => _guideText.TopText(index, fade, done);
}
