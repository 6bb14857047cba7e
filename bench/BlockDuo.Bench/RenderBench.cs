using BenchmarkDotNet.Attributes;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>
/// One frame's worth of the shared look on a 720 x 1280 surface: a cached text drawn again
/// (which must not allocate), a cached-layout lookup, a full 8 x 8 board of jewel blocks and a button.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private SKSurface _surface = null!;
    private TextEngine _text = null!;
    private TextLayout _score = null!;
    private readonly TextStyle _scoreStyle = new() { Size = 72, Bold = true, Color = SKColors.White, Align = TextAlign.Center };

    [GlobalSetup]
    public void Setup()
    {
        var log = new Logger();
        var resources = new FolderResources(FolderResources.DefaultRoot(), log);
        _text = new TextEngine(resources, log, GameFonts.Bundled);
        _score = _text.Layout("12,480", _scoreStyle, 0);
        _surface = SKSurface.Create(new SKImageInfo(720, 1280));
        DrawBoard();
        DrawText();
    }

    [GlobalCleanup]
    public void Cleanup() => _surface.Dispose();

    [Benchmark]
    public void DrawText() => _score.Draw(_surface.Canvas, new SKRect(0, 100, 720, 200));

    [Benchmark]
    public TextLayout CachedLayout() => _text.Layout("12,480", _scoreStyle, 0);

    [Benchmark]
    public void DrawBoard()
    {
        var canvas = _surface.Canvas;
        for (var i = 0; i < 64; i++)
        {
            var x = 40 + i % 8 * 80f;
            var y = 300 + i / 8 * 80f;
            Draw.Block(canvas, new SKRect(x, y, x + 76, y + 76), Palette.BlockColors[i % 9]);
        }
    }

    [Benchmark]
    public void DrawButton() => Draw.Button(_surface.Canvas, new SKRect(160, 1000, 560, 1094),
        new SKColor(0x43, 0xD1, 0x7A), new SKColor(0x22, 0xA9, 0x5A), new SKColor(0x17, 0x80, 0x43), 28, false);
}
