using BlockDuo.Engine.Host;
using SkiaSharp;
using Topten.RichTextKit;

namespace BlockDuo.Engine.Render;

/// <summary>
/// Lays out text with the bundled display font first, then the bundled fallback faces (Latin and
/// Cyrillic, Arabic, and one CJK face per language), then the system's fonts, character by character
/// (shaping, bidi and line breaking by RichTextKit). Layouts are cached by (text, style, maxWidth).
/// Use from one thread (the frame thread).
/// </summary>
public sealed class TextEngine
{
    /// <summary>The family name the bundled font answers to (and the one a null TextStyle.Font means).</summary>
    public const string BundledFamily = "Nunito";
    public const int DefaultCapacity = 4096;

    internal const string RegularPath = "fonts/Nunito-Regular";
    internal const string BoldPath = "fonts/Nunito-Bold";

    private readonly Logger _log;
    private readonly GameFontMapper _mapper;
    private readonly BundledFallback _fallback;
    private readonly HashSet<int> _reportedMissing = new();
    private readonly int _capacity;
    private readonly Dictionary<LayoutKey, LinkedListNode<(LayoutKey Key, TextLayout Layout)>> _cache = new();
    private readonly LinkedList<(LayoutKey Key, TextLayout Layout)> _lru = new();

    public TextEngine(IResources resources, Logger log) : this(resources, log, DefaultCapacity) { }

    public TextEngine(IResources resources, Logger log, int capacity)
    {
        _log = log;
        _capacity = Math.Max(1, capacity);
        var regular = LoadTypeface(resources, RegularPath);
        var bold = LoadTypeface(resources, BoldPath);
        _mapper = new GameFontMapper(regular ?? bold, bold ?? regular);
        _fallback = BundledFallback.Load(resources, log);
        // RichTextKit asks one process-wide matcher for fallback faces.
        FontFallback.CharacterMatcher = _fallback;
    }

    /// <summary>
    /// The language whose glyph forms CJK characters take ("ja", "ko", "zh-TW", else simplified Chinese).
    /// Changing it drops the cached layouts.
    /// </summary>
    public string Language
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

    public void Clear()
    {
        _cache.Clear();
        _lru.Clear();
    }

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
            FontFallback.CharacterMatcher = _fallback;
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

/// <summary>The bundled faces for the game's family; anything else by name from the system.</summary>
internal sealed class GameFontMapper : FontMapper
{
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly Dictionary<(string, int, bool), SKTypeface> _system = new();

    public GameFontMapper(SKTypeface? regular, SKTypeface? bold)
    {
        HasBundled = regular != null;
        _regular = regular ?? SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Normal) ?? SKTypeface.Default;
        _bold = bold ?? SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Bold) ?? _regular;
    }

    public bool HasBundled { get; }

    public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants)
    {
        var family = style.FontFamily;
        if (string.IsNullOrEmpty(family) || string.Equals(family, TextEngine.BundledFamily, StringComparison.OrdinalIgnoreCase))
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
/// The fonts shipped for the scripts the display font lacks, tried in order before the system's: a
/// machine without CJK or Arabic fonts still draws every language. CJK faces are ordered by language,
/// since one character takes different forms in Japanese, Korean and the two Chinese scripts.
/// </summary>
internal sealed class BundledFallback : ICharacterMatcher
{
    private static readonly string[] Cjk = ["SC", "TC", "JP", "KR"];

    private readonly SKTypeface[] _regular;
    private readonly SKTypeface[] _bold;
    // Index into the face arrays per CJK tag (-1 when missing), and the other faces in order.
    private readonly Dictionary<string, int> _cjk = new(StringComparer.Ordinal);
    private readonly int[] _others;
    private int[] _order;
    private readonly Dictionary<(int Char, bool Bold), SKTypeface?> _cache = new();

    private BundledFallback(List<(string Tag, SKTypeface Regular, SKTypeface Bold)> faces)
    {
        _regular = faces.Select(f => f.Regular).ToArray();
        _bold = faces.Select(f => f.Bold).ToArray();
        for (var i = 0; i < faces.Count; i++)
            if (Cjk.Contains(faces[i].Tag)) _cjk[faces[i].Tag] = i;
        _others = Enumerable.Range(0, faces.Count).Where(i => !Cjk.Contains(faces[i].Tag)).ToArray();
        _order = Order("SC");
    }

    public string Language { get; private set; } = "zh-CHS";
    public int Count => _regular.Length;

    public static BundledFallback Load(IResources resources, Logger log)
    {
        var faces = new List<(string, SKTypeface, SKTypeface)>();
        foreach (var (tag, file) in new[] { ("Latin", "NotoSans"), ("Arabic", "NotoSansArabic") }
                     .Concat(Cjk.Select(t => (t, "NotoSansCJK" + t))))
        {
            var ext = tag.Length == 2 ? ".otf" : ".ttf";
            var regular = TextEngine.LoadFace(resources, $"fonts/{file}-Regular{ext}");
            var bold = TextEngine.LoadFace(resources, $"fonts/{file}-Bold{ext}") ?? regular;
            if (regular == null || bold == null)
            {
                log.WarnOnce($"font fonts/{file}-Regular{ext} is missing; its scripts fall back to the system's fonts");
                continue;
            }
            faces.Add((tag, regular, bold));
        }
        return new BundledFallback(faces);
    }

    /// <summary>True when the order of faces changed.</summary>
    public bool SetLanguage(string? code)
    {
        code ??= "zh-CHS";
        if (code == Language) return false;
        Language = code;
        var first = code switch { "ja" => "JP", "ko" => "KR", "zh-TW" => "TC", _ => "SC" };
        var order = Order(first);
        var changed = !order.SequenceEqual(_order);
        _order = order;
        if (changed) _cache.Clear();
        return changed;
    }

    private int[] Order(string firstCjk) =>
        _others.Concat(new[] { firstCjk }.Concat(Cjk.Where(t => t != firstCjk))
            .Where(_cjk.ContainsKey).Select(t => _cjk[t])).ToArray();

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
}
