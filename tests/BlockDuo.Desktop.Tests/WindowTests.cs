using System.Numerics;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>The real SDL window under SDL's offscreen driver, in this process.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private SdlWindow Open() => SdlWindow.Open(new HostOptions
    {
        DataDir = _dir,
        Store = new MemoryStore(),
        Audio = new NullAudio(),
        LogToStderr = false,
    }, "offscreen");

    [Fact]
    public void Scratch()
    {
        using var window = Open();
        for (var i = 0; i < 200; i++) window.Frame();
        Shot(window, 1280, 800);
        Shot(window, 400, 960);
    }

    private static void Shot(SdlWindow window, int w, int h)
    {
        window.Resize(w, h);
        for (var i = 0; i < 5; i++) window.Frame();
        var host = window.Host;
        var root = GRoot.Inst!;
        File.WriteAllText($"/tmp/win-{w}x{h}.txt", $"{window.Size()} screen {host.Screen.Width}x{host.Screen.Height} root {root.Width}x{root.Height} scale {root.ContentScale} off {root.Offset} kids {root.NumChildren} {BlockDuo.Core.AppParam._ScreenWidth}x{BlockDuo.Core.AppParam._ScreenHeight} {BlockDuo.Core.AppParam.offxy}");
        using var bitmap = new SKBitmap(host.Screen.Width, host.Screen.Height);
        using (var canvas = new SKCanvas(bitmap)) window.App.Render(canvas);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes($"/tmp/win-{w}x{h}.png", data.ToArray());
    }
}
