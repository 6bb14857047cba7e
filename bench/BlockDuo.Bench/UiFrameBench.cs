/*
 * Builds a fixed object tree once, then measures updating, rendering and flushing it as one frame.
 * Setup fills the root, creates the renderer and surface, and runs Frame once so that first-time
 * work falls outside the measurements. The tree is not altered afterwards, so the measured frames
 * repeat the same load.
 */
using BenchmarkDotNet.Attributes;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using BlockDuo.UI;
using SkiaSharp;

namespace BlockDuo.Bench;

/// <summary>
/// One frame of a busy screen: about 300 visible objects (a board of cells, panels, buttons, icons)
/// and 20 text fields, ticked and drawn at 720 x 1280. Nothing changes between frames.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private GRoot _root = null!;
    private UIRenderer _renderer = null!;
    private SKSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Logger();
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // A static setting, made before the root and the text fields are created.
        UIConfig.Font = GameFonts.Bundled;
        _root = GRoot.Create(new FolderResources(assets, log), log, 720, 1280);
        var bg = new GGraph();
        bg.DrawRect(720, 1280, SKColors.White);
        bg.Gradient = (new SKColor(0x1E, 0x24, 0x52), new SKColor(0x2C, 0x3A, 0x78));
        // Covers the whole 720 x 1280 surface in opaque colours; Frame does not clear the canvas,
        // so this is what paints over the previous picture.
        _root.AddChild(bg);

        var board = new GComponent();
        board.SetXY(24, 200);
        _root.AddChild(board);
        for (var i = 0; i < 256; i++)
        {
            var cell = new GGraph();
            // Sixteen cells to a row, 42 apart: i = 17 gives column 1, row 1, so (42, 42). A cell
            // 38 wide leaves a gap of 4.
            cell.SetXY(i % 16 * 42, i / 16 * 42);
            cell.DrawRoundRect(38, 38, Palette.BlockColors[i % 9], 6);
            board.AddChild(cell);
        }
        for (var i = 0; i < 20; i++)
        {
            var panel = new GComponent();
            panel.SetXY(20 + i % 4 * 170, 920 + i / 4 * 70);
            var chip = new GGraph();
            chip.DrawRoundRect(160, 60, new SKColor(0xF6, 0xF7, 0xFB), 16);
            chip.Shadow = new DropShadow(0, 4, 8, new SKColor(0, 0, 0, 60));
            panel.AddChild(chip);
            var text = new GTextField { AutoSize = AutoSizeType.None };
            text.SetSize(160, 60);
            text.Style = new TextStyle { Size = 28, Bold = true, Align = TextAlign.Center, VAlign = VerticalAlign.Middle };
            // Even panels get Latin text and odd ones Chinese, so the frame draws both kinds of
            // glyph.
            text.Text = i % 2 == 0 ? $"Score {i * 1234}" : "最高分 " + i;
            panel.AddChild(text);
            _root.AddChild(panel);
        }
        for (var i = 0; i < 4; i++)
        {
            var icon = new GImage();
            icon.SetXY(40 + i * 170, 60);
            icon.SetSize(64, 64);
            icon.Url = "art/icons/" + new[] { "pause", "coin", "hint", "undo" }[i] + ".svg";
            _root.AddChild(icon);
        }
        _renderer = new UIRenderer();
        _surface = SKSurface.Create(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Premul));
        Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _root.Update(1 / 60f);
        _renderer.Render(_surface.Canvas, _root);
        _surface.Canvas.Flush();
        return _renderer.DrawnCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _renderer.Dispose();
    }
}
