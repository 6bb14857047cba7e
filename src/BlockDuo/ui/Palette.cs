using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>The game's colours: the ground of every screen and the blocks.</summary>
public static class Palette
{
    /// <summary>The night-blue ground of every screen, top to bottom.</summary>
    public static readonly SKColor GroundTop = new(0x1E, 0x24, 0x52);
    public static readonly SKColor GroundBottom = new(0x2C, 0x3A, 0x78);

    /// <summary>The colour of a greyed block.</summary>
    public static readonly SKColor Grey = new(0x7D, 0x82, 0x96);

    /// <summary>Block colours by page, in page order.</summary>
    public static readonly SKColor[] BlockColors =
    [
        new(0xFF, 0x5A, 0x5F), new(0xFF, 0xC8, 0x3D), new(0xFF, 0x8A, 0x3D),
        new(0x3A, 0x86, 0xFF), new(0x3D, 0xDC, 0x84), new(0xFF, 0x5D, 0xA2),
        new(0x5B, 0x6C, 0xFF), new(0x9B, 0x5D, 0xE5), new(0xE6, 0x39, 0x46),
    ];
}
