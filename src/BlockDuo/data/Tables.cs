/*
 * Gives the sound, task and theme data their row types and table classes. A row type holds one
 * record's columns and answers Key() with a number built from them; the matching table class binds
 * that row type to ConfigTable and supplies a file name through FileName(). SoundTable also adds a
 * lookup by name, which scans the rows from All().
 */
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
    public override string FileName() => "sound";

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
    /// <summary>
    /// Joins both columns, so ID 3 with Index 2 gives 20003; keys stay distinct while ID lies
    /// within 0 to 9999.
    /// </summary>
    public override int Key() => ID + Index * 10000;
    public bool _Free() => Coin == 0 && Video == 0;
}

public sealed class ThemeTable : ConfigTable<Theme, ThemeTable>
{
    public override string FileName() => "theme";
}
