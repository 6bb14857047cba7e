/*
 * Checks the shipped particle effects by playing them for real: each test loads effects through a
 * logged ParticleLibrary over the assets folder beside the test binaries, steps them with
 * ParticleFixture and looks at pixels, particle counts or positions. AllPaths is the one list of
 * effect paths, and it feeds both the load test and the contact sheets. Seeds are fixed
 * throughout, so a failure repeats. EffectSheet supplies the drawing side: one frame for counting
 * lit pixels, or a strip of timed frames saved as PNG for people to look at. An instance must be
 * played before it is stepped or drawn; Strip does that itself, while Frame expects the caller to
 * have done it.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Particles;
using SkiaSharp;

namespace BlockDuo.Engine.Tests.Particles;

/// <summary>The effect files under assets/Effect, as the game loads them.</summary>
public class ShippedEffectsTests
{
    /// <summary>
    /// A name added here must have two files, the full burst and its "Min_" twin, because AllPaths
    /// and the reduced burst test build both paths from it.
    /// </summary>
    private static readonly string[] Colours = ["Huang", "Lan", "Lv", "Fen", "GuLan", "ZiBao", "Hong"];

    public static TheoryData<string> ColourBursts() => new(Colours);

    public static TheoryData<string> AllEffects() => new(AllPaths());

    /// <summary>
    /// Seven colours twice, four named effects and six numbered pages give 24 paths.
    /// </summary>
    private static IEnumerable<string> AllPaths()
    {
        foreach (var c in Colours)
        {
            yield return "Effect/" + c;
            yield return "Effect/Min_" + c;
        }
        foreach (var name in new[] { "Victory_Left", "Victory_Right", "Block", "BlockGlow" }) yield return "Effect/" + name;
        for (var page = 0; page <= 5; page++) yield return $"Effect/ClearBlockEff_{page}";
    }

    /// <summary>
    /// Resolved from the test binaries rather than the working directory, so the tests can be
    /// started from anywhere.
    /// </summary>
    private static readonly string AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Each call builds a new sink and library, so a test that asserts an empty log sees only its
    /// own loads.
    /// </summary>
    private static (ParticleLibrary Library, MemorySink Log) Library()
    {
        var log = new MemorySink();
        var logger = new Logger();
        logger.AddSink(log);
        return (new ParticleLibrary(new FolderResources(AssetsRoot, logger), logger, new SeededRandom(5)), log);
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Every_effect_the_game_names_loads_and_lights_up_the_night_background(string path)
    {
        var (library, log) = Library();
        using var fx = library.Create(path);
        fx.Play(180, 180);
        // Block and BlockGlow get a full second before the picture is taken, the others 0.2 s. The
        // suffix test is case-sensitive and does not catch the ClearBlockEff pages, which end in a
        // digit.
        ParticleFixture.Run(fx, path.EndsWith("Block", StringComparison.Ordinal) || path.EndsWith("Glow", StringComparison.Ordinal) ? 1 : 0.2f);

        using var bitmap = EffectSheet.Frame(fx, 360, 360);

        // Checked after drawing as well as loading, so a line logged at either stage fails the
        // case.
        Assert.Empty(log.Lines);
        Assert.False(fx.Effect.IsEmpty);
        // 200 pixels out of 360 x 360 is about 0.15 % of the frame, a floor for being visible at
        // all.
        Assert.True(EffectSheet.LitPixels(bitmap) > 200, $"{path} barely shows on the background");
    }

    [Theory]
    [MemberData(nameof(ColourBursts))]
    public void Reduced_burst_is_lighter_than_the_full_one(string colour)
    {
        var (library, _) = Library();
        var full = library.Get("Effect/" + colour);
        var reduced = library.Get("Effect/Min_" + colour);

        // Both effects run with the same seed in each round, and five rounds keep one lucky draw
        // from deciding the result.
        for (var seed = 0; seed < 5; seed++)
        {
            var fullPeak = ParticleFixture.Peak(Played(full, seed), 1.5f);
            var reducedPeak = ParticleFixture.Peak(Played(reduced, seed), 1.5f);
            Assert.True(reducedPeak > 0 && reducedPeak < fullPeak, $"seed {seed}: {reducedPeak} vs {fullPeak}");
        }
        // The lighter version must also save on kind, not just number: no glow emitter and no halo
        // on any emitter.
        Assert.Contains(full.Emitters, e => e.Shape == ParticleShape.Glow);
        Assert.DoesNotContain(reduced.Emitters, e => e.Shape == ParticleShape.Glow || e.Halo > 0);
    }

    /// <summary>
    /// Starts the effect at the origin, so positions read later are offsets from the point where it
    /// was played.
    /// </summary>
    private static ParticleInstance Played(ParticleEffect effect, int seed)
    {
        var fx = ParticleFixture.Seeded(effect, seed);
        fx.Play(0, 0);
        return fx;
    }

    [Theory]
    [MemberData(nameof(ColourBursts))]
    public void Colour_burst_throws_ten_to_sixteen_sparks_that_fall_and_fade_within_a_second(string colour)
    {
        var (library, _) = Library();
        var effect = library.Get("Effect/" + colour);
        // Single also asserts the structure: no spark emitter, or a second one, throws here.
        var sparks = effect.Emitters.Single(e => e.Shape == ParticleShape.Spark);

        Assert.InRange(sparks.BurstMin, 10, 16);
        // Using BurstMin as the lower bound also proves that the range is not reversed.
        Assert.InRange(sparks.BurstMax, sparks.BurstMin, 16);
        Assert.True(sparks.Gravity > 0);
        Assert.InRange(sparks.Life.Min, 0.6f, 1f);
        Assert.InRange(sparks.Life.Max, 0.6f, 1f);
        var fx = Played(effect, 3);
        // The longest life allowed above is 1 s; the extra 0.02 s lets the last sparks expire
        // before the check.
        ParticleFixture.Run(fx, 1.02f);
        Assert.False(fx.IsAlive);
    }

    [Theory]
    [InlineData("Effect/Victory_Left", 1)]
    [InlineData("Effect/Victory_Right", -1)]
    public void Celebration_rises_from_its_corner_towards_the_middle(string path, int inward)
    {
        var (library, _) = Library();
        var fx = Played(library.Get(path), 11);

        ParticleFixture.Run(fx, 0.6f);

        var positions = ParticleFixture.Positions(fx);
        var n = positions.Count;
        var sumX = positions.Sum(p => p.X);
        var sumY = positions.Sum(p => p.Y);
        Assert.True(n > 40);
        // Screen y grows downwards, so a mean below -200 means the confetti is more than 200 units
        // above its start.
        Assert.True(sumY / n < -200, "confetti goes up");
        Assert.Equal(inward, Math.Sign(sumX / n));
        Assert.True(fx.IsAlive);
        // Runs on from 0.6 s to 6.6 s in total, by which time the celebration must have ended.
        ParticleFixture.Run(fx, 6);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Contact_sheets_render_for_review()
    {
        var (library, _) = Library();
        var folder = Path.Combine(AppContext.BaseDirectory, "effect-frames");
        Directory.CreateDirectory(folder);
        foreach (var path in AllPaths())
        {
            var name = path["Effect/".Length..];
            // Times must ascend, since Strip steps the same instance from one to the next.
            var times = name.StartsWith("Victory", StringComparison.Ordinal) ? new[] { 0.15f, 0.5f, 1f, 2f, 3f }
                : name is "Block" or "BlockGlow" ? [0.5f, 1f, 1.5f, 2f, 3f]
                : [0.05f, 0.15f, 0.3f, 0.55f, 0.85f];
            using var fx = library.Create(path);
            using var sheet = EffectSheet.Strip(fx, times, name.StartsWith("Victory", StringComparison.Ordinal));
            EffectSheet.Save(sheet, Path.Combine(folder, name + ".png"));
        }
        Assert.True(File.Exists(Path.Combine(folder, "Huang.png")));
    }
}

/// <summary>Draws effect frames over the game's night-blue ground.</summary>
internal static class EffectSheet
{
    private static readonly SKColor Top = SKColor.Parse("#1E2452");
    private static readonly SKColor Bottom = SKColor.Parse("#2C3A78");

    /// <summary>
    /// Draws the effect where it currently stands, without stepping it. The caller owns the
    /// returned bitmap.
    /// </summary>
    public static SKBitmap Frame(ParticleInstance fx, int w, int h)
    {
        var bitmap = new SKBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        Ground(canvas, w, h);
        fx.Draw(canvas);
        return bitmap;
    }

    /// <summary>Pixels clearly brighter than the ground.</summary>
    public static int LitPixels(SKBitmap bitmap)
    {
        var lit = 0;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // The lower ground colour is the brighter one, with a channel sum of 44 + 58 + 120
                // = 222, so a pixel counts from 313 upwards and bare ground is not counted.
                if (c.Red + c.Green + c.Blue > Bottom.Red + Bottom.Green + Bottom.Blue + 90) lit++;
            }
        return lit;
    }

    public static SKBitmap Strip(ParticleInstance fx, float[] times, bool tall)
    {
        // 360 x 640 is half of the 720 x 1280 design screen, matching the 0.5 scale below.
        var (cw, ch) = tall ? (360, 640) : (240, 240);
        var bitmap = new SKBitmap(cw * times.Length, ch);
        using var canvas = new SKCanvas(bitmap);
        using var label = new SKPaint { Color = SKColors.White.WithAlpha(160), TextSize = 14, IsAntialias = true };
        var played = 0f;
        fx.Play(0, 0);
        for (var i = 0; i < times.Length; i++)
        {
            // Steps only the time since the last frame: for 0.05 and 0.15 it runs 0.05 s, then 0.1
            // s more.
            ParticleFixture.Run(fx, times[i] - played);
            played = times[i];
            canvas.Save();
            // The clip is in sheet coordinates, so it has to come before the translate. It keeps
            // particles from spilling into neighbouring frames.
            canvas.ClipRect(new SKRect(i * cw, 0, (i + 1) * cw, ch));
            canvas.Translate(i * cw, 0);
            Ground(canvas, cw, ch);
            if (tall)
            {
                // The whole design screen at half size, the effect in its lower left or right corner.
                canvas.Scale(0.5f);
                // In design units: (720, 1280) scaled by half lands on the frame's lower right
                // corner at (360, 640).
                fx.X = fx.Effect.Path.EndsWith("Right", StringComparison.Ordinal) ? 720 : 0;
                fx.Y = 1280;
            }
            else
            {
                fx.X = cw / 2f;
                fx.Y = ch / 2f;
            }
            fx.Draw(canvas);
            // Restored before the label is drawn, so the text is placed in sheet coordinates and
            // is not halved on tall frames.
            canvas.Restore();
            canvas.DrawText($"{times[i]:0.00} s", i * cw + 6, 18, label);
        }
        return bitmap;
    }

    public static void Save(SKBitmap bitmap, string file)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>
    /// The gradient runs over h from the current origin, so each translated frame shows the whole
    /// of it.
    /// </summary>
    private static void Ground(SKCanvas canvas, int w, int h)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Top, Bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, w, h, paint);
    }
}
