using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Games.Falling.Views;

/// <summary>The guide's texts over the board: "_TopText" stays, "_TopText2" fades out with "_Fade".</summary>
public sealed class FallGuideText(GComponent window)
{
    public static readonly string[] Texts =
    [
        "按提示滑动方块", "现在滑动这个方块", "完成一次连击吧！", "做的好!现在开始游戏吧！", "没有方块\u200B\u200B可以移动！",
    ];

    private readonly GButton? _topText = window.GetChild("_TopText") as GButton;
    private readonly GButton? _topText2 = window.GetChild("_TopText2") as GButton;

    /// <summary>Index 0..4 shows a text (fading ones run <paramref name="done"/> when gone); any other hides both.</summary>
    public void TopText(int index, bool fade, Action? done)
    {
        if (index is < 0 or > 4)
        {
            Hide();
            return;
        }
        var text = Lang.Get(Texts[index]);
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
            Hide();
        });
    }

    private void Hide()
    {
        if (_topText != null) _topText.Visible = false;
        if (_topText2 != null) _topText2.Visible = false;
    }
}
