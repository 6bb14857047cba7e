using System.Text.Encodings.Web;
using System.Text.Json;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Shell;
using BlockDuo.UI;

namespace BlockDuo.Desktop;

public static class Program
{
    /// <summary>The run ended with progress the store could not write (read-only folder, full disk).</summary>
    public const int UnsavedExitCode = 4;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            try
            {
                return RenderCommand.Run(args[1..]);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"BlockDuo: {e.Message}");
                return 2;
            }
        }

        CommandLine cmd;
        try
        {
            cmd = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (cmd.ScriptFile != null)
        {
            try
            {
                script = Script.Parse(File.ReadAllText(cmd.ScriptFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
            {
                Console.Error.WriteLine($"BlockDuo: {cmd.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        var options = new HostOptions { Headless = cmd.Headless, Seed = cmd.Seed, Language = cmd.Language };
        if (cmd.DataDir != null) options.DataDir = Path.GetFullPath(cmd.DataDir);
        options.SettingOverrides.AddRange(cmd.Settings);
        SplashMgr.Choice = cmd.Open switch
        {
            "block" => StartGame.Block,
            "slide" => StartGame.Slide,
            _ => StartGame.Auto,
        };

        return cmd.Headless ? RunHeadless(options, cmd, script) : SdlWindow.Run(options, cmd.Frames ?? long.MaxValue);
    }

    private static int RunHeadless(HostOptions options, CommandLine cmd, IReadOnlyList<ScriptCommand>? script)
    {
        using var host = new EngineHost(options);
        using var signals = new QuitSignals(host);
        using var app = new MainScript();
        var driver = new HeadlessDriver(host, app);
        var code = 0;
        try
        {
            if (script != null) driver.RunScript(script, cmd.Frames ?? long.MaxValue);
            else driver.Run(cmd.Frames ?? 600);
        }
        catch (ScriptException e)
        {
            host.Log.Error(e.Message);
            code = 1;
        }
        finally
        {
            driver.Finish();
        }
        if (cmd.DumpStore) Console.WriteLine(DumpStore(host.Store));
        if (cmd.DumpWindows) Console.WriteLine(DumpWindows(WndMgr.Instance?.Windows ?? []));
        return code == 0 && !host.SavedEverything ? UnsavedExitCode : code;
    }

    /// <summary>The listed windows as one JSON array, top last: package, component and shown or hidden.</summary>
    public static string DumpWindows(IReadOnlyList<IWnd> windows)
    {
        using var buffer = new MemoryStream();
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
