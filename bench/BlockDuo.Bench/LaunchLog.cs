using System.Diagnostics;
using System.Globalization;

namespace BlockDuo.Bench;

/// <summary>
/// Launch to first frame, from outside: the built program (<c>src/BlockDuo.Desktop</c>, a returning player's
/// data folder, one frame) against <c>bench/SdlBlank</c>, an SDL program that only opens a window and presents
/// one empty frame, started in turn. Each figure is the wall time from starting the process to its frame on
/// screen: the program's "window:" log line, the blank program's own line. The program runs on through the
/// splash to the menu (240 frames), and the frames its log names as over 50 ms are listed. Needs a display
/// (or SDL_VIDEO_DRIVER=offscreen) and both built in Release.
/// <c>dotnet run -c Release -- launch [runs]</c>
/// </summary>
public static class LaunchLog
{
    private const string Stamp = "yyyy-MM-dd HH:mm:ss.fff";

    public static void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        var root = RepoRoot();
        var game = Path.Combine(root, "src/BlockDuo.Desktop/bin/Release/net10.0/BlockDuo.dll");
        var blank = Path.Combine(root, "bench/SdlBlank/bin/Release/net10.0/SdlBlank.dll");
        foreach (var file in new[] { game, blank })
            if (!File.Exists(file)) throw new FileNotFoundException($"build it first (dotnet build -c Release): {file}");
        var data = Path.Combine(Path.GetTempPath(), "blockduo-launch-" + Environment.ProcessId);
        try
        {
            // The first start makes the data folder (a new player); the measured ones are returning players.
            Game(game, data);
            Blank(blank);
            var games = new List<double>();
            var blanks = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var (first, hitches) = Game(game, data);
                games.Add(first);
                blanks.Add(Blank(blank));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: first frame {first:F0} ms, blank {blanks[^1]:F0} ms; over 50 ms: {(hitches.Count == 0 ? "none" : string.Join(", ", hitches))}"));
            }
            var g = Median(games);
            var b = Median(blanks);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"launch to first frame, median of {runs}: program {g:F0} ms (min {games.Min():F0}, max {games.Max():F0}), blank SDL program {b:F0} ms (min {blanks.Min():F0}, max {blanks.Max():F0}), difference {g - b:F0} ms"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (double First, List<string> Hitches) Game(string dll, string data)
    {
        var started = DateTime.Now;
        using (var p = Start(dll, "--data-dir", data, "--frames", "240"))
        {
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }
        var log = File.ReadAllLines(Path.Combine(data, "blockduo.log"));
        var line = log.First(l => l.Contains("[info] window: ", StringComparison.Ordinal));
        var hitches = log.Where(l => l.Contains("[info] frame ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("[info] ", StringComparison.Ordinal) + 7)..]).ToList();
        return ((Parse(line) - started).TotalMilliseconds, hitches);
    }

    private static double Blank(string dll)
    {
        var started = DateTime.Now;
        using var p = Start(dll);
        var line = p.StandardOutput.ReadToEnd().Split('\n').First(l => l.StartsWith("first frame ", StringComparison.Ordinal));
        p.WaitForExit();
        return (Parse(line["first frame ".Length..]) - started).TotalMilliseconds;
    }

    private static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>
    /// The window at rest: the program started on one screen (the block game, the slide game, the menu of a
    /// returning player), left alone for <paramref name="warm"/> s, then its processor time over the next
    /// <paramref name="seconds"/> s, as a share of one core (utime + stime from /proc).
    /// <c>dotnet run -c Release -- idle [seconds] [warm]</c>
    /// </summary>
    public static void Idle(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30;
        var warm = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 20;
        var game = Path.Combine(RepoRoot(), "src/BlockDuo.Desktop/bin/Release/net10.0/BlockDuo.dll");
        foreach (var (name, open) in new[] { ("block game", "block"), ("slide game", "slide"), ("menu", "") })
        {
            var data = Path.Combine(Path.GetTempPath(), "blockduo-idle-" + Environment.ProcessId);
            try
            {
                // A returning player past the first-game guides (whose pointing hands move): one short
                // self-played game makes the folder.
                using (var first = Start(game, "selfplay", "--game", "block", "--games", "1", "--seed", "1", "--moves", "3", "--data-dir", data))
                {
                    first.StandardOutput.ReadToEnd();
                    first.WaitForExit();
                }
                // A fixed deal, so each run rests (or moves) the same way.
                string[] extra = open.Length > 0 ? ["--open", open] : [];
                using var p = Start(game, ["--data-dir", data, "--seed", "7", .. extra]);
                Thread.Sleep(warm * 1000);
                var before = CpuTicks(p.Id);
                Thread.Sleep(seconds * 1000);
                var after = CpuTicks(p.Id);
                p.Kill();
                p.WaitForExit();
                // Linux counts processor time in hundredths of a second.
                var share = (after - before) / 100.0 / seconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} at rest: {share * 100:F1} % of a core over {seconds} s (after {warm} s)"));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static long CpuTicks(int pid)
    {
        // Fields after the command's name, which is in parentheses: utime and stime are the 12th and 13th.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static DateTime Parse(string line) =>
        DateTime.ParseExact(line[..Stamp.Length], Stamp, CultureInfo.InvariantCulture);

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlockDuo.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("BlockDuo.sln not found above " + AppContext.BaseDirectory);
    }
}
