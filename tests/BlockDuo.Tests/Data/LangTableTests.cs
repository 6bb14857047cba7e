/*
 * Checks the shipped language tables as data, without starting a game. Codes feeds each language
 * to the theories, and Load parses its table with the same Lang.Parse the game calls, sending
 * parser complaints to a sink. Since a key is itself the source text, the placeholders and tags
 * found in a key are what its translation must carry. The small helpers at the end find and
 * compare them, and have a theory of their own.
 */
using System.Text.RegularExpressions;
using BlockDuo.Data;
using BlockDuo.Engine.Host;

namespace BlockDuo.Tests.Data;

/// <summary>The shipped tables: complete, well-formed, and faithful to the placeholders and tags of their keys.</summary>
public partial class LangTableTests
{
    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var (code, _) in Lang.Languages) data.Add(code);
        return data;
    }

    /// <summary>
    /// Fails at once when the file is absent, so a null text never reaches the parser.
    /// </summary>
    private static Dictionary<string, string> Load(string code, MemorySink sink)
    {
        var path = Lang.Folder + code;
        var text = GameFixture.ShippedAssets().LoadText(path);
        Assert.True(text != null, $"{path} is not shipped");
        var log = new Logger();
        log.AddSink(sink);
        return Lang.Parse(text!, path, log);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_table_has_every_key_with_a_text_and_no_strays(string code)
    {
        var sink = new MemorySink();
        var reference = Load("zh-CHS", sink);
        var table = Load(code, sink);

        // The parser logs and skips bad lines, so without this check a malformed line would show
        // up merely as a missing key.
        Assert.Empty(sink.Lines);
        // Guards against an empty pass: with a nearly empty reference, few keys could be missing.
        Assert.True(reference.Count > 100, "the reference table looks truncated");
        var missing = reference.Keys.Where(k => !table.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t)).ToList();
        Assert.True(missing.Count == 0, $"{code} lacks: {string.Join(", ", missing)}");
        var strays = table.Keys.Except(reference.Keys).ToList();
        Assert.True(strays.Count == 0, $"{code} has keys the reference lacks: {string.Join(", ", strays)}");
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Translations_keep_placeholders_and_balanced_tags(string code)
    {
        var table = Load(code, new MemorySink());
        // Faults are gathered and reported together, so one run lists them all for a language.
        var faults = new List<string>();
        foreach (var (key, text) in table)
        {
            // Both lists are sorted, so a translation may reorder {0} and {1}, but dropping or
            // doubling one is a fault.
            if (!Placeholders(key).SequenceEqual(Placeholders(text))) faults.Add($"placeholders differ: {key} -> {text}");
            if (!TagsBalanced(text)) faults.Add($"tags unbalanced: {text}");
            // Tags are compared with their values, so a changed colour or size is a fault as well.
            if (!Tags(key).SequenceEqual(Tags(text))) faults.Add($"tags differ: {key} -> {text}");
            if (text.Contains(Lang.LargeSuffix, StringComparison.Ordinal)) faults.Add($"large marker shown: {key} -> {text}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Language_names_are_shown_as_they_call_themselves()
    {
        Assert.Equal(
            ["English", "简体中文", "繁體中文", "عربي", "Le français", "Deutsche", "bahasa Indonesia", "日本語", "한국어", "Português", "русский", "Espanol", "Tiếng Việt"],
            Lang.Languages.Select(l => l.Name));
        Assert.Equal(
            ["en", "zh-CHS", "zh-TW", "ar", "fr", "de", "id", "ja", "ko", "pt", "ru", "es", "vi"],
            Lang.Languages.Select(l => l.Code));
    }

    /// <summary>
    /// In the first three rows the other text must match in placeholders or is empty, which skips
    /// that comparison.
    /// </summary>
    [Theory]
    [InlineData("{0}x{1}", "{1}{0}", true)]
    [InlineData("[color=#ff0000]{0}[/color]", "[color=#ff0000]{0}[/color]", true)]
    [InlineData("[size=48][color=#ffd13c]a[/color][/size]", "", true)]
    [InlineData("[size=48][color=#ffd13c]a[/size][/color]", "", false)]
    [InlineData("[color=#fff]a", "", false)]
    [InlineData("a[/size]", "", false)]
    public void The_checks_themselves_catch_faults(string text, string other, bool balanced)
    {
        // The placeholder check compares sorted lists, so order may change but count may not.
        if (other.Length > 0) Assert.Equal(Placeholders(text), Placeholders(other));
        Assert.Equal(balanced, TagsBalanced(text));
    }

    private static List<string> Placeholders(string s) =>
        PlaceholderRx().Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    private static List<string> Tags(string s) =>
        TagRx().Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Tags must close in the reverse order of opening. For
    /// [size=48][color=#ffd13c]a[/size][/color] the stack holds size, color; the first closing tag
    /// is size but color is popped, so the result is false.
    /// </summary>
    private static bool TagsBalanced(string s)
    {
        var open = new Stack<string>();
        foreach (Match m in TagRx().Matches(s))
        {
            var closing = m.Groups[1].Value == "/";
            var name = m.Groups[2].Value;
            if (!closing) open.Push(name);
            else if (open.Count == 0 || open.Pop() != name) return false;
        }
        // A tag left on the stack was never closed, as in [color=#fff]a.
        return open.Count == 0;
    }

    /// <summary>
    /// Matches {0} and forms with alignment or format such as {0,5} or {0:N0}; braces without a
    /// leading number are ignored.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderRx();

    /// <summary>
    /// Group 1 is the slash of a closing tag or empty, group 2 the tag name. Other bracketed text,
    /// such as [大], is not taken for a tag.
    /// </summary>
    [GeneratedRegex(@"\[(/?)(color|size)(?:=[^\]]*)?\]")]
    private static partial Regex TagRx();
}
