/*
 * Runs effects on a bare UI root with no window manager or message dispatcher of its own. The
 * constructor builds a headless TestHost over the shipped assets, creates the root from that
 * host's resources and log, and gives a SceneRunner a frame callback that only updates the root.
 * Tests add components to the root, let time pass through the scene, then judge the effect by its
 * state, by the captured log or by the pixels of a rendered frame.
 */
using BlockDuo.Core;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Testing;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Tests.UI;

/// <summary>A headless host over the shipped assets with a fresh UI root, driven in frames of 1/60 s.</summary>
public sealed class EffectFixture : IDisposable
{
    public EffectFixture(int width = 720, int height = 1280)
    {
        // Must come before GRoot.Create: the TestHost constructor resets process-wide state, GRoot
        // included, and the root takes its resources and log from the host.
        Host = new TestHost(resources: TestHost.ShippedAssets());
        Root = GRoot.Create(Host.Host.Resources, Host.Host.Log, width, height);
        Scene = new SceneRunner(Root, Host.Host.Log, Root.HandleInput, () => Root.Update(SceneRunner.FrameSeconds));
    }

    public TestHost Host { get; }
    public GRoot Root { get; }
    public SceneRunner Scene { get; }
    public MemorySink Log => Host.Sink;

    /// <summary>
    /// Gives 0 both when no pool exists for the type and when the pool has nothing idle, so 0 alone
    /// doesn't show that a pool was made.
    /// </summary>
    public int Idle<T>() => ObjectPool.PoolOf(typeof(T))?._Idle.Count ?? 0;

    public bool ErrorsLogged => Log.Lines.Any(l => l.Level >= LogLevel.Error);

    /// <summary>Draws the root on the night-blue ground and saves it under the test output for a look.</summary>
    public SKBitmap RenderPng(string name)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Root.ScreenWidth, Root.ScreenHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using var paint = new SKPaint();
            using var shader = BlockDuo.Engine.Render.Draw.VerticalGradient(new SKRect(0, 0, bitmap.Width, bitmap.Height),
                BlockDuo.UI.Palette.GroundTop, BlockDuo.UI.Palette.GroundBottom);
            paint.Shader = shader;
            canvas.DrawRect(0, 0, bitmap.Width, bitmap.Height, paint);
            using var renderer = new UIRenderer();
            renderer.Render(canvas, Root);
        }
        var dir = Path.Combine(AppContext.BaseDirectory, "renders");
        Directory.CreateDirectory(dir);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
        // The caller owns the returned bitmap; only the canvas, the paint tools and the encoded
        // data are disposed here.
        return bitmap;
    }

    /// <summary>True when some pixel of <paramref name="area"/> passes <paramref name="test"/>.</summary>
    public static bool AnyPixel(SKBitmap bitmap, SKRectI area, Func<SKColor, bool> test)
    {
        // Right and Bottom are exclusive: an area from x 260 to 460 reads columns 260 to 459, and
        // an empty area gives false.
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (test(bitmap.GetPixel(x, y))) return true;
        return false;
    }

    public void Dispose() => Host.Dispose();
}
