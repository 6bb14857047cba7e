using System.Text.Json.Serialization;
using BlockDuo.Core;
using BlockDuo.Data;
using TaskRow = BlockDuo.Data.Task;

namespace BlockDuo.Meta;

/// <summary>One task's run-time record: its row's id and the player's progress on it.</summary>
public sealed class TaskData
{
    private TaskRow? _row;

    // Stored, in this order.
    public int _TaskID { get; set; }
    public int _Progress { get; set; }
    public bool _Claimed { get; set; }
    /// <summary>Day of the year on which the goal was reached (or, for login days, last counted); 0 once that day is over.</summary>
    public int _Time { get; set; }

    /// <summary>The table row, looked up on first use; null when the table has no such id.</summary>
    [JsonIgnore]
    public TaskRow? _Data => Init();

    [JsonIgnore] public string _Desc => Init()?.Desc ?? "";
    [JsonIgnore] public string _Title => Init()?.Name ?? "";
    [JsonIgnore] public bool _IsDaily => Init()?.IsDaily == 1;
    [JsonIgnore] public string _StrValue => Init()?.StrParams ?? "";
    [JsonIgnore] public int _Reward => Init()?.Reward ?? 0;
    [JsonIgnore] public TaskType _Type => (TaskType)(Init()?.bType ?? 0);
    [JsonIgnore] public int _IntParams => Init()?.IntParams ?? 0;
    [JsonIgnore] public int _MaxProgress => _IntParams;

    [JsonIgnore]
    public bool _CanClaim => !_Claimed && (_IntParams != 0 ? _Progress >= _IntParams : _Progress > 0);

    /// <summary>Some row of the same kind names an achievement.</summary>
    [JsonIgnore]
    public bool _HaveChengjiu
    {
        get
        {
            var kind = Init()?.bType;
            if (kind == null || TaskTable.All() is not { } rows) return false;
            foreach (var r in rows)
                if (r.bType == kind && !string.IsNullOrEmpty(r.achievement)) return true;
            return false;
        }
    }

    /// <summary>How near the goal, for ordering: 1 for a started goal-0 task, NaN for one not started.</summary>
    [JsonIgnore]
    public float Ratio => _IntParams == 0 ? (_Progress > 0 ? 1f : float.NaN) : (float)_Progress / _IntParams;

    public TaskRow? Init() => _row ??= TaskTable.Get(_TaskID);

    public void SetProgress(int value)
    {
        _Progress = value;
        if (value < _IntParams) return;
        _Time = TaskDataMgr._DayOfYear;
        if (_IsDaily) MsgCenter.Send(MsgID.CompleteTask, TaskType.LJ_CompleteDaily, 1, true);
        if (_HaveChengjiu) MsgCenter.Send(MsgID.ChengjiuTip, this);
    }
}
