/*
 * Carries task reports through the message dispatcher in records of their own type. Each Send
 * overload on MsgCenter calls Create, which gets a record from Take, fills it and passes it on to
 * MsgDispatcher.Send. TaskListResult is the answer side: an IMsgResult that holds a list of tasks.
 */
using BlockDuo.Core;

namespace BlockDuo.Meta;

/// <summary>The task records' sends, beside the tasks; call sites keep the shape MsgCenter.Send(id, ...).</summary>
public static class TaskMessages
{
    extension(MsgCenter)
    {
        public static IMsgResult? Send(MsgID id, TaskData? task) => MsgDispatcher.Send(TaskArgs.Create(id, task));
        // TaskData.SetProgress reports a finished daily task through this overload, with value 1
        // and isAdd true.
        public static IMsgResult? Send(MsgID id, TaskType type, int value, bool isAdd) => MsgDispatcher.Send(TaskProgressArgs.Create(id, type, value, isAdd));
    }
}

public sealed class TaskArgs : MsgArgs<TaskArgs>
{
    public TaskData? _Task { get; private set; }
    public static TaskArgs Create(MsgID id, TaskData? task)
    {
        var r = Take(id);
        r._Task = task;
        return r;
    }
    /// <summary>
    /// Drops the reference, so a cleared record no longer keeps the task reachable.
    /// </summary>
    protected override void Clear() => _Task = null;
}

public sealed class TaskProgressArgs : MsgArgs<TaskProgressArgs>
{
    public TaskType _Type { get; private set; }
    public int _Value { get; private set; }
    public bool _IsAdd { get; private set; }
    public static TaskProgressArgs Create(MsgID id, TaskType type, int value, bool isAdd)
    {
        var r = Take(id);
        r._Type = type;
        r._Value = value;
        r._IsAdd = isAdd;
        return r;
    }
    protected override void Clear() => (_Type, _Value, _IsAdd) = (0, 0, false);
}

/// <summary>A list of tasks; its receiver reads <see cref="_Value"/> itself.</summary>
public sealed class TaskListResult : PooledRecord<TaskListResult>, IMsgResult
{
    public List<TaskData>? _Value { get; private set; }
    public static TaskListResult Create(List<TaskData>? value)
    {
        var r = Take();
        // Keeps the caller's list itself, not a copy; one from TaskDataMgr.GetShowData is emptied
        // and refilled by the next GetShowData or ClaimableCount call.
        r._Value = value;
        return r;
    }
    /// <summary>
    /// The conversions throw, so a receiver expecting a plain value fails at once instead of
    /// reading a made-up 0.
    /// </summary>
    public long AsLong() => throw new NotSupportedException("a task list has no number");
    public int AsInt() => throw new NotSupportedException("a task list has no number");
    public bool AsBool() => throw new NotSupportedException("a task list has no truth value");
    public string AsString() => throw new NotSupportedException("a task list has no text");
    public override void Reset() => _Value = null;
}
