using SkiaSharp;

namespace BlockDuo.Engine.Render;

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>How a text looks. Immutable with value equality: it is part of the layout cache key.</summary>
public sealed record TextStyle
{
    /// <summary>Family name; null = the game's bundled font.</summary>
    public string? Font { get; init; }
    /// <summary>Design units.</summary>
    public float Size { get; init; } = 32;
    public SKColor Color { get; init; } = new SKColor(0x2B, 0x2F, 0x4A);
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Left;
    public VerticalAlign VAlign { get; init; } = VerticalAlign.Top;
    /// <summary>Multiplier of the natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    public float LetterSpacing { get; init; }
    /// <summary>Outline colour; StrokeWidth 0 = no outline.</summary>
    public SKColor StrokeColor { get; init; }
    /// <summary>Thickness of the outline outside the glyphs, in design units.</summary>
    public float StrokeWidth { get; init; }
    /// <summary>Alpha 0 = no shadow.</summary>
    public SKColor ShadowColor { get; init; }
    public SKPoint ShadowOffset { get; init; }
    /// <summary>Interpret [color=#rrggbb]..[/color] and [size=N]..[/size], nested.</summary>
    public bool Ubb { get; init; }
    /// <summary>One line: never wrapped; cut with an ellipsis when maxWidth is set and the text is longer.</summary>
    public bool SingleLine { get; init; }
}
