using BlockDuo.Core;

namespace BlockDuo.Meta;

/// <summary>
/// Answers task reports and opens the task window; counts this start as a login and every whole minute of
/// play, and brings the saved list up to date at least every five seconds.
/// </summary>
public sealed class TaskMgr : MsgModule, IMgr, ITick
{
    public const int MinuteMs = 60000;
    public const int SaveEveryMs = 5000;

    public int _MinuteMs;
    public int _SaveMs;
    private TaskDataMgr? _tasks;
    private TaskWnd? _wnd;

    public TaskDataMgr? Tasks => _tasks;
    public TaskWnd? Window => _wnd;

    public void InitMgr()
    {
        _tasks = new TaskDataMgr();
        // Handlers first: a daily task finished by this start reports itself to the task list at once.
        Register(MsgID.CompleteTask, OnCompleteTask);
        Register(MsgID.OpenTaskWnd, OnOpenTaskWnd);
        Register(MsgID.GetTaskRed, _ => IntResult.Create(_tasks?.ClaimableCount() ?? 0));
        _tasks.CompleteTask(TaskType.Daily_Login, 1, true);
        _tasks.ComleteLogin();
    }

    private IMsgResult? OnCompleteTask(IMsgArgs args)
    {
        if (args is TaskProgressArgs p) _tasks?.CompleteTask(p._Type, p._Value, p._IsAdd);
        return IntResult.False();
    }

    private IMsgResult? OnOpenTaskWnd(IMsgArgs args)
    {
        var w = _wnd ??= new TaskWnd();
        if (args is IntArgs a) w._FromMenu = a._Value == 1;
        w.Open();
        if (_tasks != null) w.SetData(_tasks);
        return IntResult.True();
    }

    public void Tick(int ms)
    {
        _MinuteMs += ms;
        _SaveMs += ms;
        if (_MinuteMs >= MinuteMs)
        {
            var n = _MinuteMs / MinuteMs;
            _MinuteMs %= MinuteMs;
            MsgCenter.Send(MsgID.CompleteTask, TaskType.LJ_Time, n, true);
        }
        if (_SaveMs > SaveEveryMs)
        {
            _SaveMs -= SaveEveryMs;
            _tasks?.Update();
        }
    }

    public void Dispose() => ClearHandlers();
}
