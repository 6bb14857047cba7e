using BlockDuo.Engine.Host;
using SkiaSharp;
using Topten.RichTextKit;

namespace BlockDuo.Engine.Render;

/// <summary>The font a game ships: the family name its texts ask for and the resource paths of its two faces.</summary>
public sealed record BundledFont(string Family, string RegularPath, string BoldPath);

/// <summary>
/// Lays out text with the bundled font first and the system's fonts as per-character fallback
/// (shaping, bidi and line breaking by RichTextKit). Layouts are cached by (text, style, maxWidth).
/// Use from one thread (the frame thread).
/// </summary>
public sealed class TextEngine : IDisposable
{
    public const int DefaultCapacity = 4096;

    /// <summary>The family a null TextStyle.Font means when no font is bundled.</summary>
    public const string SystemFamily = "sans-serif";

    private readonly Logger _log;
    private readonly BundledFontMapper _mapper;
    private readonly int _capacity;
    private readonly Dictionary<LayoutKey, LinkedListNode<(LayoutKey Key, TextLayout Layout)>> _cache = new();
    private readonly LinkedList<(LayoutKey Key, TextLayout Layout)> _lru = new();

    /// <summary>Without a <paramref name="font"/> every text is in the system's sans.</summary>
    public TextEngine(IResources resources, Logger log, BundledFont? font = null, int capacity = DefaultCapacity)
    {
        _log = log;
        _capacity = Math.Max(1, capacity);
        var regular = font != null ? LoadTypeface(resources, font.RegularPath) : null;
        var bold = font != null ? LoadTypeface(resources, font.BoldPath) : null;
        _mapper = new BundledFontMapper(font?.Family ?? SystemFamily, regular ?? bold, bold ?? regular);
    }

    /// <summary>The family name the bundled font answers to (and the one a null TextStyle.Font means).</summary>
    public string BundledFamily => _mapper.Family;

    /// <summary>True when the bundled font was found; otherwise the system's default sans stands in.</summary>
    public bool HasBundledFont => _mapper.HasBundled;

    public int CacheCount => _cache.Count;

    /// <summary>maxWidth &lt;= 0: no wrapping. The same (text, style, maxWidth) returns the same instance until evicted.</summary>
    public TextLayout Layout(string text, TextStyle style, float maxWidth)
    {
        text ??= "";
        if (!float.IsFinite(maxWidth) || maxWidth < 0) maxWidth = 0;
        var key = new LayoutKey(text, style, maxWidth);
        if (_cache.TryGetValue(key, out var node))
        {
            _lru.Remove(node);
            _lru.AddFirst(node);
            return node.Value.Layout;
        }

        TextLayout layout;
        try
        {
            layout = new TextLayout(text, style, maxWidth, _mapper);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Shaping should never fail, but a text must never take the frame down with it.
            _log.ErrorOnce($"text layout failed for \"{Trim(text)}\": {e.Message}");
            layout = TextLayout.Empty;
        }

        if (_cache.Count >= _capacity)
        {
            var last = _lru.Last!;
            _lru.RemoveLast();
            _cache.Remove(last.Value.Key);
        }
        _cache[key] = _lru.AddFirst((key, layout));
        return layout;
    }

    public static string StripUbb(string text) => Ubb.Strip(text);

    /// <summary>Frees every cached layout and the faces; layouts evicted earlier are left to the collector, as a field may still draw one.</summary>
    public void Dispose()
    {
        foreach (var (_, layout) in _lru) layout.Dispose();
        _lru.Clear();
        _cache.Clear();
        _mapper.Dispose();
    }

    private SKTypeface? LoadTypeface(IResources resources, string path)
    {
        var bytes = resources.LoadBytes(path) ?? resources.LoadBytes(path + ".ttf");
        if (bytes == null)
        {
            _log.ErrorOnce($"font {path} is missing; using the system font");
            return null;
        }
        using var data = SKData.CreateCopy(bytes);
        var face = SKTypeface.FromData(data);
        if (face == null) _log.ErrorOnce($"font {path} cannot be read; using the system font");
        return face;
    }

    private static string Trim(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private readonly record struct LayoutKey(string Text, TextStyle Style, float MaxWidth);
}

/// <summary>The bundled faces for their family; anything else by name from the system.</summary>
internal sealed class BundledFontMapper : FontMapper, IDisposable
{
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly Dictionary<(string, int, bool), SKTypeface> _system = new();

    public BundledFontMapper(string family, SKTypeface? regular, SKTypeface? bold)
    {
        Family = family;
        HasBundled = regular != null;
        _regular = regular ?? SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Normal) ?? SKTypeface.Default;
        _bold = bold ?? SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Bold) ?? _regular;
    }

    public bool HasBundled { get; }
    public string Family { get; }

    public void Dispose()
    {
        // One face may stand for several names (a missing bold, a system face that fell back).
        var faces = new HashSet<SKTypeface>(ReferenceEqualityComparer.Instance) { _regular, _bold };
        foreach (var f in _system.Values) faces.Add(f);
        _system.Clear();
        foreach (var f in faces)
            if (!ReferenceEquals(f, SKTypeface.Default)) f.Dispose();
    }

    public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants)
    {
        var family = style.FontFamily;
        if (string.IsNullOrEmpty(family) || string.Equals(family, Family, StringComparison.OrdinalIgnoreCase))
            return style.FontWeight >= 600 ? _bold : _regular;

        var key = (family, style.FontWeight, style.FontItalic);
        if (!_system.TryGetValue(key, out var face))
        {
            face = SKTypeface.FromFamilyName(family, (SKFontStyleWeight)style.FontWeight, SKFontStyleWidth.Normal,
                style.FontItalic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright) ?? _regular;
            _system[key] = face;
        }
        return face;
    }
}
