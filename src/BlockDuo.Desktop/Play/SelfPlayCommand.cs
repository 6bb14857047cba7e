using System.Diagnostics;
using System.Globalization;
using BlockDuo.App;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Shell;

namespace BlockDuo.Desktop.Play;

/// <summary>
/// selfplay --game block|slide --games N --seed S [--data-dir DIR] [--continue] [--moves M] [--soak]: whole
/// games played headless by a robot through the same touches a finger makes, one progress line a game and a
/// summary. --moves makes the robot play its worst after M moves, so long runs of short games fit a test's
/// time; --soak adds to each game's line what a leak would grow.
/// </summary>
public static class SelfPlayCommand
{
    public const string Usage = "usage: BlockDuo selfplay --game block|slide --games N --seed S [--data-dir DIR] [--continue] [--moves M] [--soak]";

    /// <summary>The first start of a run without a data folder: a fixed day, so the daily parts repeat too.</summary>
    public static readonly DateTime FreshStart = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);

    public sealed record Options(string Game, int Games, int Seed, string? DataDir, bool TakeContinue, int MoveLimit = 0, bool Soak = false);

    public static Options Parse(IReadOnlyList<string> args)
    {
        string? game = null, dataDir = null;
        int? games = null, seed = null;
        var takeContinue = false;
        var soak = false;
        var moveLimit = 0;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int Count(int least)
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= least
                    ? n
                    : throw new ArgumentException($"{a} wants a whole number{(least > 0 ? " of at least " + least : "")}, got '{v}'");
            }
            switch (a)
            {
                case "--game":
                    game = Value();
                    if (game is not ("block" or "slide")) throw new ArgumentException($"--game wants block or slide, got '{game}'");
                    break;
                case "--games": games = Count(1); break;
                case "--seed": seed = Count(int.MinValue); break;
                case "--data-dir": dataDir = Value(); break;
                case "--continue": takeContinue = true; break;
                case "--moves": moveLimit = Count(1); break;
                case "--soak": soak = true; break;
                default: throw new ArgumentException($"unexpected '{a}'; {Usage}");
            }
        }
        if (game == null || games == null || seed == null) throw new ArgumentException(Usage);
        return new Options(game, games.Value, seed.Value, dataDir, takeContinue, moveLimit, soak);
    }

    /// <summary>The command as the program runs it: 0 when no error was logged, 1 when some were, 2 a bad argument.</summary>
    public static int RunForExit(IReadOnlyList<string> args, TextWriter output)
    {
        Options o;
        try
        {
            o = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return ExitCode.BadUsage;
        }
        return Run(o, output).Errors == 0 ? ExitCode.Ok : ExitCode.ScriptFailed;
    }

    public sealed record Summary(int Games, int Moves, double MeanScore, int MaxScore, long Frames, double MsPerFrame, int Errors)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"games={Games} moves={Moves} mean_score={MeanScore:0.00} max_score={MaxScore} frames={Frames} mean_ms_per_frame={MsPerFrame:0.00} errors={Errors}");
    }

    public static Summary Run(Options o, TextWriter output)
    {
        var errors = new ErrorCount();
        string? dataDir = o.DataDir != null ? Path.GetFullPath(o.DataDir) : null;
        using var folder = dataDir != null ? DataFolder.Claim(dataDir) : null;
        var options = new HostOptions
        {
            Headless = true,
            Seed = o.Seed,
            ExtraLogSink = errors,
        };
        if (dataDir != null) options.DataDir = dataDir;
        else
        {
            // Nothing of the player's is touched, and every run starts from the same empty game.
            options.Store = new MemoryStore();
            options.LogToFile = false;
            options.StartDate = FreshStart;
        }
        SplashMgr.Choice = o.Game == "block" ? StartGame.Block : StartGame.Slide;

        using var host = new EngineHost(options);
        if (dataDir != null) Program.Started(host);
        // The first-game guides lead the finger to fixed places; the robot starts past them.
        if (host.Store.GetInt(ElsGuideFlow.GuideKey, 0) == 0) host.Store.SetInt(ElsGuideFlow.GuideKey, 1);
        if (host.Store.GetInt(FallStats.KeyGuide, 0) == 0) host.Store.SetInt(FallStats.KeyGuide, 1);

        using var app = new MainScript();
        var driver = new HeadlessDriver(host, app);
        var finger = new Finger(host, driver, () => app.UI);
        GamePlayer player = o.Game == "block"
            ? new BlockPlayer(finger, o.TakeContinue) { MoveLimit = o.MoveLimit }
            : new SlidePlayer(finger, o.TakeContinue) { MoveLimit = o.MoveLimit };
        var watch = Stopwatch.StartNew();
        int games = 0, moves = 0, max = 0;
        long total = 0;
        try
        {
            driver.Start();
            player.WaitForGame();
            for (var g = 1; g <= o.Games; g++)
            {
                var start = finger.Frames;
                var r = player.PlayOne();
                games++;
                moves += r.Moves;
                total += r.Score;
                max = Math.Max(max, r.Score);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game {g}/{o.Games}: score={r.Score} moves={r.Moves} frames={finger.Frames - start}{(o.Soak ? " " + SoakProbe.Sample(app.UI) : "")}"));
            }
        }
        catch (StuckException e)
        {
            host.Log.Error($"selfplay: {e.Message}");
        }
        finally
        {
            driver.Finish();
        }
        var frames = driver.Frames;
        // The virtual clock's frame: the same every run, as the line must be. The wall time goes to the log.
        var msPerFrame = frames > 0 ? host.Clock.FrameTime * 1000 / Math.Max(1, frames - 1) : 0;
        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"selfplay: {frames} frames in {watch.ElapsedMilliseconds} ms of wall time, {(frames > 0 ? watch.Elapsed.TotalMilliseconds / frames : 0):0.000} ms a frame"));
        var summary = new Summary(games, moves, games > 0 ? (double)total / games : 0, max, frames, msPerFrame, errors.Count);
        output.WriteLine(summary.ToString());
        if (dataDir != null) Program.Finish(host, frames, ExitCode.Ok);
        return summary;
    }

    /// <summary>Counts the error lines the run logs, whoever logs them.</summary>
    private sealed class ErrorCount : ILogSink
    {
        public int Count;

        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref Count);
        }
    }
}
