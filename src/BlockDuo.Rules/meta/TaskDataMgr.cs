using System.Text.Json;
using System.Text.Json.Serialization;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Meta;

/// <summary>
/// Every task with the player's progress, kept under "TaskDataMgr" as {"target":[...]}. Counts reports by
/// kind, marks the day a daily task reached its goal and lists the tasks a window shows.
/// </summary>
public sealed class TaskDataMgr
{
    public const string Key = "TaskDataMgr";

    private sealed class Saved
    {
        [JsonPropertyName("target")]
        public List<TaskData>? Target { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public bool _IsNeedSave;
    public readonly List<TaskData> _Data = new();
    public readonly List<TaskData> _ShowData = new();
    // With no table to check against, what is stored is kept as it is and never overwritten.
    private bool _readOnly;

    public TaskDataMgr() => Init();

    /// <summary>Today's day of the year, local time.</summary>
    public static int _DayOfYear => LocalDate.DayOfYear(LocalDate.Now);

    public void Init()
    {
        _Data.Clear();
        if (TaskTable.All() is not { } rows)
        {
            Platform.Log.Error("tasks: the task table cannot be read; tasks are off and the saved progress is kept");
            _readOnly = true;
            return;
        }
        var text = PlayerPrefsMgr.GetString(Key);
        if (!string.IsNullOrEmpty(text))
        {
            if (Load(text)) return;
            PlayerPrefsMgr.SetString(Key, "");
            _Data.Clear();
        }
        foreach (var row in rows) _Data.Add(new TaskData { _TaskID = row.ID });
    }

    // False when the stored list cannot be used: it does not parse, or names a task the table no longer has.
    private bool Load(string text)
    {
        List<TaskData>? list;
        try
        {
            list = JsonSerializer.Deserialize<Saved>(text, Json)?.Target;
        }
        catch (JsonException e)
        {
            Platform.Log.Error($"tasks: \"{Key}\" does not parse ({e.Message}); the tasks start again");
            return false;
        }
        if (list == null) return false;
        foreach (var t in list)
        {
            if (t == null) return false;
            if (t.Init() == null)
            {
                Platform.Log.Warn($"tasks: saved task {t._TaskID} is not in the table; the tasks start again");
                return false;
            }
            // A number out of range costs that task its number, not the list.
            if (t._Progress < 0)
            {
                Platform.Log.Warn($"tasks: saved task {t._TaskID} has progress {t._Progress}, outside 0..{int.MaxValue}; using 0");
                t._Progress = 0;
            }
            if (t._Time is < 0 or > 366)
            {
                Platform.Log.Warn($"tasks: saved task {t._TaskID} has day {t._Time}, outside 0..366; using 0");
                t._Time = 0;
            }
        }
        _Data.AddRange(list);
        return true;
    }

    public void CompleteTask(TaskType kind, int value, bool isAdd)
    {
        var today = _DayOfYear;
        // Indexed: a daily task reaching its goal reports again from inside this loop.
        for (var i = 0; i < _Data.Count; i++)
        {
            var t = _Data[i];
            if (t._Type != kind) continue;
            if (!t._IsDaily || t._Time != today) t.SetProgress((int)Math.Clamp(value + (isAdd ? (long)t._Progress : 0), 0, int.MaxValue));
        }
        Save();
    }

    /// <summary>Counts this day as a login day, once a day.</summary>
    public void ComleteLogin()
    {
        var today = _DayOfYear;
        foreach (var t in _Data)
        {
            if (t._Type != TaskType.LJ_Login || t._Time == today) continue;
            t.SetProgress((int)Math.Min((long)t._Progress + 1, int.MaxValue));
            t._Time = today;
        }
        Save();
    }

    public void Claim(TaskData task)
    {
        task._Claimed = true;
        Save();
    }

    public void Save()
    {
        _IsNeedSave = true;
        Update();
    }

    public void Update()
    {
        if (_IsNeedSave && !_readOnly)
        {
            PlayerPrefsMgr.SetString(Key, ToJson());
            _IsNeedSave = false;
        }
        var today = _DayOfYear;
        foreach (var t in _Data)
            if (t._Time != today) t._Time = 0;
    }

    public string ToJson() => JsonSerializer.Serialize(new Saved { Target = _Data }, Json);

    /// <summary>The first open task of each kind, nearest its goal first.</summary>
    public List<TaskData> GetShowData(int page, bool showAll)
    {
        _ShowData.Clear();
        foreach (var t in _Data)
        {
            if (page != -1 && (t._Data?.IsDaily ?? 0) != page) continue;
            if (!showAll && t._Claimed) continue;
            if (HasKind(t._Type)) continue;
            _ShowData.Add(t);
        }
        // Stable, so equal ratios keep the table's order; not-started goal-0 tasks go last.
        var sorted = _ShowData.OrderByDescending(t => float.IsNaN(t.Ratio) ? float.NegativeInfinity : t.Ratio).ToList();
        _ShowData.Clear();
        _ShowData.AddRange(sorted);
        return _ShowData;
    }

    private bool HasKind(TaskType kind)
    {
        foreach (var s in _ShowData)
            if (s._Type == kind) return true;
        return false;
    }

    /// <summary>How many of the shown tasks can be claimed now (the menu's badge).</summary>
    public int ClaimableCount()
    {
        var n = 0;
        foreach (var t in GetShowData(-1, false))
            if (t._CanClaim) n++;
        return n;
    }
}
