using SkiaSharp;

namespace BlockDuo.Engine.Particles;

/// <summary>
/// Soft shapes baked once as alpha-only images. Skia tints an alpha-only image with the paint's colour,
/// so one white sprite serves every particle colour without a shader or filter per particle.
/// </summary>
internal static class ParticleSprites
{
    private const int Size = 64;

    public static readonly SKImage Glow = Bake(GlowAlpha);
    public static readonly SKImage Star = Bake(StarAlpha);
    public static readonly SKImage Ring = Bake(RingAlpha);

    public static readonly SKRect Source = new(0, 0, Size, Size);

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

    private static SKImage Bake(Func<float, float, float> alpha)
    {
        var pixels = new byte[Size * Size];
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var x = (px + 0.5f) / Size * 2 - 1;
                var y = (py + 0.5f) / Size * 2 - 1;
                pixels[py * Size + px] = (byte)Math.Clamp((int)MathF.Round(alpha(x, y) * 255), 0, 255);
            }
        return SKImage.FromPixelCopy(new SKImageInfo(Size, Size, SKColorType.Alpha8, SKAlphaType.Premul), pixels);
    }
}
