using System.Globalization;
using System.Text;
using BlockDuo.Data;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop;

/// <summary>The program's exit codes; README and --help list the same.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>A script step failed, or --frames ended a script before its last line.</summary>
    public const int ScriptFailed = 1;
    /// <summary>A bad option or value, an unusable data folder, or a data folder another run is using.</summary>
    public const int BadUsage = 2;
    /// <summary>No window could be opened.</summary>
    public const int NoWindow = 3;
    /// <summary>A file the run writes (shot, render, store, log) could not be written.</summary>
    public const int CannotWrite = 4;
    /// <summary>An unexpected fault; the log has the details.</summary>
    public const int Internal = 70;
}

/// <summary>A start that cannot go on: one line for the player and the exit code that goes with it.</summary>
public sealed class StartupException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>One of the game's language codes, as resolved from what was typed.</summary>
    public string? Language { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool DumpStore { get; private set; }
    public bool DumpWindows { get; private set; }
    /// <summary>"block" or "slide": the game that opens after the splash; null for the usual flow.</summary>
    public string? Open { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Headless: the local date and time the virtual clock starts at.</summary>
    public DateTime? StartTime { get; private set; }
    public List<string> Settings { get; } = new();

    /// <summary>One option: its name, the word its value goes by (null for a switch), its help and what it sets.</summary>
    private sealed record Option(string Name, string? Value, string Help, Action<CommandLine, string> Apply);

    // New options go here; the help text is made from this table.
    private static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "where progress, settings and the log are kept\n(default $XDG_DATA_HOME/blockduo, else ~/.local/share/blockduo)",
            (c, v) => c.DataDir = v.Length > 0 ? v : throw new ArgumentException("--data-dir wants a folder")),
        new("--seed", "N", "fix the random source, for repeatable runs", (c, v) => c.Seed = Int("--seed", v)),
        new("--lang", "CODE", $"the language to start in ({string.Join(", ", Lang.Languages.Select(l => l.Code))})",
            (c, v) => c.Language = LanguageCode(v)),
        new("--set", "NAME=VALUE", "override one setting of settings.json (repeatable)", (c, v) => c.Settings.Add(CheckSetting(v))),
        new("--headless", null, "run without a window, on a virtual clock (60 frames a second)", (c, _) => c.Headless = true),
        new("--frames", "N", "run N frames, then quit (headless default 600; with --script, the most it may take)",
            (c, v) => c.Frames = Int("--frames", v) is var n and >= 0 ? n : throw new ArgumentException("--frames must not be negative")),
        new("--script", "FILE", "headless: play a script of touches, waits and screenshots", (c, v) => c.ScriptFile = v),
        new("--dump-store", null, "headless: print every stored key with its value as JSON after the run", (c, _) => c.DumpStore = true),
        new("--dump-windows", null, "headless: print the listed windows as JSON after the run, top last", (c, _) => c.DumpWindows = true),
        new("--start-time", "T", "headless: start the clock and the local date at T\n(2024-03-03T10:00, seconds optional; default: now)",
            (c, v) => c.StartTime = Time("--start-time", v)),
        new("--no-ad-wait", null, "ad clips end at once and ad cards close by themselves (scripts)", (c, _) => c.Settings.Add("NoAdWait=true")),
        new("--open", "GAME", "what opens after the splash: block or slide (default: the menu, or the\nblock game on the very first start)",
            (c, v) => c.Open = v is "block" or "slide" ? v : throw new ArgumentException($"--open wants block or slide, got '{v}'")),
        new("--help", null, "show this text", (c, _) => c.Help = true),
    ];

    public const string ExitCodes = """
        Exit codes:
          0   the run ended normally
          1   a script step failed, or --frames ended a script before its last line
              (selfplay, tour: an error was logged)
          2   a bad option or value, a data folder that cannot be made or written, or one
              another BlockDuo is using (render: a bad argument or an unknown package,
              component, controller or page)
          3   no window could be opened (no display: use --headless)
          4   a file could not be written: a shot, a render's --out, the store or the log
          70  an unexpected fault (see blockduo.log)
        """;

    public static string Usage { get; } = MakeUsage();

    private static string MakeUsage()
    {
        var b = new StringBuilder();
        b.AppendLine("BlockDuo: two block puzzles in one. A start opens the game menu (the very first start: a guided");
        b.AppendLine("block game). Escape is the back key; Enter or Space presses a dialog's main button.");
        b.AppendLine();
        b.AppendLine("Usage: BlockDuo [options]");
        b.AppendLine("       BlockDuo render PKG/COMPONENT --out FILE.png [--page CONTROLLER=PAGE ...] [--lang CODE]");
        b.AppendLine("       BlockDuo selfplay --game block|slide --games N --seed S [--data-dir DIR] [--continue] [--moves M] [--soak]");
        b.AppendLine("       BlockDuo tour --out DIR [--lang CODE]");
        b.AppendLine();
        foreach (var o in Options)
        {
            var head = o.Value == null ? o.Name : o.Name + " " + o.Value;
            var lines = o.Help.Split('\n');
            b.Append("  ").Append(head.PadRight(19)).Append(head.Length >= 19 ? " " : "").AppendLine(lines[0]);
            foreach (var more in lines.Skip(1)) b.Append(' ', 21).AppendLine(more);
        }
        b.AppendLine();
        b.AppendLine("Keys in the window: F11 full screen; Escape goes back.");
        b.AppendLine();
        b.Append(ExitCodes);
        return b.ToString();
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var option = a == "-h" ? Options.First(o => o.Name == "--help") : Options.FirstOrDefault(o => o.Name == a)
                ?? throw new ArgumentException($"unknown option '{a}' (see --help)");
            var value = "";
            if (option.Value != null)
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value ({option.Value})");
                value = args[++i];
            }
            option.Apply(c, value);
        }
        if (!c.Headless && (c.ScriptFile != null || c.DumpStore || c.DumpWindows || c.StartTime != null))
            throw new ArgumentException("--script, --dump-store, --dump-windows and --start-time go with --headless");
        return c;
    }

    /// <summary>
    /// The data folder of this run: --data-dir, else $XDG_DATA_HOME/blockduo, else $HOME/.local/share/blockduo.
    /// Never the current folder by accident: with neither variable set there is no default.
    /// </summary>
    public static string ResolveDataDir(string? dataDir, Func<string, string?> env)
    {
        if (dataDir != null) return Path.GetFullPath(dataDir);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "blockduo");
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, ".local", "share", "blockduo");
        throw new StartupException(ExitCode.BadUsage,
            "no data folder: neither HOME nor XDG_DATA_HOME is set to a full path; set one or pass --data-dir DIR");
    }

    private static readonly string[] TimeFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];

    private static DateTime Time(string option, string text) =>
        DateTime.TryParseExact(text, TimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t
            : throw new ArgumentException($"{option} wants a local time like 2024-03-03T10:00, got '{text}'");

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ArgumentException($"{option} wants a whole number, got '{text}'");

    /// <summary>Our code for a language as typed: a code of ours in any case, or a culture name of a language we have.</summary>
    internal static string LanguageCode(string text)
    {
        var t = text.Trim();
        foreach (var (code, _) in Lang.Languages)
            if (string.Equals(code, t, StringComparison.OrdinalIgnoreCase)) return code;
        try
        {
            if (t.Length > 0 && Lang.FromCulture(CultureInfo.GetCultureInfo(t)) is { } fromCulture) return fromCulture;
        }
        catch (CultureNotFoundException)
        {
            // not a culture name either
        }
        throw new ArgumentException($"--lang: no language '{text}'; choose one of {string.Join(", ", Lang.Languages.Select(l => l.Code))}");
    }

    private static string CheckSetting(string text)
    {
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0) throw new ArgumentException($"--set wants NAME=VALUE, got '{text}'");
        var log = new Logger();
        var said = new MemorySink();
        log.AddSink(said);
        if (!new GameSettings().TrySet(text[..eq], text[(eq + 1)..], log, "--set"))
        {
            // The log's wording, without what a running game would do next ("; ignored", "; kept ...").
            var why = said.Lines.FirstOrDefault().Line ?? $"bad setting '{text}'";
            var cut = why.IndexOf("; ", StringComparison.Ordinal);
            throw new ArgumentException(why[..(cut > 0 ? cut : why.Length)].Replace("settings: ", "--set: ", StringComparison.Ordinal));
        }
        return text;
    }
}
