using BlockDuo.Engine.Host;
using SkiaSharp;
using Svg.Skia;

namespace BlockDuo.Engine.Render;

/// <summary>A picture that can be drawn scaled into a rectangle.</summary>
public interface IImage
{
    float Width { get; }
    float Height { get; }
    /// <summary>paint (may be null) carries alpha and a colour filter (grayed, tint); draws scaled into dest.</summary>
    void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint);

    /// <summary>Drawn from vectors (curves smoothed as they are filled) rather than copied from pixels.</summary>
    bool IsVector => false;
}

/// <summary>
/// Images by resource path: PNG, JPEG and WebP decoded once,
/// SVG kept as vector drawing so it stays crisp at every scale. A missing or broken image
/// gives null and one log line, and is not looked for again. A package names only its own and the
/// assets' files: an absolute path or a "file://" address is read only inside a folder the program
/// trusts (the data folder, where downloaded icons are kept), so no package reads the rest of the disk.
/// </summary>
public sealed class ImageCache : IDisposable
{
    private static readonly string[] Extensions = [".svg", ".png", ".jpg", ".jpeg", ".webp"];

    private readonly IResources _resources;
    private readonly Logger _log;
    private readonly Dictionary<string, IImage?> _images = new(StringComparer.Ordinal);
    private readonly List<string> _trusted = new();

    public ImageCache(IResources resources, Logger log)
    {
        _resources = resources;
        _log = log;
    }

    public int Count => _images.Count;

    /// <summary>Lets absolute paths and "file://" addresses inside <paramref name="folder"/> be read.</summary>
    public void Trust(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (!_trusted.Contains(full)) _trusted.Add(full);
    }

    /// <summary>The file an absolute path or "file://" address names, when it lies in a trusted folder.</summary>
    private string? TrustedFile(string path)
    {
        var file = path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri)
            ? uri.LocalPath
            : path.Contains("://", StringComparison.Ordinal) ? null : path;
        if (file == null || !Path.IsPathRooted(file)) return null;
        var full = Path.GetFullPath(file);
        return _trusted.Any(t => full.StartsWith(t, StringComparison.Ordinal)) ? full : null;
    }

    /// <summary>Frees every decoded image; the cache is empty afterwards.</summary>
    public void Dispose()
    {
        foreach (var image in _images.Values) (image as IDisposable)?.Dispose();
        _images.Clear();
    }

    public IImage? Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_images.TryGetValue(path, out var cached)) return cached;
        var image = Load(path);
        _images[path] = image;
        return image;
    }

    private IImage? Load(string path)
    {
        string? file = null;
        if ((path.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(path)) && (file = TrustedFile(path)) == null)
        {
            _log.Error($"image {path} refused: only package and asset paths are read");
            return null;
        }
        byte[]? bytes;
        try
        {
            bytes = file != null ? (File.Exists(file) ? File.ReadAllBytes(file) : null) : ReadBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException)
        {
            _log.Error($"image {path} cannot be read: {e.Message}");
            return null;
        }
        if (bytes == null)
        {
            _log.Error($"image {path} is missing");
            return null;
        }

        var image = LooksLikeSvg(bytes) ? LoadSvg(bytes) : LoadRaster(bytes);
        if (image == null) _log.Error($"image {path} is broken or of an unknown format");
        return image;
    }

    private byte[]? ReadBytes(string path)
    {
        var bytes = _resources.LoadBytes(path);
        if (bytes != null || Path.HasExtension(path)) return bytes;
        foreach (var ext in Extensions)
        {
            bytes = _resources.LoadBytes(path + ext);
            if (bytes != null) return bytes;
        }
        return null;
    }

    private static bool LooksLikeSvg(byte[] b)
    {
        var i = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        while (i < b.Length && (b[i] == ' ' || b[i] == '\t' || b[i] == '\r' || b[i] == '\n')) i++;
        return i < b.Length && b[i] == '<';
    }

    private static IImage? LoadRaster(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        var image = SKImage.FromEncodedData(data);
        if (image == null) return null;
        // Decode now rather than on the first frame that shows it.
        var raster = image.ToRasterImage(true) ?? image;
        if (!ReferenceEquals(raster, image)) image.Dispose();
        return new RasterImage(raster);
    }

    private static IImage? LoadSvg(byte[] bytes)
    {
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var picture = svg.Load(stream);
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                svg.Dispose();
                return null;
            }
            return new VectorImage(svg, picture);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Svg.Skia reports a malformed document by throwing (XmlException and others).
            svg.Dispose();
            return null;
        }
    }

    private sealed class RasterImage : IImage, IDisposable
    {
        private readonly SKImage _image;
        private readonly SKPaint _smooth = new() { FilterQuality = SKFilterQuality.High, IsAntialias = true };

        public RasterImage(SKImage image) => _image = image;

        public void Dispose()
        {
            _image.Dispose();
            _smooth.Dispose();
        }

        public float Width => _image.Width;
        public float Height => _image.Height;

        public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
        {
            if (dest.Width <= 0 || dest.Height <= 0) return;
            // A caller's paint without filtering would draw scaled images blocky.
            if (paint != null && paint.FilterQuality == SKFilterQuality.None) paint.FilterQuality = SKFilterQuality.High;
            canvas.DrawImage(_image, dest, paint ?? _smooth);
        }
    }

    private sealed class VectorImage : IImage, IDisposable
    {
        // The document owns the picture; keep it alive with the image.
        private readonly SKSvg _svg;
        private readonly SKPicture _picture;
        private readonly SKRect _bounds;

        public VectorImage(SKSvg svg, SKPicture picture)
        {
            _svg = svg;
            _picture = picture;
            _bounds = picture.CullRect;
        }

        public float Width => _bounds.Width;
        public float Height => _bounds.Height;
        public bool IsVector => true;

        internal SKSvg Document => _svg;

        // The picture belongs to the document and goes with it.
        public void Dispose() => _svg.Dispose();

        public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
        {
            if (dest.Width <= 0 || dest.Height <= 0) return;
            var matrix = SKMatrix.CreateScale(dest.Width / _bounds.Width, dest.Height / _bounds.Height);
            matrix = matrix.PreConcat(SKMatrix.CreateTranslation(-_bounds.Left, -_bounds.Top));
            matrix = matrix.PostConcat(SKMatrix.CreateTranslation(dest.Left, dest.Top));
            canvas.DrawPicture(_picture, ref matrix, paint);
        }
    }
}
