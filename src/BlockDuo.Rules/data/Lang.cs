using System.Globalization;
using System.Text;
using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Data;

/// <summary>
/// Translated texts. Every shown text is stored in the code as its Chinese original, which is the key
/// into the table of the current language under "cfg/locales/".
/// </summary>
public static class Lang
{
    public const string StoreKey = "lge";
    public const string Folder = "cfg/locales/";
    public const string DefaultCode = "en";
    public const string MissingPrefix = "没查到：";
    /// <summary>Marks the large variant of a text; it falls back to the plain text's translation.</summary>
    public const string LargeSuffix = "[大]";

    /// <summary>The languages in the order of the language window, each under its own name.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> Languages =
    [
        ("en", "English"),
        ("zh-CHS", "简体中文"),
        ("zh-TW", "繁體中文"),
        ("ar", "عربي"),
        ("fr", "Le français"),
        ("de", "Deutsche"),
        ("id", "bahasa Indonesia"),
        ("ja", "日本語"),
        ("ko", "한국어"),
        ("pt", "Português"),
        ("ru", "русский"),
        ("es", "Espanol"),
        ("vi", "Tiếng Việt"),
    ];

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _table;

    public static string Current { get; private set; } = DefaultCode;

    /// <summary>True when the current language reads right to left.</summary>
    public static bool IsRightToLeft => Current == "ar";

    /// <summary>The own name of a language code, or the code itself when it is not one of ours.</summary>
    public static string NameOf(string code)
    {
        foreach (var (c, name) in Languages)
            if (c == code) return name;
        return code;
    }

    /// <summary>True for a language's own name: it reads the same in every language, so it is never looked up.</summary>
    public static bool IsLanguageName(string text)
    {
        foreach (var (_, name) in Languages)
            if (name == text) return true;
        return false;
    }

    /// <summary>The translation of <paramref name="key"/>; the key itself when the table has none.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        if (_table == null && !Platform.HasHost) return key; // nothing to read tables from yet
        var table = _table ??= Table(Current);
        if (table.TryGetValue(key, out var text)) return text;
        if (ReportedMissing.Add(key)) Platform.Log.Warn(MissingPrefix + key);
        // A large variant without its own entry still reads right in the plain wording.
        if (key.EndsWith(LargeSuffix, StringComparison.Ordinal) &&
            table.TryGetValue(key[..^LargeSuffix.Length], out var plain))
            return plain;
        return key;
    }

    /// <summary>The translated format filled with <paramref name="args"/>; on a bad format the unfilled text.</summary>
    public static string Format(string key, params object?[] args)
    {
        var format = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            Platform.Log.Error($"bad translated format for {key} ({Current}): {format} ({e.Message})");
            return format;
        }
    }

    /// <summary>
    /// The first language of a run: the command line's, else the stored choice, else the device's,
    /// else English. Nothing is stored: only the player's own choice is kept.
    /// </summary>
    public static string Init(string? commandLineCode)
    {
        var wanted = !string.IsNullOrWhiteSpace(commandLineCode) ? commandLineCode : PlayerPrefsMgr.GetString(StoreKey);
        string code;
        if (!string.IsNullOrWhiteSpace(wanted))
        {
            code = Resolve(wanted) ?? DefaultCode;
        }
        else
        {
            // The one place the machine's language counts: the first start, before the player chose.
#pragma warning disable RS0030
            code = FromCulture(CultureInfo.CurrentUICulture) ?? DefaultCode;
#pragma warning restore RS0030
        }
        Use(code);
        var from = !string.IsNullOrWhiteSpace(commandLineCode) ? "--lang" : !string.IsNullOrWhiteSpace(wanted) ? "stored" : "the system";
        Platform.Log.Info($"language: {code} (from {from})");
        return code;
    }

    /// <summary>The player's choice: switches, keeps it under "lge" and has every open window re-apply its texts.</summary>
    public static void SetLanguage(string code)
    {
        var resolved = Resolve(code) ?? DefaultCode;
        Use(resolved);
        _table = Table(resolved);
        PlayerPrefsMgr.SetString(StoreKey, resolved);
        MsgCenter.Send(MsgID.ChangeLge);
    }

    /// <summary>One of our codes for a code as typed or stored (any case, or a culture name); null with a log line when none fits.</summary>
    public static string? Resolve(string code)
    {
        var trimmed = code.Trim();
        foreach (var (c, _) in Languages)
            if (string.Equals(c, trimmed, StringComparison.OrdinalIgnoreCase)) return c;
        string? fromCulture = null;
        try
        {
            fromCulture = FromCulture(CultureInfo.GetCultureInfo(trimmed));
        }
        catch (CultureNotFoundException)
        {
            // not a culture name either
        }
        if (fromCulture == null) Platform.Log.Warn($"unknown language code \"{code}\", using {DefaultCode}");
        return fromCulture;
    }

    /// <summary>Our code for a device culture, or null when we do not translate into its language.</summary>
    public static string? FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.Length == 0) return null;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            return IsTraditional(culture) ? "zh-TW" : "zh-CHS";
        }
        var two = culture.TwoLetterISOLanguageName;
        foreach (var (c, _) in Languages)
            if (c == two) return c;
        return null;
    }

    private static bool IsTraditional(CultureInfo culture)
    {
        // Walk up the parents: "zh-HK" has "zh-Hant" above it, "zh-CN" has "zh-Hans".
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT":
                    return true;
                case "zh-Hans" or "zh-CN" or "zh-SG" or "zh-CHS":
                    return false;
            }
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return false;
    }

    /// <summary>Hears every switch of language, the first included (the views pick the glyph forms of CJK text by it).</summary>
    public static Action<string>? Switched { get; set; }

    private static void Use(string code)
    {
        Current = code;
        _table = null; // loaded on the first look-up
        Switched?.Invoke(code);
    }

    private static Dictionary<string, string> Table(string code)
    {
        if (Tables.TryGetValue(code, out var table)) return table;
        var path = Folder + code;
        var text = Platform.Host.Resources.LoadText(path);
        if (text == null)
        {
            Platform.Log.Error($"translation table {path} is missing; texts show their keys");
            table = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        else
        {
            table = Parse(text, path, Platform.Log);
        }
        Tables[code] = table;
        return table;
    }

    /// <summary>
    /// Reads a table: UTF-8 lines "key TAB text"; '#' starts a comment line; blank lines are skipped;
    /// in key and text "\n" is a line break, "\t" a tab, "\\" a backslash and "\uXXXX" that character.
    /// A malformed line is logged with its file and line number and skipped.
    /// </summary>
    public static Dictionary<string, string> Parse(string text, string file, Logger log)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            string? error = null;
            string? key = null, value = null;
            if (tab < 0) error = "no tab between key and text";
            else if (line.IndexOf('\t', tab + 1) >= 0) error = "more than one tab";
            else if ((key = Unescape(line[..tab])) == null || (value = Unescape(line[(tab + 1)..])) == null)
                error = "bad escape";
            else if (key.Length == 0) error = "empty key";
            else if (value.Trim().Length == 0) error = "empty text";
            else if (table.ContainsKey(key)) error = "key given twice, the first one stays";
            if (error != null)
            {
                log.Error($"{file} line {lineNo.ToString(CultureInfo.InvariantCulture)}: {error}; line skipped");
                continue;
            }
            table[key!] = value!;
        }
        return table;
    }

    private static string? Unescape(string s)
    {
        if (s.IndexOf('\\', StringComparison.Ordinal) < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            if (ch != '\\')
            {
                sb.Append(ch);
                continue;
            }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                case 'u' when i + 4 < s.Length &&
                              int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var cp):
                    sb.Append((char)cp);
                    i += 4;
                    break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    /// <summary>Forgets tables, choice and reported keys (tests start every run from scratch).</summary>
    internal static void ResetForTests()
    {
        Tables.Clear();
        ReportedMissing.Clear();
        _table = null;
        Current = DefaultCode;
        Switched = null;
    }
}
