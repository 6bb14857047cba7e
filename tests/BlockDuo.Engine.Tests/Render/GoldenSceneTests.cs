/*
 * Renders three sample screens without a window and holds them to stored images, so a change in
 * the look of blocks, buttons or text shows up as a failing test. A scene name from Scenes goes to
 * GoldenScenes.Render, which picks the canvas size and the drawing method, and the same name then
 * identifies the reference image. A second test renders each scene twice and compares the bytes,
 * since a picture that varies between runs could not be held to a reference. The drawing methods
 * place things by fixed coordinates and paint back to front, so changing a number or the order
 * changes the picture.
 */
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Render;

/// <summary>The shared look rendered headless and held against reference images.</summary>
public class GoldenSceneTests
{
    /// <summary>
    /// Each name must have a case in GoldenScenes.Render, which throws for others, and serves as
    /// the golden image's name too.
    /// </summary>
    public static TheoryData<string> Scenes => new() { "blocks", "buttons", "text-panel" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_matches_its_golden_image(string name)
    {
        using var bitmap = GoldenScenes.Render(name);
        GoldenImage.AssertMatches(bitmap, name);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_renders_byte_identical_twice(string name)
    {
        using var first = GoldenScenes.Render(name);
        using var second = GoldenScenes.Render(name);
        // Exact equality, with no tolerance: one differing channel in one pixel fails.
        Assert.Equal(first.Bytes, second.Bytes);
    }
}

/// <summary>Sample screens that show each helper the way the game uses it.</summary>
internal static class GoldenScenes
{
    private static readonly SKColor Ink = new(0x2B, 0x2F, 0x4A);
    private static readonly SKColor Secondary = new(0x6B, 0x70, 0x93);
    private static readonly SKColor Panel = new(0xF6, 0xF7, 0xFB);
    private static readonly SKColor Well = new(0x16, 0x1B, 0x3D);
    private static readonly SKColor Cell = new(0x23, 0x2A, 0x5A);

    /// <summary>
    /// The caller disposes the bitmap. The log that comes with the engines is dropped, so a missing
    /// icon shows up only as a change in the picture.
    /// </summary>
    public static SKBitmap Render(string name)
    {
        var (text, images, _) = RenderKit.Engines();
        return name switch
        {
            "blocks" => RenderKit.Render(640, 360, c => Blocks(c, text)),
            "buttons" => RenderKit.Render(640, 420, c => Buttons(c, text, images)),
            "text-panel" => RenderKit.Render(640, 840, c => TextPanel(c, text)),
            _ => throw new ArgumentException(name),
        };
    }

    private static void Blocks(SKCanvas c, TextEngine text)
    {
        var full = new SKRect(0, 0, 640, 360);
        RenderKit.Background(c, full);
        var well = new SKRect(24, 24, 616, 336);
        // Drawn before the well, which then covers all but the soft edge, shifted down by 6.
        Draw.Shadow(c, well, 24, 0, 6, 16, new SKColor(0x0B, 0x0E, 0x24, 120));
        using var paint = new SKPaint { IsAntialias = true, Color = Well };
        Draw.RoundRect(c, well, 24, paint);

        const float size = 84, gap = 12;
        // Six cells and five gaps take 6 x 84 + 5 x 12 = 564 of the well's 592, leaving 14 on each
        // side, so the first cell starts at x = 38.
        var left = well.Left + (well.Width - (6 * size + 5 * gap)) / 2;
        var top = well.Top + 40;
        // The well is already painted, so its paint can be recoloured and reused for the cells.
        paint.Color = Cell;
        var label = new TextStyle { Size = 18, Bold = true, Color = new SKColor(0xB8, 0xC0, 0xE8), Align = TextAlign.Center };
        for (var i = 0; i < 12; i++)
        {
            // Column is i % 6 and row is i / 6. For i = 7 that gives x = 38 + 96 = 134 and y = 64
            // + 124 = 188; the extra 28 per row makes room for the caption.
            var x = left + i % 6 * (size + gap);
            var y = top + i / 6 * (size + gap + 28);
            var rect = new SKRect(x, y, x + size, y + size);
            // The empty cell goes under each block, so it shows through the ghost and between the
            // small blocks.
            Draw.RoundRect(c, rect, 12, paint);
            string caption;
            if (i < 9)
            {
                Draw.Block(c, rect, TestColors.BlockColors[i]);
                caption = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (i == 9)
            {
                Draw.Block(c, rect, TestColors.Grey);
                caption = "grey";
            }
            else if (i == 10)
            {
                Draw.Block(c, rect, TestColors.BlockColors[3], 0.6f);
                caption = "ghost";
            }
            else
            {
                // Small blocks keep their proportions: a 2 x 2 piece of quarter-size cells.
                var half = (size - 6) / 2;
                // Each small block is (84 - 6) / 2 = 39 wide, so two and the gap of 6 fill the
                // cell exactly. The last, at the lower right, takes another colour.
                for (var k = 0; k < 4; k++)
                {
                    var sx = x + k % 2 * (half + 6);
                    var sy = y + k / 2 * (half + 6);
                    Draw.Block(c, new SKRect(sx, sy, sx + half, sy + half), TestColors.BlockColors[k == 3 ? 7 : 5]);
                }
                caption = "small";
            }
            // The caption strip starts 4 below the cell and is 22 high, which fits in the 40
            // between the rows.
            text.Layout(caption, label, 0).Draw(c, new SKRect(x, y + size + 4, x + size, y + size + 26));
        }
    }

    private static void Buttons(SKCanvas c, TextEngine text, ImageCache images)
    {
        RenderKit.Background(c, new SKRect(0, 0, 640, 420));
        var label = new TextStyle
        {
            Size = 40,
            Bold = true,
            Color = SKColors.White,
            Align = TextAlign.Center,
            VAlign = VerticalAlign.Middle,
            ShadowColor = new SKColor(0, 0, 0, 60),
            ShadowOffset = new SKPoint(0, 2)
        };
        var green = (new SKColor(0x43, 0xD1, 0x7A), new SKColor(0x22, 0xA9, 0x5A), new SKColor(0x17, 0x80, 0x43));
        var blue = (new SKColor(0x4D, 0xA3, 0xFF), new SKColor(0x2D, 0x6F, 0xE0), new SKColor(0x1F, 0x4F, 0xB0));

        // Draws a button with its icon and caption centred as one group on the visible face.
        void LabelledButton(SKRect r, (SKColor, SKColor, SKColor) col, bool pressed, string icon, string caption)
        {
            Draw.Button(c, r, col.Item1, col.Item2, col.Item3, 28, pressed);
            // A pressed face loses the lip's height at the top, a raised one at the bottom, so the
            // icon and caption move down together with the face.
            var face = pressed ? new SKRect(r.Left, r.Top + Draw.ButtonLip, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Right, r.Bottom - Draw.ButtonLip);
            var layout = text.Layout(caption, label, 0);
            var iconSize = 44f;
            // The group is icon, gap of 14 and measured text. A caption 82 wide gives 140, so the
            // icon starts 70 left of the middle.
            var total = iconSize + 14 + layout.Width;
            var x = face.MidX - total / 2;
            // A missing icon is skipped but its space stays reserved, so the caption does not
            // move.
            images.Get("art/icons/" + icon)?.Draw(c, new SKRect(x, face.MidY - iconSize / 2, x + iconSize, face.MidY + iconSize / 2), null);
            // Taking 2 off the bottom lifts the vertically centred caption by 1.
            layout.Draw(c, new SKRect(x + iconSize + 14, face.Top, x + total, face.Bottom - 2));
        }

        LabelledButton(new SKRect(40, 36, 320, 130), green, false, "play", "Play");
        // Same colours and caption as the button before it, so the pair shows raised against
        // pressed.
        LabelledButton(new SKRect(340, 36, 600, 130), green, true, "play", "Play");
        LabelledButton(new SKRect(40, 156, 320, 250), blue, false, "home", "Home");

        // A coin chip: a small pill with the coin icon and a tabular counter.
        using var chipPaint = new SKPaint { IsAntialias = true, Color = new SKColor(0x0B, 0x0E, 0x24, 110) };
        // The chip is 66 high, so the radius of 33 turns its ends into half circles.
        var chip = new SKRect(360, 170, 600, 236);
        Draw.RoundRect(c, chip, 33, chipPaint);
        images.Get("art/icons/coin")?.Draw(c, new SKRect(chip.Left + 8, chip.Top + 8, chip.Left + 58, chip.Bottom - 8), null);
        text.Layout("12,480", new TextStyle
        {
            Size = 36,
            Bold = true,
            Color = new SKColor(0xFF, 0xD1, 0x3C),
            Align = TextAlign.Right,
            VAlign = VerticalAlign.Middle
        }, 0).Draw(c, new SKRect(chip.Left + 60, chip.Top, chip.Right - 24, chip.Bottom));

        // Round icon buttons for the rest of the set.
        string[] icons = ["pause", "replay", "sound-on", "sound-off", "music", "vibration", "undo", "hint", "star"];
        using var gray = new SKPaint { ColorFilter = Draw.Grayscale };
        // Nine buttons, 60 wide at a pitch of 66, reach from x = 29 to 617 on the 640 canvas.
        for (var i = 0; i < icons.Length; i++)
        {
            var x = 29 + i * 66f;
            var r = new SKRect(x, 290, x + 60, 356);
            // The last icon stands for the locked state: grey button colours, the icon drawn
            // through the grayscale filter and a lock on top.
            var locked = i == icons.Length - 1;
            if (locked) Draw.Button(c, r, new SKColor(0xA4, 0xA9, 0xBC), TestColors.Grey, new SKColor(0x5E, 0x63, 0x78), 30, false);
            else Draw.Button(c, r, blue.Item1, blue.Item2, blue.Item3, 30, false);
            images.Get("art/icons/" + icons[i])?.Draw(c, new SKRect(x + 11, 296, x + 49, 334), locked ? gray : null);
        }
        // Placed by hand over the last button, which spans x from 557 to 617; it must move if the
        // row above does. Drawn last so that it lies on top of the star.
        images.Get("art/icons/lock")?.Draw(c, new SKRect(578, 322, 602, 346), null);
        text.Layout("Tap a button: it sinks onto its lip.", new TextStyle { Size = 24, Color = new SKColor(0xB8, 0xC0, 0xE8), Align = TextAlign.Center }, 0)
            .Draw(c, new SKRect(0, 372, 640, 410));
    }

    private static void TextPanel(SKCanvas c, TextEngine text)
    {
        RenderKit.Background(c, new SKRect(0, 0, 640, 840));
        var card = new SKRect(20, 24, 620, 816);
        Draw.Shadow(c, card, 36, 0, 8, 24, new SKColor(0x0B, 0x0E, 0x24, 140));
        using var paint = new SKPaint { IsAntialias = true, Color = Panel };
        Draw.RoundRect(c, card, 36, paint);

        // The ribbon starts 4 above the card's edge and is painted after the card, so it overlaps
        // it.
        var ribbon = new SKRect(card.Left + 80, card.Top - 4, card.Right - 80, card.Top + 84);
        Draw.Button(c, ribbon, new SKColor(0x4D, 0xA3, 0xFF), new SKColor(0x2D, 0x6F, 0xE0), new SKColor(0x1F, 0x4F, 0xB0), 28, false);
        text.Layout("Language", new TextStyle
        {
            Size = 56,
            Bold = true,
            Color = SKColors.White,
            Align = TextAlign.Center,
            VAlign = VerticalAlign.Middle,
            StrokeColor = new SKColor(0x1F, 0x4F, 0xB0),
            StrokeWidth = 3
        }, 0)
            .Draw(c, new SKRect(ribbon.Left, ribbon.Top, ribbon.Right, ribbon.Bottom - Draw.ButtonLip));

        var body = new TextStyle { Size = 32, Color = Ink };
        var small = new TextStyle { Size = 24, Color = Secondary };
        (string Name, string Line)[] rows =
        [
            ("English", "Clear rows and columns to score."),
            ("简体中文", "消除整行或整列即可得分。"),
            ("العربية", "امسح الصفوف والأعمدة لتسجيل النقاط."),
            ("한국어", "줄을 지워서 점수를 얻으세요."),
            ("Tiếng Việt", "Xóa hàng và cột để ghi điểm."),
            ("русский", "Очищайте ряды и столбцы ради очков."),
        ];
        // The ribbon ends at card.Top + 84, so the first row starts 24 below it.
        var y = card.Top + 108;
        // Only the left and right edges and the width of 520 are used; each row supplies its own
        // top and bottom.
        var inner = new SKRect(card.Left + 40, 0, card.Right - 40, 0);
        using var rule = new SKPaint { IsAntialias = true, Color = new SKColor(0xE3, 0xE6, 0xF0), StrokeWidth = 2 };
        foreach (var (name, line) in rows)
        {
            // Compared with the row's name as text, so both literals must stay identical or the
            // Arabic row falls back to the left.
            var rtl = name == "العربية";
            var nameLayout = text.Layout(name, body with { Bold = true, Align = rtl ? TextAlign.Right : TextAlign.Left }, inner.Width);
            nameLayout.Draw(c, new SKRect(inner.Left, y, inner.Right, y + nameLayout.Height));
            // Advances by the measured height, so scripts with taller lines or text that wraps
            // push the later rows down instead of overlapping them.
            y += nameLayout.Height;
            var lineLayout = text.Layout(line, small with { Align = rtl ? TextAlign.Right : TextAlign.Left }, inner.Width);
            lineLayout.Draw(c, new SKRect(inner.Left, y, inner.Right, y + lineLayout.Height));
            y += lineLayout.Height + 12;
            c.DrawLine(inner.Left, y, inner.Right, y, rule);
            y += 12;
        }

        // The only line with markup, hence Ubb in its style. The size tag is nested in the colour
        // tag, so the number takes both, and the text after the closing tags returns to the body
        // style.
        var rich = text.Layout("Best [color=#F0A500][size=44]12,480[/size][/color] · today [color=#22A95A]+360[/color]",
            body with { Ubb = true, Bold = true, Align = TextAlign.Center, VAlign = VerticalAlign.Middle }, inner.Width);
        // Centred in whatever height the rows leave above the card's lower margin.
        rich.Draw(c, new SKRect(inner.Left, y, inner.Right, card.Bottom - 12));
    }
}
