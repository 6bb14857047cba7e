/*
 * Starts the program and turns the outcome into a process exit code. Main sends a leading render,
 * tour or selfplay word to its own command and other arguments to Run, which parses them, claims
 * the data folder and plays headless or in a window. A StartupException carries its exit code back
 * to Main, where nearly any other exception ends as an internal fault. A headless run passes
 * Started before its first frame and leaves through Finish, which settles the code.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Desktop;

public static class Program
{
    /// <summary>
    /// Cuts build metadata off, so 1.4.0+abc becomes 1.4.0. Without the attribute the whole chain
    /// short-circuits to null and gives 0.
    /// </summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    public static int Main(string[] args)
    {
        // Declared outside the try so the catch can read it. Run fills it through ref, so it holds
        // the folder even when Run throws later; it stays null for the three sub-commands.
        string? dataDir = null;
        try
        {
            if (args.Length > 0 && args[0] == "render") return RenderCommand.RunForExit(args[1..]);
            if (args.Length > 0 && args[0] == "tour") return Play.TourCommand.RunForExit(args[1..]);
            if (args.Length > 0 && args[0] == "selfplay") return Play.SelfPlayCommand.RunForExit(args[1..], Console.Out);
            return Run(args, ref dataDir);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return e.Code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One line for the player; the whole trace for whoever reads the log.
            Console.Error.WriteLine($"BlockDuo: unexpected fault: {e.GetType().Name}: {e.Message}" +
                                    (dataDir != null ? $" (details in {Path.Combine(dataDir, "blockduo.log")})" : ""));
            if (dataDir != null)
            {
                // A missing folder or a refused write must not replace the fault being reported,
                // so it is swallowed and the exit code stays Internal.
                try
                {
                    File.AppendAllText(Path.Combine(dataDir, "blockduo.log"),
                        $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [error] unexpected fault: {e}{Environment.NewLine}");
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // Nothing more can be said.
                }
            }
            return ExitCode.Internal;
        }
    }

    private static int Run(string[] args, ref string? dataDir)
    {
        CommandLine cmd;
        try
        {
            cmd = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            throw new StartupException(ExitCode.BadUsage, e.Message);
        }
        // Answered before the warm-up, the script and the data folder, so asking for help reaches
        // none of them.
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCode.Ok;
        }

        // The window's start-up: its libraries warm up on a thread of their own while SDL and the host open.
        var warmup = cmd.Headless ? null : StartupWarmup.Start();

        // Parsed before the data folder is claimed, so a bad script ends the run without touching
        // saved data. Null means no script was named, and RunHeadless then plays a plain number of
        // frames.
        IReadOnlyList<ScriptCommand>? script = null;
        if (cmd.ScriptFile != null)
        {
            try
            {
                script = Script.Parse(File.ReadAllText(cmd.ScriptFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
            {
                throw new StartupException(ExitCode.BadUsage, $"{cmd.ScriptFile}: {e.Message}");
            }
        }

        // Assigned before the claim, so a fault from Claim onward can already go to the log there.
        // The claim is held until the run below has returned, because using disposes only after
        // the return value is computed.
        dataDir = CommandLine.ResolveDataDir(cmd.DataDir, Environment.GetEnvironmentVariable);
        using var folder = DataFolder.Claim(dataDir);
        var options = new HostOptions { Headless = cmd.Headless, Seed = cmd.Seed, Language = cmd.Language, DataDir = dataDir, Online = GameSettings.Online, StartDate = cmd.StartTime };
        options.SettingOverrides.AddRange(cmd.Settings);
        // Set through the type, not through the options, so it has to happen before either run
        // starts. Anything but block or slide, null included, means Auto.
        SplashMgr.Choice = cmd.Open switch
        {
            "block" => StartGame.Block,
            "slide" => StartGame.Slide,
            _ => StartGame.Auto,
        };

        return cmd.Headless ? RunHeadless(options, cmd, script) : SdlWindow.Run(options, cmd.Frames ?? long.MaxValue, warmup);
    }

    /// <summary>
    /// Refuses a run whose progress or log cannot be kept, then writes the start line: a typo in a path
    /// must not become an afternoon of progress lost at exit.
    /// </summary>
    internal static void Started(EngineHost host)
    {
        // A store file that is there but cannot be written still shows the saved game, and says so on screen.
        if (host.Options.Store == null && host.Store is not SqliteStore { Unopened: false })
            throw new StartupException(ExitCode.CannotWrite, $"the store in {host.DataDir} cannot be opened or written; see the lines above");
        if (host.LogFile is { Error: { } why })
            throw new StartupException(ExitCode.CannotWrite, $"the log {host.LogFile.FilePath} cannot be written: {why}");
        var o = host.Options;
        // The option wins over the stored value, which counts only when it is not empty.
        var language = o.Language ?? (host.Store.GetString("lge") is { Length: > 0 } stored ? stored + " (stored)" : "from the system");
        host.Log.Info($"start: BlockDuo {Version}, data folder {host.DataDir}, language {language}, " +
                      $"{(host.Headless ? "headless" : "window")}, seed {(o.Seed is { } seed ? seed.ToString(CultureInfo.InvariantCulture) : "random")}" +
                      (host.Clock is VirtualClock clock ? $", clock from {clock.Start.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)}" : ""));
    }

    /// <summary>The end of a run after its last save: the exit code, made 4 when the store could not keep everything.</summary>
    internal static int Finish(EngineHost host, long frames, int code)
    {
        // A code that already reports a failure is kept: with unsaved changes Ok becomes
        // CannotWrite, while ScriptFailed stays ScriptFailed. Either way the clean quit line is
        // left out.
        if (host.Store is BufferedStore { Unsaved: > 0 } store)
        {
            var message = $"store: {store.Unsaved} changes could not be written to {Path.Combine(host.DataDir, SqliteStore.FileName)}";
            host.Log.Error(message);
            return code == ExitCode.Ok ? ExitCode.CannotWrite : code;
        }
        if (code == ExitCode.Ok) host.Log.Info($"quit: clean, after {frames.ToString(CultureInfo.InvariantCulture)} frames");
        return code;
    }

    private static int RunHeadless(HostOptions options, CommandLine cmd, IReadOnlyList<ScriptCommand>? script)
    {
        // Disposal runs in reverse, so the app and the signal handlers are gone before the host.
        // Started comes ahead of both, so a refused run does not build the game.
        using var host = new EngineHost(options);
        Started(host);
        using var signals = new QuitSignals(host);
        using var app = new MainScript();
        var driver = new HeadlessDriver(host, app);
        var code = ExitCode.Ok;
        try
        {
            if (script != null)
            {
                var limit = cmd.Frames ?? long.MaxValue;
                // False means the frame limit ran out first. It counts as a failure, so a script
                // cut off by --frames cannot pass for a finished one.
                if (!driver.RunScript(script, limit))
                {
                    host.Log.Error($"script {cmd.ScriptFile}: cut short by --frames {limit} before its last line");
                    code = ExitCode.ScriptFailed;
                }
            }
            else
            {
                driver.Run(cmd.Frames ?? 600);
            }
        }
        catch (ScriptException e)
        {
            host.Log.Error(e.Message);
            code = ExitCode.ScriptFailed;
        }
        catch (OutputFileException e)
        {
            host.Log.Error(e.Message);
            code = ExitCode.CannotWrite;
        }
        finally
        {
            // Runs however the try ends, with an uncaught exception too. It has to precede Finish
            // below, which counts the changes still unsaved after the last save.
            driver.Finish();
        }
        // The dumps are printed after a failed script too, since the catches above only set the
        // code.
        if (cmd.DumpStore) Console.WriteLine(DumpStore(host.Store));
        if (cmd.DumpWindows) Console.WriteLine(DumpWindows(WndMgr.Instance?.Windows ?? []));
        return Finish(host, driver.Frames, code);
    }

    /// <summary>The listed windows as one JSON array, top last: package, component and shown or hidden.</summary>
    public static string DumpWindows(IReadOnlyList<IWnd> windows)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read;
        // otherwise the JSON could be cut off. The relaxed encoder keeps letters such as é instead
        // of escaping them.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var wnd in windows)
            {
                w.WriteStartObject();
                w.WriteString("package", wnd._PkgName);
                w.WriteString("component", wnd._WndName);
                w.WriteString("state", wnd.Component is { Visible: true } ? "shown" : "hidden");
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Every stored key with its value, as one JSON object.</summary>
    public static string DumpStore(IKeyValueStore store)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var e in store.All())
            {
                // The kind decides the JSON type: an int 3 is written bare, while a text 3 gets
                // quotes.
                switch (e.Kind)
                {
                    case StoreValueKind.Int: w.WriteNumber(e.Key, e.IntValue); break;
                    case StoreValueKind.Float: w.WriteNumber(e.Key, e.FloatValue); break;
                    default: w.WriteString(e.Key, e.TextValue); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
