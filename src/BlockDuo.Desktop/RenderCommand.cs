/*
 * Draws one UI component into a PNG without opening a window. Run parses the arguments, builds a
 * headless host, sets up font, UI root and language in that order, places the component with its
 * requested pages, and paints it over a gradient into a bitmap that is saved last. Bad arguments
 * and unknown names are thrown as ArgumentException, which RunForExit turns into an exit code.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Desktop;

/// <summary>
/// render PKG/COMPONENT --out FILE.png [--page CONTROLLER=PAGE ...] [--lang CODE]: one component of a UI
/// package drawn on the game's background at 720 x 1280, as a player would see it.
/// </summary>
public static class RenderCommand
{
    public const string Usage = "usage: BlockDuo render PKG/COMPONENT --out FILE.png [--page CONTROLLER=PAGE ...] [--lang CODE]";

    /// <summary>The command as the program runs it: 0 written, 2 a bad argument or name, 4 the file cannot be written.</summary>
    public static int RunForExit(IReadOnlyList<string> args)
    {
        // Only these two kinds of failure are answered here; others pass on to Main and end as an
        // internal fault.
        try
        {
            return Run(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return ExitCode.BadUsage;
        }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine($"BlockDuo: {e.Message}");
            return ExitCode.CannotWrite;
        }
    }

    public static int Run(IReadOnlyList<string> args)
    {
        string? target = null, output = null, lang = null;
        var pages = new List<(string Controller, string Page)>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances i as it reads, so the loop does not meet the value again as an argument.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--out": output = Value(); break;
                case "--lang": lang = Value(); break;
                case "--page":
                    var p = Value();
                    var eq = p.IndexOf('=', StringComparison.Ordinal);
                    // The split is at the first =, so tab=a=b gives page a=b. An index of 0 means
                    // an empty controller name and -1 no = at all. The names are checked later,
                    // once the component exists.
                    if (eq <= 0) throw new ArgumentException($"--page wants CONTROLLER=PAGE, got '{p}'");
                    pages.Add((p[..eq], p[(eq + 1)..]));
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) || target != null) throw new ArgumentException($"unexpected '{a}'");
                    target = a;
                    break;
            }
        }
        var slash = target?.IndexOf('/', StringComparison.Ordinal) ?? -1;
        // For Main/Panel the slash is at 4, giving Main and Panel. /Panel and Main/ are refused
        // because one side is empty.
        if (target == null || output == null || slash <= 0 || slash == target.Length - 1) throw new ArgumentException(Usage);
        var pkg = target[..slash];
        var component = target[(slash + 1)..];

        if (lang != null) lang = CommandLine.LanguageCode(lang);

        // Nothing the player keeps is touched: the store lives in memory for this run.
        using var host = new EngineHost(new HostOptions
        {
            Headless = true,
            Store = new MemoryStore(),
            LogToFile = false,
            Language = lang,
        });
        Platform.Attach(host);
        UIConfig.Font = GameFonts.Bundled;
        var root = GRoot.Create(host.Resources, host.Log, 720, 1280);
        // After the root: its services, the text engine among them, are the ones the language reaches.
        Lang.Switched = code => UIConfig.Text.Language = code;
        Lang.Init(lang);
        if (UIPackage.AddPackage("UI/" + pkg) == null)
        {
            throw new ArgumentException($"no UI package '{pkg}'");
        }
        if (UIPackage.CreateObject(pkg, component) is not { } obj)
        {
            throw new ArgumentException($"no component '{component}' in '{pkg}'");
        }
        // On the 720 x 1280 root, a 600 x 400 dialog lands at (60, 440).
        root.AddChild(obj);
        // Full-screen components fill the root; dialogs and items sit in its centre.
        if (obj.Width >= root.Width - 1 && obj.Height >= root.Height - 1) obj.SetXY(0, 0);
        else obj.SetXY((root.Width - obj.Width) / 2, (root.Height - obj.Height) / 2);
        if (obj is GComponent c)
        {
            // Applied in command-line order, so a controller named twice ends on its last page. An
            // unknown name stops the command before a file is written.
            foreach (var (controller, page) in pages)
            {
                var ctrl = c.GetController(controller);
                if (ctrl == null) throw new ArgumentException($"no controller '{controller}' in {target}");
                if (!SelectPage(ctrl, page)) throw new ArgumentException($"no page '{page}' in controller '{controller}'");
            }
            UIText.ApplyLanguage(c);
        }
        root.Update(0);

        using var bitmap = new SKBitmap(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The block disposes the canvas before the bitmap is saved, so the drawing is finished by
        // then. The gradient goes first because the UI is painted over it.
        using (var canvas = new SKCanvas(bitmap))
        {
            using var ground = Draw.VerticalGradient(new SKRect(0, 0, 720, 1280), Palette.GroundTop, Palette.GroundBottom);
            using var bg = new SKPaint { Shader = ground };
            canvas.DrawRect(0, 0, 720, 1280, bg);
            using var renderer = new UIRenderer();
            renderer.Render(canvas, root);
        }
        Platform.Detach();
        HeadlessDriver.SavePng(bitmap, output);
        return 0;
    }

    private static bool SelectPage(Controller c, string page)
    {
        // A number in range is a position and is tried before names. With three pages, 2 selects
        // the third, while 3 is out of range and is looked up as a name.
        if (int.TryParse(page, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index)
            && index >= 0 && index < c.PageCount)
        {
            c.SelectedIndex = index;
            return true;
        }
        // A negative index means no such name; the controller keeps its page and the caller
        // reports the error.
        var byName = c.GetPageIndex(page);
        if (byName < 0) return false;
        c.SelectedIndex = byName;
        return true;
    }
}
