/*
 * Pins the edge of GoldenImage.Compare's tolerance: a channel off by 3 counts as equal, one off by
 * 4 as different, in either direction.
 */
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Support;

public class GoldenImageTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 2)]
    [InlineData(-4, 2)]
    public void Compare_counts_only_channels_off_by_more_than_three(int delta, int expected)
    {
        using var a = new SKBitmap(4, 1, SKColorType.Rgba8888, SKAlphaType.Premul);
        a.Erase(new SKColor(100, 100, 100));
        using var b = a.Copy();
        // One pixel changes in red and another in blue, so the count of 2 needs both channels
        // checked.
        b.SetPixel(1, 0, new SKColor((byte)(100 + delta), 100, 100));
        b.SetPixel(3, 0, new SKColor(100, 100, (byte)(100 + delta)));
        using var diff = new SKBitmap(4, 1, SKColorType.Rgba8888, SKAlphaType.Premul);
        Assert.Equal(expected, GoldenImage.Compare(a, b, diff));
    }
}
