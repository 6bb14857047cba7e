using BlockDuo.Engine.Host;
using SkiaSharp;

namespace BlockDuo.Services;

/// <summary>
/// Downloads for the frame loop: texts and images, answered on the frame thread. Everything that comes back is
/// treated as hostile: bodies are size-limited, images must decode and stay within a sane size.
/// </summary>
public sealed class DownloadJson
{
    public const long MaxText = 1L << 20;
    public const long MaxImage = 512L * 1024;
    public const int MaxImageSide = 1024;

    public static DownloadJson? inst { get; internal set; }

    private readonly IHttp _http;

    public DownloadJson(IHttp http)
    {
        _http = http;
        inst = this;
    }

    /// <summary>GET a text; a network error (or an answer over the limit) gives "", an HTTP error status gives its body.</summary>
    public void DownJson(string url, Action<string> callback, string name = "")
    {
        // A named download is a file, which nothing asks this for: it answers as a failure would.
        if (name.Length > 0)
        {
            callback("");
            return;
        }
        _http.Get(url, MaxText, r => callback(r.Status == 0 ? "" : r.Text.TrimStart('\uFEFF')));
    }

    /// <summary>GET an image (also file:// addresses); null on any error or when it does not decode.</summary>
    public void DownImg(string url, Action<SKBitmap?> callback)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            callback(Decode(ReadFile(url["file://".Length..])));
            return;
        }
        _http.Get(url, MaxImage, r => callback(r.Ok ? Decode(r.Body) : null));
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= MaxImage ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Decodes an image after checking its size from the header, so a small file cannot unpack into a huge one.</summary>
    public static SKBitmap? Decode(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 }) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide) return null;
        return SKBitmap.Decode(codec);
    }
}
