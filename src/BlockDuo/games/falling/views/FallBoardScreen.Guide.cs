using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The guide's mask, pages and top texts.</summary>
public sealed partial class FallBoardScreen : IFallGuideView
{
    public void ShowMask(int anchorKey, int rows)
    {
        if (_mask == null || FallBoard.TryGet(anchorKey) is not { } block || ViewOf(block) is not { } view) return;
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

    public void TopText(int index, bool fade, Action? done)
    {
        if (index is < 0 or > 4)
        {
            HideTexts();
            return;
        }
        var text = Lang.Get(GuideTexts[index]);
        if (!fade)
        {
            if (_topText == null) return;
            _topText.Title = text;
            _topText.Alpha = 1;
            _topText.Visible = true;
            return;
        }
        if (_topText2?.GetTransition("_Fade") is not { } t)
        {
            done?.Invoke();
            return;
        }
        _topText2.Title = text;
        _topText2.Visible = true;
        t.Play(() =>
        {
            done?.Invoke();
            HideTexts();
        });
    }

    public static readonly string[] GuideTexts =
    [
        "按提示滑动方块", "现在滑动这个方块", "完成一次连击吧！", "做的好!现在开始游戏吧！", "没有方块\u200B\u200B可以移动！",
    ];

    private void HideTexts()
    {
        if (_topText != null) _topText.Visible = false;
        if (_topText2 != null) _topText2.Visible = false;
    }
}
