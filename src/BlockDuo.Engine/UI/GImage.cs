using System.Numerics;
using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>Resolves an image address: a package item "ui://Pkg/file", "file://...", an absolute path or a resource path.</summary>
internal static class ImageSource
{
    public static IImage? Load(string? url, string owner)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var path = UIPackage.ResolveUrl(url) ?? url;
        var image = UIConfig.Images.Get(path);
        if (image == null) UIConfig.Log.WarnOnce($"UI: image '{url}' of '{owner}' is missing");
        return image;
    }
}

/// <summary>An image by resource path, tinted by a colour (white keeps it as it is).</summary>
public class GImage : GObject, IColorable
{
    private string? _url;
    private SKColor _color = SKColors.White;

    public GImage() => Touchable = false;

    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value;
            Image = ImageSource.Load(value, Name);
            if (Image != null && Width == 0 && Height == 0) SetSize(Image.Width, Image.Height);
            Touch();
        }
    }

    public IImage? Image { get; private set; }

    public SKColor Color { get => _color; set { _color = value; Touch(); } }
}

public enum LoaderFill
{
    /// <summary>The image at its own size, aligned in the box.</summary>
    None,
    /// <summary>Fits inside the box, keeping its aspect.</summary>
    Scale,
    /// <summary>Covers the box, keeping its aspect (the renderer clips).</summary>
    ScaleNoBorder,
    /// <summary>Stretches to the box.</summary>
    ScaleFree,
}

/// <summary>Shows an image by address (package item, file:// or path), fitted into its box.</summary>
public class GLoader : GObject, IColorable
{
    private string? _url;
    private SKColor _color = SKColors.White;
    private LoaderFill _fill = LoaderFill.Scale;

    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value;
            Image = ImageSource.Load(value, Name);
            Touch();
        }
    }

    /// <summary>For images the game makes itself (downloads).</summary>
    public IImage? Image { get; set; }

    public LoaderFill Fill { get => _fill; set { _fill = value; Touch(); } }

    public SKColor Color { get => _color; set { _color = value; Touch(); } }

    /// <summary>Where the image lands in local units, centred in the box.</summary>
    public SKRect ContentRect
    {
        get
        {
            if (Image == null || Image.Width <= 0 || Image.Height <= 0) return SKRect.Empty;
            var (sx, sy) = (Width / Image.Width, Height / Image.Height);
            var size = _fill switch
            {
                LoaderFill.None => new Vector2(Image.Width, Image.Height),
                LoaderFill.Scale => new Vector2(Image.Width, Image.Height) * Math.Min(sx, sy),
                LoaderFill.ScaleNoBorder => new Vector2(Image.Width, Image.Height) * Math.Max(sx, sy),
                _ => new Vector2(Width, Height),
            };
            var x = (Width - size.X) / 2;
            var y = (Height - size.Y) / 2;
            return new SKRect(x, y, x + size.X, y + size.Y);
        }
    }
}
