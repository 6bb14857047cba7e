using BlockDuo.Core;
using BlockDuo.Engine.Audio;

namespace BlockDuo.Data;

public sealed class Sound : TableRow
{
    public int ID { get; set; }
    public string Name { get; set; } = "";
    public string URL { get; set; } = "";
    public override int Key() => ID;
}

/// <summary>The sound table: sound names as messages carry them, and their clips' paths.</summary>
public sealed class SoundTable : ConfigTable<Sound, SoundTable>
{
    // Decoded once per name; a row whose clip will not load stays null, so it is not retried every play.
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public override string FileName() => "sound";

    /// <summary>The clip of the first row named <paramref name="name"/>, loaded through the host's audio output; null when there is none.</summary>
    public static AudioClip? ClipByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var clips = Instance._clips;
        if (clips.TryGetValue(name, out var cached)) return cached;
        if (All() == null) return null; // an unloaded table is tried again next time
        if (ByName(name) is not { } row)
        {
            Platform.Log.WarnOnce($"sound {name} is not in the sound table");
            return null;
        }
        var clip = string.IsNullOrEmpty(row.URL) || !Platform.HasHost ? null : Platform.Host.Audio.LoadClip(row.URL);
        clips[name] = clip;
        return clip;
    }

    /// <summary>The first row, in file order, whose name is exactly <paramref name="name"/>.</summary>
    public static Sound? ByName(string name)
    {
        if (All() is not { } rows) return null;
        foreach (var r in rows)
            if (r.Name == name) return r;
        return null;
    }
}

public sealed class Task : TableRow
{
    public int ID { get; set; }
    public string Name { get; set; } = "";
    public string Desc { get; set; } = "";
    public int bType { get; set; }
    public int StarNum { get; set; }
    public int IsDaily { get; set; }
    public int Reward { get; set; }
    public int IntParams { get; set; }
    public string StrParams { get; set; } = "";
    public int UICoexist { get; set; }
    public int lv { get; set; }
    public string achievement { get; set; } = "";
    public override int Key() => ID;
}

public sealed class TaskTable : ConfigTable<Task, TaskTable>
{
    public override string FileName() => "Task";
}

public sealed class Theme : TableRow
{
    public int ID { get; set; }
    public int Index { get; set; }
    public int Coin { get; set; }
    public int Video { get; set; }
    public override int Key() => ID + Index * 10000;
    public bool _Free() => Coin == 0 && Video == 0;
}

public sealed class ThemeTable : ConfigTable<Theme, ThemeTable>
{
    public override string FileName() => "theme";
}
