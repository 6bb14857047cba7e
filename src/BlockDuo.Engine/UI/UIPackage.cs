using System.Xml;
using System.Xml.Linq;

namespace BlockDuo.Engine.UI;

/// <summary>
/// A folder of component files (one XML file per component) and images, loaded by resource path
/// ("UI/Falling"). Objects are made from it by package and component name. The schema is in docs/ui-packages.md.
/// </summary>
public sealed partial class UIPackage
{
    private const int MaxNesting = 32;
    private static readonly Dictionary<string, UIPackage> ByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (XElement Root, string File)> _components = new(StringComparer.Ordinal);

    private UIPackage(string name, string path, string folder)
    {
        Name = name;
        Path = path;
        Folder = folder;
    }

    public string Name { get; }
    /// <summary>The resource path it was loaded by.</summary>
    public string Path { get; }
    public string Folder { get; }
    public IReadOnlyCollection<string> ComponentNames => _components.Keys;
    public static IReadOnlyCollection<UIPackage> Loaded => ByName.Values;

    /// <summary>Loads the package at a resource path; loading one that is already loaded returns it unchanged.</summary>
    public static UIPackage? AddPackage(string path)
    {
        path = path.TrimEnd('/');
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (ByName.TryGetValue(name, out var known)) return known;
        var folder = UIConfig.Resources.ResolveFolder(path);
        if (folder == null)
        {
            UIConfig.Log.Error($"UI package '{path}' not found");
            return null;
        }
        var pkg = new UIPackage(name, path, folder);
        foreach (var file in Directory.GetFiles(folder, "*.xml").Order(StringComparer.Ordinal)) pkg.LoadFile(file);
        ByName[name] = pkg;
        UIConfig.Log.Info($"UI package '{path}': {pkg._components.Count} components");
        return pkg;
    }

    public static bool RemovePackage(string nameOrPath)
    {
        var name = nameOrPath.TrimEnd('/');
        name = name[(name.LastIndexOf('/') + 1)..];
        return ByName.Remove(name);
    }

    public static void RemoveAllPackages() => ByName.Clear();

    public static UIPackage? GetByName(string name) => ByName.GetValueOrDefault(name);

    /// <summary>A new object of a component, or null (logged) when the package or component is missing.</summary>
    public static GObject? CreateObject(string pkgName, string component)
    {
        if (!ByName.TryGetValue(pkgName, out var pkg))
        {
            UIConfig.Log.Warn($"UI package '{pkgName}' is not loaded (creating '{component}')");
            return null;
        }
        return pkg.Create(component, 0);
    }

    /// <summary>Makes an object from "ui://Pkg/Component".</summary>
    public static GObject? CreateObjectFromUrl(string url)
    {
        if (!TrySplit(url, out var pkg, out var item))
        {
            UIConfig.Log.Warn($"UI: '{url}' is not a ui:// address");
            return null;
        }
        return CreateObject(pkg, item);
    }

    private static readonly string[] ImageExtensions = [".svg", ".png", ".jpg", ".jpeg", ".webp"];

    /// <summary>
    /// The images this package's objects read, by the paths the image cache keys them by: its own files
    /// ("UI/Falling/menu/exit.svg") and the shared ones its components name ("res://art/icons/coin").
    /// </summary>
    public IEnumerable<string> ImagePaths()
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
            if (ImageExtensions.Contains(System.IO.Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                paths.Add(Path + "/" + System.IO.Path.GetRelativePath(Folder, file).Replace('\\', '/'));
        foreach (var (root, _) in _components.Values)
            foreach (var attr in root.DescendantsAndSelf().Attributes())
                if (attr.Value.StartsWith(GImageObject.ResourcePrefix, StringComparison.Ordinal))
                    paths.Add(attr.Value[GImageObject.ResourcePrefix.Length..]);
        return paths;
    }

    /// <summary>The resource path of a package file named "ui://Pkg/file.png"; null for other addresses.</summary>
    public static string? ResolveUrl(string url)
    {
        if (!TrySplit(url, out var pkg, out var item)) return null;
        return ByName.TryGetValue(pkg, out var p) ? p.Path + "/" + item : null;
    }

    private static bool TrySplit(string url, out string pkg, out string item)
    {
        pkg = item = "";
        if (!url.StartsWith("ui://", StringComparison.Ordinal)) return false;
        var rest = url[5..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0 || slash == rest.Length - 1) return false;
        pkg = rest[..slash];
        item = rest[(slash + 1)..];
        return true;
    }

    private void LoadFile(string file)
    {
        var shown = Path + "/" + System.IO.Path.GetFileName(file);
        try
        {
            var doc = XDocument.Parse(File.ReadAllText(file), LoadOptions.SetLineInfo);
            if (doc.Root == null || doc.Root.Name.LocalName != "component")
            {
                UIConfig.Log.Error($"UI {shown}:1: the root element must be <component>; skipped");
                return;
            }
            _components[System.IO.Path.GetFileNameWithoutExtension(file)] = (doc.Root, shown);
        }
        catch (XmlException e)
        {
            UIConfig.Log.Error($"UI {shown}:{e.LineNumber}: malformed XML ({e.Message}); component skipped");
        }
        catch (IOException e)
        {
            UIConfig.Log.Error($"UI {shown}: cannot be read ({e.Message}); component skipped");
        }
    }

    internal GObject? Create(string component, int depth)
    {
        if (!_components.TryGetValue(component, out var def))
        {
            UIConfig.Log.Warn($"UI package '{Name}' has no component '{component}'");
            return null;
        }
        if (depth > MaxNesting)
        {
            UIConfig.Log.Error($"UI {def.File}: components nest too deep (a cycle?); '{component}' not made");
            return null;
        }
        return new Builder(this, def.File, depth).Build(def.Root, component);
    }

    private UIPackage? Other(string name)
    {
        if (name == Name) return this;
        if (ByName.TryGetValue(name, out var p)) return p;
        // A package that refers to another loads it from the folder beside itself.
        var slash = Path.LastIndexOf('/');
        return AddPackage(slash < 0 ? name : Path[..(slash + 1)] + name);
    }
}
