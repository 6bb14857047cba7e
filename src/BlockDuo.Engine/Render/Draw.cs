using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;

namespace BlockDuo.Engine.Render;

/// <summary>
/// The shared look: blocks, buttons, shadows and gradients drawn the same way by every screen;
/// the colours are the caller's (the game's palette).
/// Hot helpers (Block, Button, Shadow) reuse per-thread paints and cached shaders, so drawing a
/// board every frame does not allocate once the colours have been seen.
/// </summary>
public static class Draw
{
    /// <summary>Height of a button's lip in design units.</summary>
    public const float ButtonLip = 6f;

    /// <summary>
    /// The pixel order of the window's frame: Skia's own, into which its CPU blitters take their fast paths (a
    /// tinted mask, an anti-aliased stroke: a burst's particles draw in about half the time). The screen's
    /// pictures stay RGBA, whose general path smooths an edge alike with or without a region's clip.
    /// </summary>
    public static readonly SKColorType WindowColorType = SKImageInfo.PlatformColorType;

    private static readonly SKColorFilter GrayscaleFilter = SKColorFilter.CreateColorMatrix(
    [
        0.299f, 0.587f, 0.114f, 0, 0,
        0.299f, 0.587f, 0.114f, 0, 0,
        0.299f, 0.587f, 0.114f, 0, 0,
        0, 0, 0, 1, 0,
    ]);

    // Gradients are built once per colour pair and height (in quarter units) at the origin, and moved
    // onto each rect by translating the canvas; a board uses a handful of sizes, so the cache stays small.
    private const int MaxGradients = 1024;
    private static readonly ConcurrentDictionary<(SKColor, SKColor, int), SKShader> Gradients = new();
    private static readonly ConcurrentDictionary<float, SKMaskFilter> Blurs = new();

    [ThreadStatic] private static SKPaint? t_fill;
    [ThreadStatic] private static SKPaint? t_layer;

    public static SKColorFilter Grayscale => GrayscaleFilter;

    /// <summary>A colour as <see cref="Grayscale"/> turns it, for drawings that draw their own gray.</summary>
    public static SKColor Grayed(SKColor c)
    {
        var l = (byte)Math.Clamp((int)MathF.Round(0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue), 0, 255);
        return new SKColor(l, l, l, c.Alpha);
    }

    public static void RoundRect(SKCanvas canvas, SKRect rect, float radius, SKPaint paint)
    {
        var r = ClampRadius(rect, radius);
        canvas.DrawRoundRect(rect, r, r, paint);
    }

    /// <summary>A new top-to-bottom gradient over rect; the caller owns (and disposes) it.</summary>
    public static SKShader VerticalGradient(SKRect rect, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp);

    public static void Shadow(SKCanvas canvas, SKRect rect, float radius, float dx, float dy, float blur, SKColor color)
    {
        if (color.Alpha == 0 || rect.IsEmpty) return;
        var shifted = rect;
        shifted.Offset(dx, dy);
        var r = ClampRadius(shifted, radius);
        if (blur <= 0)
        {
            canvas.DrawRoundRect(shifted, r, r, Fill(color));
            return;
        }
        // Blurring on the CPU costs far more than drawing a picture of the blur, so each shape of shadow
        // is blurred once and then stamped.
        var image = ShadowImage(rect.Width, rect.Height, r, blur, color, out var pad);
        if (image == null) return;
        // At scale 1 the stamp is a straight copy; scaled, it is filtered.
        var m = canvas.TotalMatrix;
        ShadowPaint.FilterQuality = m.ScaleX == 1 && m.ScaleY == 1 && m.SkewX == 0 && m.SkewY == 0 ? SKFilterQuality.None : SKFilterQuality.Low;
        canvas.DrawImage(image, new SKRect(shifted.Left - pad, shifted.Top - pad, shifted.Right + pad, shifted.Bottom + pad), ShadowPaint);
    }

    private static readonly Dictionary<(int W, int H, int R, int B, uint C), (SKImage Image, float Pad)> Shadows = new();
    private static readonly SKPaint ShadowPaint = new() { FilterQuality = SKFilterQuality.Low };
    private const int MaxShadows = 512;

    private static SKImage? ShadowImage(float w, float h, float radius, float blur, SKColor color, out float pad)
    {
        var key = ((int)MathF.Round(w), (int)MathF.Round(h), (int)MathF.Round(radius), (int)MathF.Round(blur * 4), (uint)color);
        pad = 0;
        lock (Shadows)
        {
            if (Shadows.TryGetValue(key, out var hit))
            {
                pad = hit.Pad;
                return hit.Image;
            }
            pad = MathF.Ceiling(blur * 1.5f) + 1;
            var iw = (int)MathF.Ceiling(w + pad * 2);
            var ih = (int)MathF.Ceiling(h + pad * 2);
            if (iw <= 0 || ih <= 0 || iw > 4096 || ih > 4096) return null;
            using var surface = SKSurface.Create(new SKImageInfo(iw, ih, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (surface == null) return null;
            surface.Canvas.Clear(SKColors.Transparent);
            using (var paint = new SKPaint { IsAntialias = true, Color = color })
            {
                paint.MaskFilter = Blurs.GetOrAdd(MathF.Round(blur, 2), b => SKMaskFilter.CreateBlur(SKBlurStyle.Normal, b * 0.5f));
                surface.Canvas.DrawRoundRect(new SKRect(pad, pad, pad + w, pad + h), radius, radius, paint);
            }
            var image = surface.Snapshot();
            if (Shadows.Count >= MaxShadows)
            {
                foreach (var old in Shadows.Values) old.Image.Dispose();
                Shadows.Clear();
            }
            Shadows[key] = (image, pad);
            return image;
        }
    }

    /// <summary>
    /// The jewel block: outline a shade darker, a darker bevel along the bottom, a face that lightens
    /// towards the top and a soft highlight band. Alpha below 1 goes through one layer so the parts
    /// do not show through one another.
    /// </summary>
    public static void Block(SKCanvas canvas, SKRect rect, SKColor fill, float alpha = 1f)
    {
        if (alpha <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (!StampBlock(canvas, rect, fill, alpha)) BlockShape(canvas, rect, fill, alpha);
    }

    // A block is four rounded shapes, two of them shaded: each colour and size in pixels is drawn once
    // into a picture and then copied. The picture is made at the block's offset within a pixel, so
    // its edges are smoothed as drawing would smooth them there; a size is pictured once it is met a second time,
    // so a block that grows through a tween is drawn until it settles.
    private const int MaxBlockStamps = 256;
    private const int StampPad = 2;
    private const int Steps = 256;
    private static readonly Dictionary<(uint C, int W, int H, int Fx, int Fy), SKImage?> BlockStamps = new();
    [ThreadStatic] private static SKPaint? t_stamp;

    private static bool StampBlock(SKCanvas canvas, SKRect rect, SKColor fill, float alpha)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0) return false;
        var device = m.MapRect(rect);
        if (device.Width > 512 || device.Height > 512) return false;
        var left = MathF.Floor(device.Left);
        var top = MathF.Floor(device.Top);
        var fx = (int)MathF.Round((device.Left - left) * Steps);
        var fy = (int)MathF.Round((device.Top - top) * Steps);
        var key = ((uint)fill, (int)MathF.Round(device.Width * Steps), (int)MathF.Round(device.Height * Steps), fx, fy);
        SKImage? image;
        lock (BlockStamps)
        {
            if (!BlockStamps.TryGetValue(key, out image))
            {
                if (BlockStamps.Count >= MaxBlockStamps)
                {
                    foreach (var old in BlockStamps.Values) old?.Dispose();
                    BlockStamps.Clear();
                }
                BlockStamps[key] = null;
                return false;
            }
            if (image == null)
            {
                image = MakeBlockStamp(rect, fill, m, device, fx, fy);
                BlockStamps[key] = image;
                if (image == null) return false;
            }
        }
        var paint = t_stamp ??= new SKPaint();
        paint.Color = new SKColor(255, 255, 255, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, left - StampPad, top - StampPad, paint);
        canvas.Restore();
        return true;
    }

    private static SKImage? MakeBlockStamp(SKRect rect, SKColor fill, SKMatrix m, SKRect device, int fx, int fy)
    {
        var w = (int)MathF.Ceiling(device.Width) + StampPad * 2 + 2;
        var h = (int)MathF.Ceiling(device.Height) + StampPad * 2 + 2;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return null;
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // The same scale as on screen, with the block's corner at the quarter pixel it falls on.
        var placed = m;
        placed.TransX += StampPad + fx / (float)Steps - device.Left;
        placed.TransY += StampPad + fy / (float)Steps - device.Top;
        c.SetMatrix(placed);
        BlockShape(c, rect, fill, 1f);
        c.Flush();
        return surface.Snapshot();
    }

    private static void BlockShape(SKCanvas canvas, SKRect rect, SKColor fill, float alpha)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        // The layer takes in the anti-aliased rim, so a faded block keeps the edge of a whole one.
        var layered = BeginAlpha(canvas, Inset(rect, -1), alpha);
        var radius = size * 0.14f;
        var outline = Shade(fill, -0.28f);
        var bevel = Shade(fill, -0.18f);

        var paint = Fill(outline);
        canvas.DrawRoundRect(rect, radius, radius, paint);

        var body = Inset(rect, 1f);
        var bodyRadius = MathF.Max(radius - 1f, 0);
        paint.Color = bevel;
        canvas.DrawRoundRect(body, bodyRadius, bodyRadius, paint);

        var face = new SKRect(body.Left, body.Top, body.Right, body.Bottom - size * 0.06f);
        GradientRoundRect(canvas, face, bodyRadius, Shade(fill, 0.16f), fill, 255);

        // The highlight band: a soft white sheen across the top third.
        var band = new SKRect(face.Left + size * 0.09f, face.Top + size * 0.06f, face.Right - size * 0.09f, face.Top + size * 0.36f);
        GradientRoundRect(canvas, band, size * 0.1f, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0), 255);

        if (layered) canvas.Restore();
    }

    /// <summary>
    /// A button in rect (lip included): the gradient face sits on a lip of <see cref="ButtonLip"/> units;
    /// pressed, the face sinks onto the lip. Scaling on press is the caller's tween.
    /// </summary>
    public static void Button(SKCanvas canvas, SKRect rect, SKColor top, SKColor bottom, SKColor lip, float radius, bool pressed, float alpha = 1f)
    {
        if (alpha <= 0 || rect.Width <= 0 || rect.Height <= ButtonLip) return;
        var layered = BeginAlpha(canvas, new SKRect(rect.Left - 8, rect.Top - 8, rect.Right + 8, rect.Bottom + 12), alpha);
        var r = ClampRadius(rect, radius);

        if (!pressed) Shadow(canvas, rect, r, 0, 5, 10, new SKColor(0x0B, 0x0E, 0x24, 70));
        var lipRect = new SKRect(rect.Left, rect.Top + ButtonLip, rect.Right, rect.Bottom);
        var paint = Fill(lip);
        canvas.DrawRoundRect(lipRect, r, r, paint);

        var face = pressed
            ? new SKRect(rect.Left, rect.Top + ButtonLip, rect.Right, rect.Bottom)
            : new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - ButtonLip);
        if (pressed) { top = Shade(top, -0.06f); bottom = Shade(bottom, -0.06f); }
        GradientRoundRect(canvas, face, r, top, bottom, 255);

        // A thin light rim along the top edge and a gloss over the upper half.
        var gloss = new SKRect(face.Left + r * 0.35f, face.Top + 3, face.Right - r * 0.35f, face.MidY);
        GradientRoundRect(canvas, gloss, MathF.Min(r * 0.8f, gloss.Height / 2), new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0), 255);

        if (layered) canvas.Restore();
    }

    /// <summary>"#rrggbb" or "#aarrggbb" (the '#' may be left out); anything else gives fallback.</summary>
    public static SKColor Parse(string hex, SKColor fallback)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return fallback;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return fallback;
        if (s.Length == 6) v |= 0xFF000000;
        return new SKColor(v);
    }

    /// <summary>Lightens (amount &gt; 0, towards white) or darkens (amount &lt; 0, towards black) a colour.</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        static byte Mix(byte v, float t, float target) => (byte)Math.Clamp(MathF.Round(v + (target - v) * t), 0, 255);
        return amount >= 0
            ? new SKColor(Mix(c.Red, amount, 255), Mix(c.Green, amount, 255), Mix(c.Blue, amount, 255), c.Alpha)
            : new SKColor(Mix(c.Red, -amount, 0), Mix(c.Green, -amount, 0), Mix(c.Blue, -amount, 0), c.Alpha);
    }

    private static void GradientRoundRect(SKCanvas canvas, SKRect rect, float radius, SKColor top, SKColor bottom, byte alpha)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var r = ClampRadius(rect, radius);
        var paint = Fill(new SKColor(255, 255, 255, alpha));
        var steps = (int)MathF.Ceiling(rect.Height * 4);
        if (Gradients.Count > MaxGradients) Gradients.Clear();
        paint.Shader = Gradients.GetOrAdd((top, bottom, steps), k =>
            SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, k.Item3 / 4f), [k.Item1, k.Item2], null, SKShaderTileMode.Clamp));
        canvas.Save();
        canvas.Translate(rect.Left, rect.Top);
        canvas.DrawRoundRect(new SKRect(0, 0, rect.Width, rect.Height), r, r, paint);
        canvas.Restore();
        paint.Shader = null;
    }

    private static bool BeginAlpha(SKCanvas canvas, SKRect bounds, float alpha)
    {
        if (alpha >= 1f) return false;
        var layer = t_layer ??= new SKPaint();
        layer.Color = new SKColor(255, 255, 255, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));
        canvas.SaveLayer(bounds, layer);
        return true;
    }

    private static SKPaint Fill(SKColor color)
    {
        var p = t_fill ??= new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        p.Color = color;
        p.Shader = null;
        p.MaskFilter = null;
        return p;
    }

    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    private static float ClampRadius(SKRect rect, float radius) =>
        Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
}
