/*
 * Tests how ImageCache finds, remembers, refuses and draws images. Most tests use the small
 * in-memory set built by Memory; the folder test writes a real file to a temporary directory, and
 * the icon test uses the engines from RenderKit with the real icon set. xUnit creates a new
 * instance of the class for each case, so the directory, logger and sink are fresh and log counts
 * start at zero. Dispose then removes the directory with its contents.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Render;

public sealed class ImageCacheTests : IDisposable
{
    /// <summary>
    /// The red fills the whole view box right up to its edges, which the crispness test relies on
    /// when it samples close to the corners.
    /// </summary>
    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"32\" height=\"16\" viewBox=\"0 0 32 16\">"
        + "<rect x=\"0\" y=\"0\" width=\"32\" height=\"16\" fill=\"#FF0000\"/></svg>";

    private readonly string _dir = Directory.CreateTempSubdirectory("blockduo-img-").FullName;
    private readonly MemorySink _sink = new();
    private readonly Logger _log = new();

    public ImageCacheTests() => _log.AddSink(_sink);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static byte[] Png(int w, int h, SKColor color)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(color);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The two broken entries exist but cannot be read: the PNG stops after seven bytes, and the
    /// SVG ends inside an open tag. They exercise decoding failure, as opposed to a path that is
    /// not found.
    /// </summary>
    private ImageCache Memory() => new(new MemoryResources()
        .Add("UI/Els1010/star.svg", Svg)
        .Add("UI/Els1010/tile.png", Png(8, 4, SKColors.Blue))
        .Add("UI/broken.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })
        .Add("UI/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect"), _log);

    [Theory]
    [InlineData("UI/Els1010/star.svg", 32, 16)]
    [InlineData("UI/Els1010/star", 32, 16)]
    [InlineData("UI/Els1010/tile.png", 8, 4)]
    [InlineData("UI/Els1010/tile", 8, 4)]
    public void Resource_images_load_with_or_without_extension(string path, float w, float h)
    {
        var image = Memory().Get(path);
        Assert.NotNull(image);
        Assert.Equal((w, h), (image!.Width, image.Height));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void Images_are_cached_by_path()
    {
        var cache = Memory();
        Assert.Same(cache.Get("UI/Els1010/star.svg"), cache.Get("UI/Els1010/star.svg"));
    }

    [Theory]
    [InlineData("UI/missing.png", "missing")]
    [InlineData("UI/broken.png", "broken")]
    [InlineData("UI/broken.svg", "broken")]
    public void Missing_or_broken_images_are_null_with_one_log_line(string path, string word)
    {
        var cache = Memory();
        Assert.Null(cache.Get(path));
        // The second request must give null again without another log line, so the failure has to
        // be remembered like a success.
        Assert.Null(cache.Get(path));
        Assert.Equal(1, _sink.Count(path));
        Assert.True(_sink.Contains(word));
    }

    [Fact]
    public void Absolute_paths_and_urls_are_read_only_inside_a_trusted_folder()
    {
        var png = Path.Combine(_dir, "icon.png");
        File.WriteAllBytes(png, Png(5, 7, SKColors.Green));
        var cache = new ImageCache(new MemoryResources(), _log);
        // The same file as a plain path, as a file URI and without its extension, plus a web
        // address: each must be refused and logged once while no folder has been passed to Trust.
        string[] outside = [png, new Uri(png).AbsoluteUri, Path.Combine(_dir, "icon"), "http://example.com/a.png"];
        foreach (var path in outside)
        {
            Assert.Null(cache.Get(path));
            Assert.Equal(1, _sink.Count(path + " refused"));
        }

        var trusting = new ImageCache(new MemoryResources(), _log);
        trusting.Trust(_dir);
        Assert.Equal(5, trusting.Get(png)!.Width);
        Assert.Equal(7, trusting.Get(new Uri(png).AbsoluteUri)!.Height);
        // Climbs out to a sibling whose name merely begins with the allowed folder's name, such as
        // "blockduo-img-x-next" beside "blockduo-img-x".
        Assert.Null(trusting.Get(Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-next", "icon.png")));
        Assert.Null(trusting.Get("/etc/hostname"));
    }

    [Fact]
    public void Svg_is_drawn_crisp_at_a_large_scale()
    {
        var image = Memory().Get("UI/Els1010/star")!;
        // Ten times the SVG's own 32 x 16, so enlarging a small raster would soften the edges.
        using var bmp = RenderKit.Render(320, 160, c => image.Draw(c, new SKRect(0, 0, 320, 160), null));
        // Vector drawing: the edge pixels are fully red, not a blurred upscale.
        Assert.Equal(SKColors.Red, bmp.GetPixel(1, 1));
        Assert.Equal(SKColors.Red, bmp.GetPixel(318, 158));
    }

    [Theory]
    [InlineData("UI/Els1010/star")]
    [InlineData("UI/Els1010/tile")]
    public void Paint_carries_alpha_and_colour_filter(string path)
    {
        var image = Memory().Get(path)!;
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(128), ColorFilter = Draw.Grayscale };
        using var bmp = RenderKit.Render(40, 20, c => image.Draw(c, new SKRect(0, 0, 40, 20), paint));
        var p = bmp.GetPixel(20, 10);
        // White at alpha 128 should leave an opaque image at about half opacity; two levels either
        // way allow for rounding. The case runs for both the SVG and the PNG.
        Assert.InRange(p.Alpha, 126, 130);
        Assert.True(p.Red == p.Green && p.Green == p.Blue, p.ToString());
    }

    public static TheoryData<string> Icons => new()
    {
        "pause", "play", "home", "replay", "sound-on", "sound-off", "music", "vibration", "undo", "hint", "coin",
        "gift", "trophy", "star", "crown", "share", "mail", "rank", "settings", "close", "lock", "video",
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_of_the_set_loads_on_the_64_grid_and_draws(string name)
    {
        var (_, images, log) = RenderKit.Engines();
        var icon = images.Get("art/icons/" + name);
        Assert.NotNull(icon);
        Assert.Equal((64f, 64f), (icon!.Width, icon.Height));
        using var bmp = RenderKit.Render(64, 64, c => icon.Draw(c, new SKRect(0, 0, 64, 64), null));
        // 300 nearly opaque pixels out of 64 x 64 = 4096 is a low bar that an empty or barely
        // visible drawing still misses.
        Assert.True(bmp.Pixels.Count(p => p.Alpha > 200) > 300, "icon draws almost nothing");
        // This is the log of the RenderKit engines, not the sink of this class.
        Assert.Empty(log.Lines);
    }
}
