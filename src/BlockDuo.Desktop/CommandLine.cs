using System.Globalization;

namespace BlockDuo.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? Language { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool DumpStore { get; private set; }
    public bool DumpWindows { get; private set; }
    /// <summary>"block" or "slide": the game that opens after the splash; null for the usual flow.</summary>
    public string? Open { get; private set; }
    public bool Help { get; private set; }
    public List<string> Settings { get; } = new();

    public const string Usage = """
        BlockDuo: two block puzzles in one.

        Usage: BlockDuo [options]
               BlockDuo render PKG/COMPONENT --out FILE.png [--page CONTROLLER=PAGE ...] [--lang CODE]

          --data-dir DIR     where progress, settings and the log are kept
                             (default $XDG_DATA_HOME/blockduo, else ~/.local/share/blockduo)
          --seed N           fix the random source, for repeatable runs
          --lang CODE        the language to start in (en, zh-CHS, zh-TW, ar, fr, de, id, ja, ko, pt, ru, es, vi)
          --set NAME=VALUE   override one setting of settings.json (repeatable)
          --headless         run without a window, on a virtual clock (60 frames a second)
          --frames N         run N frames, then quit (headless default 600; with --script, the most it may take)
          --script FILE      headless: play a script of touches, waits and screenshots
          --dump-store       headless: print every stored key with its value as JSON after the run
          --dump-windows     headless: print the listed windows as JSON after the run, top last
          --no-ad-wait       ad clips end at once and ad cards close by themselves (scripts)
          --open GAME        what opens after the splash: block or slide (default: the menu, or the
                             block game on the very first start)
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) throw new ArgumentException("--data-dir needs a folder, got an empty name");
                    break;
                case "--seed": c.Seed = Int(a, Value()); break;
                case "--lang": c.Language = Value(); break;
                case "--set": c.Settings.Add(Value()); break;
                case "--headless": c.Headless = true; break;
                case "--frames":
                    c.Frames = Int(a, Value());
                    if (c.Frames < 0) throw new ArgumentException("--frames must not be negative");
                    break;
                case "--script": c.ScriptFile = Value(); break;
                case "--dump-store": c.DumpStore = true; break;
                case "--dump-windows": c.DumpWindows = true; break;
                case "--no-ad-wait": c.Settings.Add("NoAdWait=true"); break;
                case "--open":
                    c.Open = Value();
                    if (c.Open is not ("block" or "slide")) throw new ArgumentException($"--open wants block or slide, got '{c.Open}'");
                    break;
                case "--help" or "-h": c.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (!c.Headless && (c.ScriptFile != null || c.DumpStore || c.DumpWindows))
            throw new ArgumentException("--script, --dump-store and --dump-windows go with --headless");
        return c;
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ArgumentException($"{option} wants a whole number, got '{text}'");
}
