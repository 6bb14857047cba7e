using BlockDuo.App;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Tests.Support;
using BlockDuo.Engine.UI;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Tests.Shell;

/// <summary>The splash's first frames as the starting program draws them, 16 ms apart.</summary>
public sealed class SplashFramesTests : IDisposable
{
    private const int Frames = 20;
    private readonly TestHost _host = new(resources: TestHost.ShippedAssets());
    private readonly HeadlessDriver _driver;

    public SplashFramesTests()
    {
        UIPackage.RemoveAllPackages();
        _driver = new HeadlessDriver(_host.Host, new MainScript());
        _driver.Start();
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        _host.Dispose();
    }

    /// <summary>Runs frames until the splash is on the screen: that frame is its first.</summary>
    private GComponent FirstSplashFrame()
    {
        for (var i = 0; i < 10; i++)
        {
            _driver.Step();
            if (MainScript.Instance!.UI.GetChildByPath("WndLayer/" + SplashWnd.Package) is GComponent splash) return splash;
        }
        throw new InvalidOperationException("no splash within ten frames");
    }

    [Fact]
    public void The_logo_blocks_appear_only_as_they_drop_and_stack_from_the_bottom_row_up()
    {
        var splash = FirstSplashFrame();
        var blocks = Enumerable.Range(0, 12).Select(i => splash.GetChild("b" + i)!).ToList();
        var frames = new List<(float Alpha, float Y)[]>();
        for (var frame = 0; frame < 90; frame++, _driver.Step())
            frames.Add(blocks.Select(b => (b.Alpha, b.Y)).ToArray());
        // Where each block rests: the end of its drop.
        var home = frames[^1].Select(f => f.Y).ToArray();

        var seen = new List<string>();
        for (var i = 0; i < blocks.Count; i++)
        {
            var first = frames.FindIndex(f => f[i].Alpha > 0.01f);
            // A block first shows high above its place, as its drop begins.
            if (frames[first][i].Y > home[i] - 100) seen.Add($"{blocks[i].Name} first shows at its place in frame {first + 1}");
            for (var f = first; f < frames.Count; f++)
            {
                if (frames[f][i].Y >= home[i] - 1) continue;
                // Nothing above it in its column may show while it is on its way down.
                for (var j = 0; j < blocks.Count; j++)
                    if (blocks[j].X == blocks[i].X && home[j] < home[i] && frames[f][j].Alpha > 0.01f)
                        seen.Add($"frame {f + 1}: {blocks[i].Name} falls while {blocks[j].Name} above it shows");
            }
        }
        Assert.Empty(seen);
        Assert.All(frames[^1], f => Assert.Equal(1f, f.Alpha));
    }

    [Fact]
    public void The_first_twenty_frames_draw_as_their_reference_strip()
    {
        // Each frame at a tenth of its size, side by side.
        using var strip = new SKBitmap(new SKImageInfo(72 * Frames, 128, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(strip))
        {
            using var paint = new SKPaint { FilterQuality = SKFilterQuality.Medium };
            FirstSplashFrame();
            for (var i = 0; i < Frames; i++, _driver.Step())
            {
                using var frame = _driver.RenderFrame();
                using var image = SKImage.FromBitmap(frame);
                canvas.DrawImage(image, new SKRect(i * 72, 0, (i + 1) * 72, 128), paint);
            }
        }
        GoldenImage.AssertMatches(strip, "splash-first-frames");
    }
}
