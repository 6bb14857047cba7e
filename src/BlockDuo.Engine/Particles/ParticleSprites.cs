using SkiaSharp;

namespace BlockDuo.Engine.Particles;

/// <summary>
/// Soft shapes baked once as alpha-only images. Skia tints an alpha-only image with the paint's colour,
/// so one white sprite serves every particle colour without a shader or filter per particle.
/// </summary>
internal static class ParticleSprites
{
    private const int Size = 64;

    // Stamps: the same shapes baked at the size they are drawn in pixels, so an unturned sprite is copied
    // through its mask one to one, not resampled (on the CPU resampling a tinted mask is the costly draw).
    // Up to this size every pixel size is baked; above it every fourth.
    private const int FineStamps = 32;
    public const int MaxStamp = 256;

    public static readonly SKImage Glow = Bake(GlowAlpha, Size);
    public static readonly SKImage Star = Bake(StarAlpha, Size);
    public static readonly SKImage Ring = Bake(RingAlpha, Size);

    public static readonly SKRect Source = new(0, 0, Size, Size);

    private static readonly SKImage?[] GlowStamps = new SKImage?[MaxStamp + 1];
    private static readonly SKImage?[] RingStamps = new SKImage?[MaxStamp + 1];

    /// <summary>The pixel size a stamp of <paramref name="pixels"/> is baked at; 0 when it is too large for one.</summary>
    public static int StampSize(float pixels)
    {
        if (!(pixels < MaxStamp + 2)) return 0;
        var n = pixels <= FineStamps ? (int)MathF.Round(pixels) : 4 * (int)MathF.Round(pixels / 4);
        return Math.Clamp(n, 1, MaxStamp);
    }

    /// <summary>The glow (or, with <paramref name="ring"/>, the ring) baked at <paramref name="size"/> pixels, a size <see cref="StampSize"/> gave.</summary>
    public static SKImage Stamp(bool ring, int size)
    {
        var stamps = ring ? RingStamps : GlowStamps;
        return stamps[size] ??= Bake(ring ? RingAlpha : GlowAlpha, size);
    }

    /// <summary>Every size a stamp is baked at.</summary>
    public static IEnumerable<int> StampSizes()
    {
        for (var n = 1; n <= MaxStamp; n = n < FineStamps ? n + 1 : n + 4) yield return n;
    }

    // d is the distance from the centre in units of the sprite's radius; x, y run from -1 to 1.
    private static float GlowAlpha(float x, float y)
    {
        var d2 = x * x + y * y;
        if (d2 >= 1) return 0;
        var f = 1 - d2;
        return f * f * f;
    }

    private static float StarAlpha(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        var core = d < 0.35f ? MathF.Pow(1 - d / 0.35f, 2) : 0;
        var halo = 0.35f * GlowAlpha(x, y);
        return MathF.Min(1, core + halo + Spike(x, y) + Spike(y, x));
    }

    // A thin ray along u that tapers towards its tip.
    private static float Spike(float u, float v)
    {
        var reach = 1 - MathF.Abs(u);
        if (reach <= 0) return 0;
        var width = 0.07f * reach + 0.01f;
        return reach * MathF.Exp(-(v * v) / (2 * width * width));
    }

    private static float RingAlpha(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        var t = (d - 0.78f) / 0.12f;
        return MathF.Exp(-t * t);
    }

    private static SKImage Bake(Func<float, float, float> alpha, int size)
    {
        var pixels = new byte[size * size];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var x = (px + 0.5f) / size * 2 - 1;
                var y = (py + 0.5f) / size * 2 - 1;
                pixels[py * size + px] = (byte)Math.Clamp((int)MathF.Round(alpha(x, y) * 255), 0, 255);
            }
        return SKImage.FromPixelCopy(new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul), pixels);
    }
}
