using BlockDuo.Engine.UI;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

/// <summary>
/// The labels of the shipped dialog buttons against what is drawn behind them, as WCAG 2 measures it: 4.5 for
/// text; no gloss band crosses a label.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    private readonly WndFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static double Luminance(SKColor c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.Red) + 0.7152 * Channel(c.Green) + 0.0722 * Channel(c.Blue);
    }

    public static double Ratio(SKColor a, SKColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData(1.0, 1.0, 1.0)]
    [InlineData(21.0, 0, 1)]
    public void The_ratio_is_the_one_wcag_defines(double expected, byte grey1, byte grey2)
    {
        SKColor a = new((byte)(grey1 * 255), (byte)(grey1 * 255), (byte)(grey1 * 255)), b = new((byte)(grey2 * 255), (byte)(grey2 * 255), (byte)(grey2 * 255));
        Assert.Equal(expected, Ratio(a, b), 2);
    }

    public static TheoryData<string, string, string?> Buttons() => new()
    {
        { "UtilsPkg", "GreenBtn", null },
        { "UtilsPkg", "BlueBtn", null },
        { "UtilsPkg", "LangBtn", null },
        { "UtilsPkg", "LangBtn", "button=1" },
        { "UtilsPkg", "DialogFrame", null },
        { "UtilsPkg", "LinkRow", null },
        { "UtilsPkg", "SwitchRow", null },
        { "UtilsPkg", "_TextLink", null },
        { "Falling", "_VideoBtn", null },
        { "Falling", "_SmallBtn", null },
        { "Falling", "_PlayPill", null },
        { "Falling", "_GiftBtn", null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_label_reads_against_its_ground_and_no_gloss_crosses_it(string pkg, string component, string? page)
    {
        UIPackage.AddPackage("UI/" + pkg);
        var c = Assert.IsAssignableFrom<GComponent>(UIPackage.CreateObject(pkg, component));
        if (page?.Split('=') is [var controller, var index]) c.GetController(controller)!.SelectedIndex = int.Parse(index);
        var title = Assert.IsAssignableFrom<GTextField>(c.GetChild("title"));
        var centre = new SKPoint(title.X + title.Width / 2, title.Y + title.Height / 2);
        // The band the glyphs take: the line's height round the middle.
        var glyphs = new SKRect(title.X, centre.Y - title.Style.Size * 0.5f, title.X + title.Width, centre.Y + title.Style.Size * 0.5f);

        // The ground is the last opaque shape under the label's middle (the card itself for a bare link).
        var grounds = new List<SKColor> { new(0xF6, 0xF7, 0xFB) };
        foreach (var child in c.Children.TakeWhile(o => o != title))
        {
            if (child is not GGraph { Visible: true } g) continue;
            var box = new SKRect(g.X, g.Y, g.X + g.Width, g.Y + g.Height);
            var fills = g.Gradient is { } grad ? new[] { grad.Top, grad.Bottom } : [g.Color];
            if (fills.All(f => f.Alpha == 255) && box.Contains(centre)) grounds = [.. fills];
            // A translucent white band is a gloss: it must stay clear of the label.
            else if (fills.All(f => f.Alpha < 255 && f.Red == 255 && f.Green == 255 && f.Blue == 255 && f.Alpha > 0))
                Assert.False(box.IntersectsWith(glyphs), $"{g.Name} crosses the label of {component}");
        }

        Assert.All(grounds, ground => Assert.True(Ratio(title.Style.Color, ground) >= 4.5,
            $"{component}: label {title.Style.Color} on {ground} is {Ratio(title.Style.Color, ground):0.00}"));
    }
}
