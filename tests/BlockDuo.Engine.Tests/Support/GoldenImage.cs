using SkiaSharp;

namespace BlockDuo.Engine.Tests.Support;

/// <summary>
/// Compares a rendered bitmap with Golden/&lt;name&gt;.png. Channel differences of 3 or less are
/// noise (rounding in blends); anything more counts. On a mismatch it writes &lt;name&gt;.actual.png
/// and &lt;name&gt;.diff.png beside the reference in the source tree. A missing reference is written
/// when UPDATE_GOLDEN=1, and fails otherwise.
/// </summary>
public static class GoldenImage
{
    public const int Tolerance = 3;

    public static void AssertMatches(SKBitmap actual, string name)
    {
        var sourceDir = SourceGoldenDir();
        var outputRef = Path.Combine(AppContext.BaseDirectory, "Golden", name + ".png");
        var sourceRef = sourceDir == null ? null : Path.Combine(sourceDir, name + ".png");
        var writeDir = sourceDir ?? Path.Combine(AppContext.BaseDirectory, "Golden");
        var reference = File.Exists(outputRef) ? outputRef : sourceRef != null && File.Exists(sourceRef) ? sourceRef : null;

        if (reference == null)
        {
            if (Environment.GetEnvironmentVariable("UPDATE_GOLDEN") == "1")
            {
                Directory.CreateDirectory(writeDir);
                Save(actual, Path.Combine(writeDir, name + ".png"));
                return;
            }
            Assert.Fail($"golden image {name}.png is missing; run the tests with UPDATE_GOLDEN=1 to create it");
        }

        using var expected = SKBitmap.Decode(reference);
        Assert.True(expected != null, $"golden image {reference} cannot be decoded");
        using var exp = To8888(expected!);
        using var act = To8888(actual);
        if (exp.Width != act.Width || exp.Height != act.Height)
        {
            Save(actual, Path.Combine(writeDir, name + ".actual.png"));
            Assert.Fail($"golden image {name}: size {act.Width}x{act.Height} differs from the reference {exp.Width}x{exp.Height}");
        }

        using var diff = new SKBitmap(act.Width, act.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var differing = Compare(exp, act, diff);
        if (differing == 0) return;

        Save(act, Path.Combine(writeDir, name + ".actual.png"));
        Save(diff, Path.Combine(writeDir, name + ".diff.png"));
        Assert.Fail($"golden image {name}: {differing} pixels differ by more than {Tolerance} (see {name}.diff.png)");
    }

    /// <summary>Pixels differing by more than the tolerance; marks them red in diff over a faded copy.</summary>
    internal static int Compare(SKBitmap expected, SKBitmap actual, SKBitmap diff)
    {
        var e = expected.Pixels;
        var a = actual.Pixels;
        var d = new SKColor[a.Length];
        var count = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var x = e[i];
            var y = a[i];
            var off = Math.Abs(x.Red - y.Red) > Tolerance || Math.Abs(x.Green - y.Green) > Tolerance
                || Math.Abs(x.Blue - y.Blue) > Tolerance || Math.Abs(x.Alpha - y.Alpha) > Tolerance;
            if (off)
            {
                count++;
                d[i] = new SKColor(255, 0, 64);
            }
            else
            {
                var g = (byte)(200 + (y.Red + y.Green + y.Blue) / 3 * 55 / 255);
                d[i] = new SKColor(g, g, g);
            }
        }
        diff.Pixels = d;
        return count;
    }

    private static SKBitmap To8888(SKBitmap b)
    {
        var copy = new SKBitmap(b.Width, b.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(copy))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(b, 0, 0);
        }
        return copy;
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        // Names may hold a folder ("tour/01-splash").
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    // The test project's folder (the engine's or the game's: this file is linked into both), found by walking
    // up from the test assembly.
    private static string? SourceGoldenDir()
    {
        var project = Path.GetFileNameWithoutExtension(typeof(GoldenImage).Assembly.Location) + ".csproj";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, project)))
                return Path.Combine(dir.FullName, "Golden");
        }
        return null;
    }
}
