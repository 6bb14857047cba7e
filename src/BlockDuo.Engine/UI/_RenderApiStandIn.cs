#if !RENDER_API
// Stand-in for the renderer's text and image API so the toolkit builds on its own.
// Measurement is deliberately crude: 0.55 x size per char, lines split by '\n'.
using System.Text;
using BlockDuo.Engine.Host;
using SkiaSharp;

namespace BlockDuo.Engine.Render;

public enum TextAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

public sealed record TextStyle
{
    public string? Font { get; init; }
    public float Size { get; init; } = 32;
    public SKColor Color { get; init; }
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public TextAlign Align { get; init; }
    public VerticalAlign VAlign { get; init; }
    public float LineSpacing { get; init; } = 1;
    public float LetterSpacing { get; init; }
    public SKColor StrokeColor { get; init; }
    public float StrokeWidth { get; init; }
    public SKColor ShadowColor { get; init; }
    public SKPoint ShadowOffset { get; init; }
    public bool Ubb { get; init; }
    public bool SingleLine { get; init; }
}

public sealed class TextLayout
{
    internal TextLayout(float width, float height, int lines)
    {
        Width = width;
        Height = height;
        LineCount = lines;
    }

    public float Width { get; }
    public float Height { get; }
    public int LineCount { get; }

    public void Draw(SKCanvas canvas, SKRect box, float alpha = 1f)
    {
    }
}

public sealed class TextEngine
{
    private readonly Dictionary<(string, TextStyle, float), TextLayout> _cache = new();

    public TextEngine(IResources resources, Logger log)
    {
        _ = resources;
        _ = log;
    }

    public int CacheCount => _cache.Count;

    public TextLayout Layout(string text, TextStyle style, float maxWidth)
    {
        if (_cache.TryGetValue((text, style, maxWidth), out var hit)) return hit;
        var plain = style.Ubb ? StripUbb(text) : text;
        var charW = 0.55f * style.Size + style.LetterSpacing;
        var lines = 0;
        var widest = 0f;
        foreach (var raw in style.SingleLine ? [plain.Replace("\n", " ", StringComparison.Ordinal)] : plain.Split('\n'))
        {
            var w = raw.Length * charW;
            if (maxWidth > 0 && w > maxWidth && !style.SingleLine)
            {
                var perLine = Math.Max(1, (int)(maxWidth / charW));
                lines += (raw.Length + perLine - 1) / perLine;
                widest = Math.Max(widest, perLine * charW);
            }
            else
            {
                lines++;
                widest = Math.Max(widest, w);
            }
        }
        var layout = new TextLayout(widest, lines * style.Size * 1.25f * style.LineSpacing, lines);
        _cache[(text, style, maxWidth)] = layout;
        return layout;
    }

    public static string StripUbb(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '[')
            {
                var end = text.IndexOf(']', i);
                if (end > i)
                {
                    i = end;
                    continue;
                }
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}

public interface IImage
{
    float Width { get; }
    float Height { get; }
    void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint);
}

public sealed class ImageCache
{
    private sealed class Placeholder(float w, float h) : IImage
    {
        public float Width => w;
        public float Height => h;
        public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint)
        {
        }
    }

    private readonly IResources _resources;

    public ImageCache(IResources resources, Logger log)
    {
        _resources = resources;
        _ = log;
    }

    public IImage? Get(string path)
    {
        if (path.StartsWith("file://", StringComparison.Ordinal)) path = path[7..];
        var exists = Path.IsPathRooted(path) ? File.Exists(path) : _resources.Resolve(path) != null;
        return exists ? new Placeholder(64, 64) : null;
    }
}

public static class Draw
{
    public static SKColorFilter Grayscale { get; } = SKColorFilter.CreateColorMatrix(
    [
        0.21f, 0.72f, 0.07f, 0, 0,
        0.21f, 0.72f, 0.07f, 0, 0,
        0.21f, 0.72f, 0.07f, 0, 0,
        0, 0, 0, 1, 0,
    ]);

    public static void RoundRect(SKCanvas canvas, SKRect rect, float radius, SKPaint paint) => canvas.DrawRoundRect(rect, radius, radius, paint);

    public static SKShader VerticalGradient(SKRect rect, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);

    public static void Shadow(SKCanvas canvas, SKRect rect, float radius, float dx, float dy, float blur, SKColor color)
    {
    }

    public static void Block(SKCanvas canvas, SKRect rect, SKColor fill, float alpha = 1f)
    {
    }

    public static void Button(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom, SKColor lip, float radius, bool pressed, float alpha = 1f)
    {
    }

    public static SKColor Parse(string hex, SKColor fallback) => SKColor.TryParse(hex, out var c) ? c : fallback;
}
#endif
