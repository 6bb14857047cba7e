using BlockDuo.Engine.Host;
using SkiaSharp;
using Topten.RichTextKit;

namespace BlockDuo.Engine.Render;

/// <summary>
/// The font a game ships: the family name its texts ask for, the resource paths of its two faces, and
/// the faces that draw the scripts it lacks, tried in order before the system's fonts.
/// </summary>
public sealed record BundledFont(string Family, string RegularPath, string BoldPath, IReadOnlyList<FallbackFace>? Fallbacks = null);

/// <summary>
/// A face for scripts the display font lacks. One with a <paramref name="Language"/> (a CJK face: one
/// character takes different forms in Japanese, Korean and the two Chinese scripts) goes first among those
/// while that language is shown; the others are tried before any with a language, in their order.
/// </summary>
public sealed record FallbackFace(string RegularPath, string BoldPath, string? Language = null);

/// <summary>
/// Lays out text with the bundled display font first, then the bundled fallback faces, then the system's
/// fonts, character by character (shaping, bidi and line breaking by RichTextKit). Layouts are cached by
/// (text, style, maxWidth). Use from one thread (the frame thread).
/// </summary>
public sealed class TextEngine : IDisposable
{
    // A screen shows some dozens of texts; scores and timers make a new one each time they change, so a
    // few screens' worth is kept and the rest is laid out again when it comes back.
    public const int DefaultCapacity = 512;

    /// <summary>The family a null TextStyle.Font means when no font is bundled.</summary>
    public const string SystemFamily = "sans-serif";

    private readonly Logger _log;
    private readonly BundledFontMapper _mapper;
    private readonly BundledFallback _fallback;
    private readonly HashSet<int> _reportedMissing = new();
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
        _fallback = BundledFallback.Load(resources, log, font?.Fallbacks ?? []);
        // RichTextKit asks one process-wide matcher; it hands over to the engine laying out on the asking thread.
        FontFallback.CharacterMatcher = FallbackDispatch.Instance;
    }

    /// <summary>The language shown: CJK characters take its glyph forms. Changing it drops the cached layouts.</summary>
    public string? Language
    {
        get => _fallback.Language;
        set
        {
            if (_fallback.SetLanguage(value)) Clear();
        }
    }

    /// <summary>The face that draws a character the display font lacks (null when none can).</summary>
    internal SKTypeface? FallbackFace(int character, bool bold) =>
        _fallback.MatchCharacter(BundledFamily, bold ? 700 : 400, 5, SKFontStyleSlant.Upright, null, character);

    /// <summary>How many bundled fallback faces were found.</summary>
    public int FallbackFaces => _fallback.Count;

    /// <summary>Drops every cached layout (they are drawn with the faces of the moment).</summary>
    public void Clear()
    {
        _cache.Clear();
        _lru.Clear();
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
            FallbackDispatch.Current = _fallback;
            layout = new TextLayout(text, style, maxWidth, _mapper);
            if (layout.MissingGlyphs > 0) ReportMissing(text, layout);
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

    // Once per character: a text drawn every frame must not fill the log.
    private void ReportMissing(string text, TextLayout layout)
    {
        var fresh = layout.MissingCodePoints.Where(_reportedMissing.Add).ToList();
        if (fresh.Count == 0) return;
        var codes = string.Join(" ", fresh.Select(c => $"U+{c:X4}"));
        _log.Warn($"no font can draw {codes} in text \"{Trim(text)}\"; drawn as boxes");
    }

    /// <summary>Frees every cached layout and the faces; layouts evicted earlier are left to the collector, as a field may still draw one.</summary>
    public void Dispose()
    {
        foreach (var (_, layout) in _lru) layout.Dispose();
        _lru.Clear();
        _cache.Clear();
        _mapper.Dispose();
        _fallback.Dispose();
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

    internal static SKTypeface? LoadFace(IResources resources, string path)
    {
        var bytes = resources.LoadBytes(path);
        if (bytes == null) return null;
        using var data = SKData.CreateCopy(bytes);
        return SKTypeface.FromData(data);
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

/// <summary>
/// The game's fallback faces, tried in order before the system's fonts: a machine without CJK or Arabic
/// fonts still draws every language. Faces with a language follow the others, the shown language's first.
/// </summary>
internal sealed class BundledFallback : ICharacterMatcher, IDisposable
{
    private readonly SKTypeface[] _regular;
    private readonly SKTypeface[] _bold;
    private readonly string?[] _languages;
    private int[] _order;
    private readonly Dictionary<(int Char, bool Bold), SKTypeface?> _cache = new();

    private BundledFallback(List<(string? Language, SKTypeface Regular, SKTypeface Bold)> faces)
    {
        _regular = faces.Select(f => f.Regular).ToArray();
        _bold = faces.Select(f => f.Bold).ToArray();
        _languages = faces.Select(f => f.Language).ToArray();
        _order = Order(null);
    }

    public string? Language { get; private set; }
    public int Count => _regular.Length;

    public static BundledFallback Load(IResources resources, Logger log, IReadOnlyList<FallbackFace> faces)
    {
        var loaded = new List<(string?, SKTypeface, SKTypeface)>();
        foreach (var f in faces)
        {
            var regular = TextEngine.LoadFace(resources, f.RegularPath);
            var bold = TextEngine.LoadFace(resources, f.BoldPath) ?? regular;
            if (regular == null || bold == null)
            {
                log.WarnOnce($"font {f.RegularPath} is missing; its scripts fall back to the system's fonts");
                continue;
            }
            loaded.Add((f.Language, regular, bold));
        }
        return new BundledFallback(loaded);
    }

    /// <summary>True when the order of faces changed.</summary>
    public bool SetLanguage(string? code)
    {
        if (code == Language) return false;
        Language = code;
        var order = Order(code);
        var changed = !order.SequenceEqual(_order);
        _order = order;
        if (changed) _cache.Clear();
        return changed;
    }

    private int[] Order(string? language)
    {
        var all = Enumerable.Range(0, _regular.Length);
        return all.Where(i => _languages[i] == null)
            .Concat(all.Where(i => _languages[i] != null && _languages[i] == language))
            .Concat(all.Where(i => _languages[i] != null && _languages[i] != language))
            .ToArray();
    }

    public SKTypeface? MatchCharacter(string familyName, int weight, int width, SKFontStyleSlant slant, string[]? bcp47, int character)
    {
        var bold = weight >= 600;
        if (_cache.TryGetValue((character, bold), out var known)) return known;
        SKTypeface? face = null;
        var faces = bold ? _bold : _regular;
        foreach (var i in _order)
        {
            if (faces[i].ContainsGlyph(character))
            {
                face = faces[i];
                break;
            }
        }
        face ??= SKFontManager.Default.MatchCharacter(familyName, weight, width, slant, bcp47, character);
        _cache[(character, bold)] = face;
        return face;
    }

    public void Dispose()
    {
        _cache.Clear();
        foreach (var f in _regular.Concat(_bold).Distinct(ReferenceEqualityComparer.Instance).Cast<SKTypeface>()) f.Dispose();
    }
}

/// <summary>
/// The matcher RichTextKit asks for fallback faces: it answers with the faces of the engine that is laying
/// out on the asking thread, so two engines (two tests at once) never draw with each other's fonts.
/// </summary>
internal sealed class FallbackDispatch : ICharacterMatcher
{
    public static readonly FallbackDispatch Instance = new();

    [ThreadStatic]
    internal static BundledFallback? Current;

    public SKTypeface? MatchCharacter(string familyName, int weight, int width, SKFontStyleSlant slant, string[]? bcp47, int character) =>
        Current is { } faces
            ? faces.MatchCharacter(familyName, weight, width, slant, bcp47, character)
            : SKFontManager.Default.MatchCharacter(familyName, weight, width, slant, bcp47, character);
}
