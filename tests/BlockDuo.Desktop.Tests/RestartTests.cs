using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// The program started again and again inside one process, as the tour starts it, against the same starts
/// made by separate runs: the same windows, the same store, the same pictures.
/// </summary>
public sealed class RestartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-restart-" + Guid.NewGuid().ToString("N"));

    public RestartTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// What a player does on the nth start of a folder: answers the ads question on the first, closes the
    /// app-open card from the fourth (once just before quitting), and takes the window that opens by itself from
    /// the seventh.
    /// </summary>
    private static string Script(int n, string shots)
    {
        var close = $"wait 3000\nshot {shots}-ad.png\ntap @_CloseBtn\nwait 1500\nshot {shots}-after.png\n";
        return n switch
        {
            1 => $"wait 2500\ntap @_NonPersonalized\nwait 3000\nshot {shots}-after.png\n",
            // The run ends while the next app-open card is still loading: the next start loads its own.
            4 => $"wait 3000\nshot {shots}-ad.png\ntap @_CloseBtn\nwait 200\nshot {shots}-after.png\n",
            // The slide game from the menu, its guided first game.
            < 4 => $"wait 2500\ntap @_GameA\nwait 3000\nshot {shots}-after.png\n",
            7 or 9 => close + "tap @_ShareBtn\nwait 1000\n",
            8 => close + "tap @_GoodBtn\nwait 1000\n",
            _ => close,
        };
    }

    private string[] Args(string mode, string folder, int n, int step)
    {
        var dir = Path.Combine(_dir, mode, folder);
        var script = Path.Combine(_dir, $"{mode}-{step}.txt");
        File.WriteAllText(script, Script(n, Path.Combine(_dir, mode, $"{step:00}")));
        return ["--headless", "--data-dir", dir, "--script", script, "--seed", "7", "--start-time", "2026-01-05T12:00", "--dump-store", "--dump-windows"];
    }

    private static (int Code, string Out) InProcess(string[] args)
    {
        var saved = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            return (Program.Main(args), captured.ToString());
        }
        finally
        {
            Console.SetOut(saved);
        }
    }

    /// <summary>The largest difference of any colour channel between two pictures of one size.</summary>
    private static int MostOff(string a, string b)
    {
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var most = 0;
        for (var row = 0; row < x.Height; row++)
            for (var col = 0; col < x.Width; col++)
            {
                SKColor p = x.GetPixel(col, row), q = y.GetPixel(col, row);
                most = Math.Max(most, Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Abs(p.Blue - q.Blue)));
            }
        return most;
    }

    private static string[] Complaints(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "blockduo.log")).Where(l => l.Contains("[warn]") || l.Contains("[error]")).Select(l => l[24..]).ToArray();

    [Fact]
    public void Starts_inside_one_process_end_as_separate_runs_do_and_reach_the_share_and_rating_windows()
    {
        // A second folder's first start comes between: what one store left in memory must not show in another.
        var starts = new List<(string Folder, int N)>();
        for (var n = 1; n <= 9; n++)
        {
            starts.Add(("a", n));
            if (n == 6) starts.Add(("b", 1));
        }

        for (var step = 0; step < starts.Count; step++)
        {
            var (folder, n) = starts[step];
            var apart = ProgramTests.Run(Args("apart", folder, n, step));
            var together = InProcess(Args("together", folder, n, step));

            var what = $"start {n} of folder {folder}";
            Assert.True(apart.Code == 0, what + ": " + apart.Err);
            Assert.True(together.Code == 0, what);
            Assert.True(apart.Out == together.Out, $"{what}: the dumps differ\napart:\n{apart.Out}\ntogether:\n{together.Out}");
            Assert.Equal(Complaints(Path.Combine(_dir, "apart", folder)), Complaints(Path.Combine(_dir, "together", folder)));
            // The same pictures, but for a few levels at block edges: the renderer copies a block it has met
            // before from a picture, and in one process the earlier starts have met more of them.
            foreach (var shot in Directory.GetFiles(Path.Combine(_dir, "apart"), $"{step:00}-*.png"))
            {
                var off = MostOff(shot, Path.Combine(_dir, "together", Path.GetFileName(shot)));
                Assert.True(off <= 32, $"{what}: {Path.GetFileName(shot)} differs from a separate run's by {off} levels");
            }
            // The windows that opened by themselves took the taps: the share line was copied, the store page opened.
            if (n is 7 or 9) Assert.Contains("clipboard: ", File.ReadAllText(Path.Combine(_dir, "together", folder, "blockduo.log")), StringComparison.Ordinal);
            if (n == 8) Assert.Contains("\"_OpenedStore\": 1", together.Out, StringComparison.Ordinal);
        }
    }
}
