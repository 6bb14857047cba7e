/*
 * Pins how a text field's size, drawn font size and text version react to its text and style, one
 * auto-size mode per test. The tests read the measurements straight after setting a property, with
 * no frame stepped in between, so layout has to be up to date whenever it is read.
 */
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class TextFieldTests : UITestBase
{
    [Fact]
    public void Auto_size_both_takes_the_measured_size_and_follows_the_text()
    {
        // AutoSize is left unset here, so the test also fixes taking the measured size in both
        // directions as the default.
        var t = new GTextField { FontSize = 40 };
        t.Text = "Score";
        var v = t.TextVersion;
        Assert.Equal(t.TextWidth, t.Width);
        Assert.Equal(t.TextHeight, t.Height);
        var w = t.Width;
        t.Text = "Score 1000";
        Assert.True(t.Width > w);
        Assert.True(t.TextVersion > v);
    }

    [Fact]
    public void Auto_size_height_wraps_at_the_width()
    {
        var t = new GTextField { AutoSize = AutoSizeType.Height, FontSize = 32 };
        // The width is set before the text because in this mode it is an input: only the height
        // follows the text.
        t.Width = 200;
        t.Text = "one line";
        var oneLine = t.Height;
        // Sixty letters without a space, so wrapping has to break inside a word to keep the width
        // at 200.
        t.Text = new string('x', 60);
        Assert.Equal(200, t.Width);
        Assert.True(t.Layout.LineCount > 1);
        Assert.True(t.Height > oneLine);
    }

    [Fact]
    public void Shrink_makes_the_font_smaller_until_the_text_fits_the_box()
    {
        var t = new GTextField { AutoSize = AutoSizeType.Shrink, FontSize = 40, SingleLine = true };
        t.SetSize(200, 60);
        t.Text = "short";
        Assert.Equal(40, t.DrawStyle.Size);
        t.Text = "a much longer title than fits";
        Assert.True(t.DrawStyle.Size < 40);
        // Half a unit of slack is allowed over the box width of 200. FontSize keeps the requested
        // 40, and only DrawStyle carries the reduced size.
        Assert.True(t.TextWidth <= 200.5f);
        Assert.Equal(40, t.FontSize);
    }

    [Fact]
    public void Rich_text_measures_without_its_tags()
    {
        var rich = new GRichTextField { FontSize = 32 };
        // The size tag repeats the field's own font size, otherwise the width could not equal that
        // of the plain field.
        rich.Text = "[size=32][color=#ffd13c]100[/color][/size]";
        var plain = new GTextField { FontSize = 32, Text = "100" };
        Assert.Equal("100", rich.PlainText);
        Assert.Equal(plain.Width, rich.Width);
        Assert.True(rich.Style.Ubb);
    }

    [Fact]
    public void Style_changes_bump_the_text_version_and_equal_styles_do_not()
    {
        var t = new GTextField { Text = "x" };
        var v = t.TextVersion;
        // A copy with nothing changed: the setter has to compare styles by value, or this
        // assignment would bump the version.
        t.Style = t.Style with { };
        Assert.Equal(v, t.TextVersion);
        t.Align = TextAlign.Center;
        Assert.True(t.TextVersion > v);
    }
}
