/*
 * Checks the inline markup for colour and size: Ubb.Parse splits a text into runs with an optional
 * colour and size, and TextEngine.StripUbb returns the text without its tags. Both keep a tag's
 * characters unless it has a valid value and a properly nested partner. Describe turns a list of
 * runs into one string, so a single comparison covers text, styles and order.
 */
using BlockDuo.Engine.Render;

namespace BlockDuo.Engine.Tests.Render;

public class UbbTests
{
    // Each run as text|colour|size, colour as aarrggbb and '-' where the style's own applies.
    [Theory]
    [InlineData("plain", "plain|-|-")]
    [InlineData("a[color=#ff0000]b[/color]c", "a|-|-;b|ffff0000|-;c|-|-")]
    [InlineData("[size=40][color=#00ff00]x[/color][/size]", "x|ff00ff00|40")]
    [InlineData("[color=#80102030]a[size=20]b[/size]c[/color]", "a|80102030|-;b|80102030|20;c|80102030|-")]
    [InlineData("[color=#ff0000]a[color=#0000ff]b[/color]c[/color]", "a|ffff0000|-;b|ff0000ff|-;c|ffff0000|-")]
    [InlineData("[COLOR=#FF0000]up[/Color]", "up|ffff0000|-")]
    [InlineData("[size=12.5]half[/size]", "half|-|12.5")]
    public void Parse_gives_runs_with_nested_colours_and_sizes(string text, string expected)
    {
        Assert.Equal(expected, Describe(Ubb.Parse(text)));
    }

    // A tag that is broken in any way stays in the text exactly as written.
    [Theory]
    [InlineData("[color=#ff0000]never closed")]
    [InlineData("closed [/color] without open")]
    [InlineData("[color=red]name[/color]")]
    [InlineData("[color=#12345]short[/color]")]
    [InlineData("[size=big]x[/size]")]
    [InlineData("[size=-4]x[/size]")]
    [InlineData("[size=0]x[/size]")]
    [InlineData("[b]bold[/b]")]
    [InlineData("[color=#ff0000 unterminated")]
    [InlineData("[[]]")]
    [InlineData("]][[")]
    public void Malformed_tags_are_plain_text(string text)
    {
        var runs = Ubb.Parse(text);
        // Joining the runs leaves open how many pieces the parser makes; only the full text and
        // the absence of styles are required.
        Assert.Equal(text, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Null(r.Color));
        Assert.All(runs, r => Assert.Null(r.Size));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("no tags", "no tags")]
    [InlineData("Best [size=44][color=#F0A500]12,480[/color][/size]!", "Best 12,480!")]
    [InlineData("[color=#ff0000]open [size=30]inner[/size]", "[color=#ff0000]open inner")]
    // Crossed tags: only the properly nested pair is a tag.
    [InlineData("[color=#ff0000][size=30]x[/color][/size]", "[color=#ff0000]x[/color]")]
    [InlineData("[size=30]a[/size][/size]", "a[/size]")]
    public void Strip_removes_only_well_formed_tags(string text, string expected)
    {
        Assert.Equal(expected, TextEngine.StripUbb(text));
    }

    [Fact]
    public void Crossed_tags_keep_the_matched_pair_styled()
    {
        // The size pair encloses "x[/color]", so that whole piece gets size 30, while both colour
        // tags stay as text and set no colour.
        Assert.Equal("[color=#ff0000]|-|-;x[/color]|-|30", Describe(Ubb.Parse("[color=#ff0000][size=30]x[/color][/size]")));
    }

    /// <summary>
    /// The cast to uint gives the colour as aarrggbb, padded to eight lowercase digits. The
    /// invariant culture keeps 12.5 written with a point whatever the machine's locale.
    /// </summary>
    private static string Describe(List<UbbRun> runs) => string.Join(";", runs.Select(r =>
        $"{r.Text}|{(r.Color is { } c ? ((uint)c).ToString("x8") : "-")}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}"));
}
