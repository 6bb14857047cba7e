using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>
/// A picture of the screen kept between frames: pixels to draw into and an opaque image over the same pixels
/// to copy them out (drawn cleared black, then the ground), so a copy is a plain copy and makes none of them.
/// </summary>
internal sealed class ScreenPicture : IDisposable
{
    private SKBitmap? _pixels;

    public SKCanvas? Canvas { get; private set; }
    public SKImage? Image { get; private set; }
    public int Width => _pixels?.Width ?? 0;
    public int Height => _pixels?.Height ?? 0;

    /// <summary>Makes the picture this size (its pixels are then undefined); false for an empty size.</summary>
    public bool Fit(int width, int height)
    {
        if (_pixels != null && Width == width && Height == height) return true;
        Dispose();
        if (width <= 0 || height <= 0) return false;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _pixels = new SKBitmap(info);
        Canvas = new SKCanvas(_pixels);
        Image = SKImage.FromPixels(info.WithAlphaType(SKAlphaType.Opaque), _pixels.GetPixels(), _pixels.RowBytes);
        return true;
    }

    public void Dispose()
    {
        Image?.Dispose();
        Canvas?.Dispose();
        _pixels?.Dispose();
        Image = null;
        Canvas = null;
        _pixels = null;
    }
}
