using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The menu's way to the rewards: the tasks button with a badge counting what can be claimed, and the free
/// gift's button, shown while today's gift is still waiting.
/// </summary>
public sealed class MenuRewardButtons
{
    public const string TasksLabel = "任务";
    public const string GiftLabel = "每日礼物";
    public const float RefreshSeconds = 0.5f;

    private readonly GButton? _tasks;
    private readonly GButton? _gift;
    private double _lastRefresh = double.NegativeInfinity;

    public MenuRewardButtons(GButton? tasks, GButton? gift)
    {
        _tasks = tasks;
        _gift = gift;
        _tasks?.OnClick.Add(() => MsgCenter.Send(MsgID.OpenTaskWnd, 1));
        _gift?.OnClick.Add(() =>
        {
            DayGift.Open();
            Refresh(force: true);
        });
        ApplyLanguage();
        Refresh(force: true);
    }

    public void ApplyLanguage()
    {
        if (_tasks != null) _tasks.Title = Lang.Get(TasksLabel);
        if (_gift != null) _gift.Title = Lang.Get(GiftLabel);
    }

    /// <summary>Brings the badge and the gift up to date, at most twice a second unless forced.</summary>
    public void Refresh(bool force = false)
    {
        var now = Platform.HasHost ? Platform.Host.Clock.FrameTime : 0;
        if (!force && now - _lastRefresh < RefreshSeconds) return;
        _lastRefresh = now;
        if (_tasks is { IsDisposed: false } t)
        {
            var n = MsgCenter.GetTaskRedCount();
            if (t.GetChild("badge") is { } badge) badge.Visible = n > 0;
            if (t.GetChild("badgeNum") is GTextField num)
            {
                num.Visible = n > 0;
                num.Text = n > 9 ? "9+" : n.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (_gift is { IsDisposed: false } g) g.Visible = DayGift.Available;
    }
}
