/*
 * Gives render tests their fonts and images, read from the assets folder beside the test assembly,
 * and an off-screen bitmap to draw on. The text engine and image cache from Engines share one
 * resource folder and one logger, whose messages end up in the returned sink.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Support;

/// <summary>The shipped assets as the render tests see them, and a bitmap to draw into.</summary>
public static class RenderKit
{
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public static FolderResources Assets(Logger log) => new(AssetsRoot, log);

    public static (TextEngine Text, ImageCache Images, MemorySink Log) Engines()
    {
        var sink = new MemorySink();
        var log = new Logger();
        // Attached before the engine is built, so messages from loading the fonts are caught too.
        log.AddSink(sink);
        var res = Assets(log);
        return (new TextEngine(res, log, TestColors.Font), new ImageCache(res, log), sink);
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. The canvas is disposed on return,
    /// so the callback must not keep it.
    /// </summary>
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The night-blue ground of every screen.</summary>
    public static void Background(SKCanvas canvas, SKRect rect)
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var shader = Draw.VerticalGradient(rect, TestColors.GroundTop, TestColors.GroundBottom);
        paint.Shader = shader;
        canvas.DrawRect(rect, paint);
    }
}
