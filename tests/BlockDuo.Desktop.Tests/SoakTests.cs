using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BlockDuo.Desktop.Tests;

/// <summary>
/// Many games of one kind in one process, as selfplay --soak plays them: nothing logged as an error, and
/// what a leak grows (the pools' objects out, the listed windows, the shown display objects, the heap after
/// a full collection) as large over the last fifth of the games as over the first. In CI 100 short games a
/// kind, the robot playing its worst after some moves; SOAK_GAMES=N plays N whole games a kind and compares
/// the heap too (full size: SOAK_GAMES=300 dotnet test tests/BlockDuo.Desktop.Tests -c Release --filter Soak).
/// </summary>
public sealed class SoakTests
{
    private const int CiGames = 100;

    private static int? FullGames => int.TryParse(Environment.GetEnvironmentVariable("SOAK_GAMES"), out var n) && n >= 5 ? n : null;

    /// <summary>What was read after one game.</summary>
    private sealed record Sample(int Game, long Heap, int PoolsOut, int Windows, int Objects, int TextLayouts);

    private static readonly Regex Line = new(
        @"^game (\d+)/\d+: score=\d+ moves=\d+ frames=\d+ heap=(\d+) pool_made=(\d+) pool_idle=(\d+) windows=(\d+) objects=(\d+) text_layouts=(\d+)$");

    // One run a kind, shared by the checks on it.
    private static readonly ConcurrentDictionary<string, Lazy<List<Sample>>> Runs = new();

    private static List<Sample> Soak(string game, int ciMoves) => Runs.GetOrAdd(game, _ => new Lazy<List<Sample>>(() =>
    {
        var games = FullGames ?? CiGames;
        string[] args = ["selfplay", "--game", game, "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--soak",
            .. FullGames == null ? new[] { "--moves", ciMoves.ToString(CultureInfo.InvariantCulture) } : []];

        var (code, output, err) = ProgramTests.Run(args, timeoutMs: Math.Max(120_000, games * 20_000));

        Assert.True(code == 0, output + err);
        Assert.Equal("", err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.EndsWith(" errors=0", lines[^1], StringComparison.Ordinal);
        var samples = lines[..^1].Select(l => Line.Match(l)).Select(m =>
        {
            Assert.True(m.Success, string.Join("\n", lines));
            int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Sample(I(1), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), I(3) - I(4), I(5), I(6), I(7));
        }).ToList();
        Assert.Equal(Enumerable.Range(1, games), samples.Select(s => s.Game));
        return samples;
    })).Value;

    [Theory]
    [InlineData("block", 100)]
    [InlineData("slide", 30)]
    public void Many_games_in_one_process_log_no_error_and_keep_pools_windows_and_display_objects_flat(string game, int ciMoves)
    {
        var samples = Soak(game, ciMoves);

        var (first, last) = Fifths(samples);
        var report = string.Join("\n", samples);
        Assert.True(samples.Max(s => s.Windows) <= first.Max(s => s.Windows), "the window list grew:\n" + report);
        AssertFlat("pooled objects out of their pools", first.Select(s => (double)s.PoolsOut), last.Select(s => (double)s.PoolsOut), report);
        AssertFlat("shown display objects", first.Select(s => (double)s.Objects), last.Select(s => (double)s.Objects), report);
        Assert.True(samples.Max(s => s.TextLayouts) <= 4096, "the text layouts outgrew their cache:\n" + report);
    }

    /// <summary>
    /// Only at full size: over the first games the caches of fixed size (the text layouts above all) are still
    /// filling, and in a short run that is most of the heap's change.
    /// </summary>
    [FullSoakTheory]
    [InlineData("block", 100)]
    [InlineData("slide", 30)]
    public void The_heap_after_a_full_collection_grows_no_more_than_5_percent_from_the_first_fifth_to_the_last(string game, int ciMoves)
    {
        var samples = Soak(game, ciMoves);

        var (first, last) = Fifths(samples);
        AssertFlat("heap after a full collection", first.Select(s => (double)s.Heap), last.Select(s => (double)s.Heap), string.Join("\n", samples));
    }

    private static (List<Sample> First, List<Sample> Last) Fifths(List<Sample> samples)
    {
        var fifth = Math.Max(1, samples.Count / 5);
        return (samples.Take(fifth).ToList(), samples.TakeLast(fifth).ToList());
    }

    // Medians, so one game that ended in a busy moment does not decide.
    private static void AssertFlat(string what, IEnumerable<double> first, IEnumerable<double> last, string report)
    {
        double a = Median(first), b = Median(last);
        Assert.True(b <= a * 1.05, $"{what} grew from {a} to {b} (more than 5 %):\n{report}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private sealed class FullSoakTheoryAttribute : TheoryAttribute
    {
        public FullSoakTheoryAttribute()
        {
            if (FullGames == null) Skip = "the heap is compared at full size: set SOAK_GAMES";
        }
    }
}
