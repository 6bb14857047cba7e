namespace BlockDuo.Meta;

/// <summary>One task's run-time record: its row's id and the player's progress on it.</summary>
public sealed class TaskData
{
    public int _TaskID { get; set; }
    public int _Progress { get; set; }
    public bool _Claimed { get; set; }
    public int _Time { get; set; }
}
