using System.Numerics;
using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>An object that shows one image by address: a package item "ui://Pkg/file" or a resource path.</summary>
public abstract class GImageObject : GObject, IColorable
{
    public const string ResourcePrefix = "res://";
    private string? _url;
    private SKColor _color = SKColors.White;

    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value;
            Image = Load(value);
            OnImageLoaded();
            Touch();
        }
    }

    public IImage? Image { get => _image; set { _image = value; Touch(); } }
    private IImage? _image;

    /// <summary>A tint; white keeps the image as it is.</summary>
    public SKColor Color { get => _color; set { _color = value; Touch(); } }

    protected virtual void OnImageLoaded()
    {
    }

    private IImage? Load(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        // "res://a/b" names a resource outside any package (the shared icon set).
        var path = url.StartsWith(ResourcePrefix, StringComparison.Ordinal) ? url[ResourcePrefix.Length..] : UIPackage.ResolveUrl(url) ?? url;
        var image = UIConfig.Images.Get(path);
        if (image == null) UIConfig.Log.WarnOnce($"UI: image '{url}' of '{Name}' is missing");
        return image;
    }
}

/// <summary>A plain image; it takes the image's size when it has none of its own.</summary>
public class GImage : GImageObject
{
    public GImage() => Touchable = false;

    protected override void OnImageLoaded()
    {
        if (Image != null && Width == 0 && Height == 0) SetSize(Image.Width, Image.Height);
    }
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

/// <summary>Shows an image by address (package item or resource path), fitted into its box.</summary>
public class GLoader : GImageObject
{
    private LoaderFill _fill = LoaderFill.Scale;

    public LoaderFill Fill { get => _fill; set { _fill = value; Touch(); } }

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
