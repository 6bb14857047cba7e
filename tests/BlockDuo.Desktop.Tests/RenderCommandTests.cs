/*
 * Starts the built BlockDuo.dll with its render command in a child dotnet process and judges it by
 * exit code, error text and the PNG it writes. Both theories go through Run, which returns the
 * code and stderr and discards stdout. One decodes the picture and checks its size and centre
 * pixel; the other passes bad arguments and expects a particular code. xUnit builds a new instance
 * for each case, so no two cases share an output folder.
 */
using System.Diagnostics;
using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>The render command, run as the real program.</summary>
public sealed class RenderCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-render-" + Guid.NewGuid().ToString("N"));

    public RenderCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BlockDuo.dll"));
        psi.ArgumentList.Add("render");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is drained below; reading them one after
        // the other could leave the child blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CHS")]
    public void A_dialog_frame_renders_to_a_full_size_picture_in_each_language(string lang)
    {
        var file = Path.Combine(_dir, $"frame-{lang}.png");
        var (code, err) = Run("UtilsPkg/DialogFrame", "--out", file, "--lang", lang);

        Assert.True(code == 0, err);
        using var bitmap = SKBitmap.Decode(file);
        Assert.Equal((720, 1280), (bitmap.Width, bitmap.Height));
        // The card is light on the night-blue ground.
        var centre = bitmap.GetPixel(360, 640);
        Assert.True(centre.Red > 200 && centre.Green > 200, centre.ToString());
    }

    [Theory]
    [InlineData(2, "UtilsPkg/NoSuchThing", "--out", "x.png")]
    [InlineData(2, "NoSuchPkg/Thing", "--out", "x.png")]
    [InlineData(2, "UtilsPkg/DialogFrame")]
    [InlineData(2, "nopath", "--out", "x.png")]
    [InlineData(2, "UtilsPkg/DialogFrame", "--out", "x.png", "--page", "nope=1")]
    [InlineData(2, "UtilsPkg/DialogFrame", "--out", "x.png", "--lang", "xx")]
    [InlineData(4, "UtilsPkg/DialogFrame", "--out", "/proc/blockduo/x.png")]
    public void Mistakes_are_named_and_fail(int expected, params string[] args)
    {
        // Only the bare name x.png moves into the temp folder. The /proc path stays as given, so
        // that row fails on writing (4), not on its arguments (2).
        var fixedArgs = args.Select(a => a == "x.png" ? Path.Combine(_dir, a) : a).ToArray();
        var (code, err) = Run(fixedArgs);
        Assert.Equal(expected, code);
        Assert.Contains("BlockDuo: ", err, StringComparison.Ordinal);
        // .NET stack trace lines begin this way, so a printed exception trace fails the test.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }
}
