namespace BlockDuo.Engine.Host;

/// <summary>Resources by path, as the game names them ("cfg/sound", "UI/Falling", "Effect/Huang").</summary>
public interface IResources
{
    /// <summary>The file a resource path names, or null. A path without an extension matches any extension.</summary>
    string? Resolve(string path);
    string? LoadText(string path);
    byte[]? LoadBytes(string path);
    /// <summary>The folder a path names, or null (UI packages are folders).</summary>
    string? ResolveFolder(string path);
}

/// <summary>Resources from the assets folder copied next to the binaries.</summary>
public sealed class FolderResources : IResources
{
    private static readonly string[] Extensions = [".txt", ".tsv", ".json", ".xml", ".wav", ".ogg", ".png", ".svg", ".ttf", ".otf"];
    private readonly string _root;
    private readonly Logger _log;

    public FolderResources(string root, Logger log)
    {
        _root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root => _root;

    /// <summary>The assets folder beside the running program.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    public string? Resolve(string path)
    {
        var full = Inside(path);
        if (full == null) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    public string? ResolveFolder(string path)
    {
        var full = Inside(path);
        return full != null && Directory.Exists(full) ? full : null;
    }

    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(StripBom(bytes));
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path);
        if (file == null) return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"resource {path} cannot be read: {e.Message}");
            return null;
        }
    }

    // Resource paths come from data files; never let one climb out of the assets folder.
    private string? Inside(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}

/// <summary>Resources held in memory, for tests.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryResources Add(string path, string text)
    {
        _files[path] = System.Text.Encoding.UTF8.GetBytes(text);
        return this;
    }

    public MemoryResources Add(string path, byte[] bytes)
    {
        _files[path] = bytes;
        return this;
    }

    public string? Resolve(string path) => _files.ContainsKey(path) ? path : null;
    public string? ResolveFolder(string path) => null;
    public string? LoadText(string path) => _files.TryGetValue(path, out var b) ? System.Text.Encoding.UTF8.GetString(b) : null;
    public byte[]? LoadBytes(string path) => _files.TryGetValue(path, out var b) ? b : null;
}
