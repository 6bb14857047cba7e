using System.Runtime.CompilerServices;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Support;

/// <summary>Colours and the font to draw the engine's scenes with (a game brings its own); the reference images are made with these.</summary>
public static class TestColors
{
    public static readonly BundledFont Font = new("Nunito", "fonts/Nunito-Regular", "fonts/Nunito-Bold",
    [
        new("fonts/NotoSans-Regular.ttf", "fonts/NotoSans-Bold.ttf"),
        new("fonts/NotoSansArabic-Regular.ttf", "fonts/NotoSansArabic-Bold.ttf"),
        new("fonts/NotoSansCJKSC-Regular.otf", "fonts/NotoSansCJKSC-Bold.otf", "zh-CHS"),
        new("fonts/NotoSansCJKTC-Regular.otf", "fonts/NotoSansCJKTC-Bold.otf", "zh-TW"),
        new("fonts/NotoSansCJKJP-Regular.otf", "fonts/NotoSansCJKJP-Bold.otf", "ja"),
        new("fonts/NotoSansCJKKR-Regular.otf", "fonts/NotoSansCJKKR-Bold.otf", "ko"),
    ]);

    // The toolkit's own text engine uses the same font in every engine test.
    [ModuleInitializer]
    internal static void UseFont() => UIConfig.Font = Font;

    /// <summary>A night-blue ground, top to bottom.</summary>
    public static readonly SKColor GroundTop = new(0x1E, 0x24, 0x52);
    public static readonly SKColor GroundBottom = new(0x2C, 0x3A, 0x78);

    /// <summary>The colour of a greyed block.</summary>
    public static readonly SKColor Grey = new(0x7D, 0x82, 0x96);

    /// <summary>Nine block colours.</summary>
    public static readonly SKColor[] BlockColors =
    [
        new(0xFF, 0x5A, 0x5F), new(0xFF, 0xC8, 0x3D), new(0xFF, 0x8A, 0x3D),
        new(0x3A, 0x86, 0xFF), new(0x3D, 0xDC, 0x84), new(0xFF, 0x5D, 0xA2),
        new(0x2B, 0x59, 0xC3), new(0x9B, 0x5D, 0xE5), new(0xE6, 0x39, 0x46),
    ];
}
