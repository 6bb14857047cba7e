/*
 * Shows the tasks a TaskDataMgr offers as list rows and pays out the finished ones. TaskMgr opens
 * the window first and calls SetData after that, since Rebuild does nothing until OnOpen has found
 * the list. Rebuild copies the tasks into _shown and sets the row count; RenderRow fills row i
 * from _shown[i] and wires its buttons to OnClaim or OnGoTo. A claim ends in another Rebuild once
 * its coins have landed.
 */
using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Meta;

/// <summary>
/// The task list: the first open task of each kind with its progress bar and reward; a finished one is
/// claimed (coins fly from its row to the coin button), an open one leads to where it is done.
/// </summary>
public sealed class TaskWnd() : MetaWnd(TaskWnd.WndName)
{
    public const string WndName = "TaskWnd";

    public bool _FromMenu;
    private TaskDataMgr? _tasks;
    private List<TaskData> _shown = new();
    private GList? _List;


    public GList? List => _List;
    public IReadOnlyList<TaskData> Shown => _shown;

    public override bool OnOpen()
    {
        SetTitle("任务！");
        _List = Component!.GetChild("_List") as GList;
        if (_List == null) Platform.Log.Error($"task window: no list _List in {Package}/{WndName}");
        else _List.ItemRenderer = RenderRow;
        return base.OnOpen();
    }

    public void SetData(TaskDataMgr tasks)
    {
        _tasks = tasks;
        Rebuild();
    }

    public void Rebuild()
    {
        if (_tasks == null || _List is not { IsDisposed: false } list) return;
        // The copy is replaced before the count is set, because rows are rendered by index into
        // _shown.
        _shown = new List<TaskData>(_tasks.GetShowData(-1, false));
        list.NumItems = _shown.Count;
    }

    protected override void ShowTexts()
    {
        // Until SetData has run there is nothing to show; after it the rows are refilled in place
        // from _shown, without asking for the tasks again.
        if (_List is { IsDisposed: false } list && _tasks != null)
            for (var i = 0; i < list.NumChildren && i < _shown.Count; i++)
                RenderRow(i, list.GetChildAt(i)!);
    }

    /// <summary>What a row shows as the goal: the number, or the table's text for a goal-0 task.</summary>
    public static string GoalText(TaskData t) =>
        t._IntParams != 0 ? t._IntParams.ToString(CultureInfo.InvariantCulture) : t._StrValue;

    private void RenderRow(int index, GObject obj)
    {
        if (obj is not GComponent row || index >= _shown.Count) return;
        var task = _shown[index];
        UIText.ApplyDirection(row);
        // A row that was leaving is taken for another task: this render is the rebuild it was waiting for.
        row.GetTransition("Hidden")?.Stop(setToComplete: false);
        row.Alpha = 1;
        row.SetScale(1, 1);
        if (row.GetChild("desc") is GTextField desc) desc.Text = Lang.Format(task._Desc, GoalText(task));
        if (row.GetChild("coinLab") is GTextField coin) coin.Text = "+" + task._Reward.ToString(CultureInfo.InvariantCulture);
        if (row.GetChild("bar") is GProgressBar bar)
        {
            // Progress is capped at the goal: 7 with a goal of 5 shows as 5 of 5. With a goal of 0
            // an open task gets a range of 1, and a claimable one shows full at 1 of 1.
            if (task._IntParams != 0 || !task._CanClaim)
            {
                bar.Max = Math.Max(task._IntParams, 1);
                bar.Value = Math.Min(task._Progress, bar.Max);
            }
            else
            {
                bar.Max = 1;
                bar.Value = 1;
            }
        }
        if (row.GetChild("_Name") is GTextField name) name.Text = Lang.Get(task._Title);
        var claim = row.GetChild("_ClaimBtn") as GButton;
        var go = row.GetChild("_GoToBtn") as GButton;
        // A row is rendered more than once, also for other tasks; without clearing, one tap would
        // run the handlers of earlier renders too.
        claim?.OnClick.Clear();
        go?.OnClick.Clear();
        var canClaim = task._CanClaim;
        if (claim != null)
        {
            claim.Visible = canClaim;
            claim.Touchable = true;
            claim.Title = Lang.Get("领取");
            if (canClaim) claim.OnClick.Add(() => OnClaim(row, task));
        }
        if (go != null)
        {
            go.Visible = !canClaim;
            go.Title = Lang.Get("前往");
            if (!canClaim) go.OnClick.Add(() => OnGoTo(task));
        }
    }

    /// <summary>
    /// The claim is booked before the flight and the reward added at its end; the button stays
    /// untouchable until RenderRow turns it on again.
    /// </summary>
    private void OnClaim(GComponent row, TaskData task)
    {
        if (task._Claimed || _tasks == null) return;
        _tasks.Claim(task);
        var from = row.GetChild("icon") is { } icon ? CoinFly.CentreOf(icon) : UIUtils.ScreenCentre();
        if (row.GetChild("_ClaimBtn") is GButton b) b.Touchable = false;
        CoinFly.ToCoinButton(this, () =>
        {
            MsgCenter.AddCoin(task._Reward);
            // A row that is gone or has no Hidden transition has nothing to wait for, so the list
            // is rebuilt at once.
            if (row.IsDisposed || row.GetTransition("Hidden") is not { } hidden) Rebuild();
            else hidden.Play(Rebuild);
        }, from);
    }

    private void OnGoTo(TaskData task)
    {
        switch (task._Type)
        {
            case TaskType.Daily_Ads or TaskType.LJ_LookAds:
                // Read at the tap, so the payout stays this amount even if FreeCoinNum changes
                // during the video.
                var amount = CoinMgr.FreeCoinNum();
                MsgCenter.ShowVideoOnce(ok =>
                {
                    if (ok) CoinFly.ToCoinButton(this, () => MsgCenter.AddCoin(amount));
                });
                break;
            case TaskType.Daily_Share:
                MsgCenter.Send(MsgID.OnShare);
                break;
            default:
                CloseAfterDelay();
                break;
        }
    }

    public override bool OnClose()
    {
        base.OnClose();
        // Coins may still be flying: with _List null their late Rebuild returns early, while
        // AddCoin still pays.
        _List = null;
        if (!_FromMenu) MsgCenter.Send(MsgID.Play);
        return true;
    }
}
