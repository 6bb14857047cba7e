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

    public static int Run(IReadOnlyList<string> args)
    {
        string? target = null, output = null, lang = null;
        var pages = new List<(string Controller, string Page)>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--out": output = Value(); break;
                case "--lang": lang = Value(); break;
                case "--page":
                    var p = Value();
                    var eq = p.IndexOf('=', StringComparison.Ordinal);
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
        if (target == null || output == null || slash <= 0 || slash == target.Length - 1) throw new ArgumentException(Usage);
        var pkg = target[..slash];
        var component = target[(slash + 1)..];

        // Nothing the player keeps is touched: the store lives in memory for this run.
        using var host = new EngineHost(new HostOptions
        {
            Headless = true,
            Store = new MemoryStore(),
            LogToFile = false,
            Language = lang,
        });
        Platform.Attach(host);
        Lang.Init(lang);
        UIConfig.Font = GameFonts.Bundled;
        var root = GRoot.Create(host.Resources, host.Log, 720, 1280);
        if (UIPackage.AddPackage("UI/" + pkg) == null)
        {
            Console.Error.WriteLine($"BlockDuo: no UI package '{pkg}'");
            return 1;
        }
        if (UIPackage.CreateObject(pkg, component) is not { } obj)
        {
            Console.Error.WriteLine($"BlockDuo: no component '{component}' in '{pkg}'");
            return 1;
        }
        root.AddChild(obj);
        // Full-screen components fill the root; dialogs and items sit in its centre.
        if (obj.Width >= root.Width - 1 && obj.Height >= root.Height - 1) obj.SetXY(0, 0);
        else obj.SetXY((root.Width - obj.Width) / 2, (root.Height - obj.Height) / 2);
        if (obj is GComponent c)
        {
            foreach (var (controller, page) in pages)
            {
                var ctrl = c.GetController(controller);
                if (ctrl == null) { Console.Error.WriteLine($"BlockDuo: no controller '{controller}' in {target}"); return 1; }
                if (!SelectPage(ctrl, page)) { Console.Error.WriteLine($"BlockDuo: no page '{page}' in controller '{controller}'"); return 1; }
            }
            UIText.ApplyLanguage(c);
        }
        root.Update(0);

        using var bitmap = new SKBitmap(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using var ground = Draw.VerticalGradient(new SKRect(0, 0, 720, 1280), Palette.GroundTop, Palette.GroundBottom);
            using var bg = new SKPaint { Shader = ground };
            canvas.DrawRect(0, 0, 720, 1280, bg);
            using var renderer = new UIRenderer();
            renderer.Render(canvas, root);
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (dir != null) Directory.CreateDirectory(dir);
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(output))
            data.SaveTo(stream);
        Platform.Detach();
        return 0;
    }

    private static bool SelectPage(Controller c, string page)
    {
        if (int.TryParse(page, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index)
            && index >= 0 && index < c.PageCount)
        {
            c.SelectedIndex = index;
            return true;
        }
        var byName = c.GetPageIndex(page);
        if (byName < 0) return false;
        c.SelectedIndex = byName;
        return true;
    }
}
