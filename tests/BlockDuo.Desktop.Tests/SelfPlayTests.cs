/*
 * Runs the selfplay and tour commands through ProgramTests.Run and checks their exit codes, output
 * streams and files. The selfplay tests look at the printed lines, at repeatability under one
 * seed, and at the store and log left in a data folder. The tour test compares the pictures with
 * TourScreens, with the index page, with one another and with golden images. Bad arguments for
 * both commands share one theory.
 */
using System.Security.Cryptography;
using BlockDuo.Engine.Tests.Support;
using SkiaSharp;

namespace BlockDuo.Desktop.Tests;

/// <summary>selfplay and tour run as the program runs them: a child process, its output and its files.</summary>
public sealed class SelfPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blockduo-selfplay-" + Guid.NewGuid().ToString("N"));

    public SelfPlayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }

    /// <summary>
    /// Needs at least one move, one frame and a best score above zero, while the mean is free to be
    /// any two-decimal number. The frame time is matched as the literal 16.67 (1000 / 60, rounded),
    /// so a figure that varied with the machine's speed would fail.
    /// </summary>
    private const string SummaryPattern =
        @"^games=2 moves=[1-9]\d* mean_score=\d+\.\d\d max_score=[1-9]\d* frames=[1-9]\d* mean_ms_per_frame=16\.67 errors=0$";

    [Theory]
    [InlineData("block", false)]
    [InlineData("block", true)]
    [InlineData("slide", false)]
    [InlineData("slide", true)]
    public void Two_whole_games_end_without_errors_and_a_second_run_prints_the_same_lines(string game, bool takeContinue)
    {
        // The conditional is spread into the array, so without takeContinue nothing is added, not
        // even an empty argument.
        string[] args = ["selfplay", "--game", game, "--games", "2", "--seed", "3", .. takeContinue ? new[] { "--continue" } : []];

        var first = ProgramTests.Run(args);
        var second = ProgramTests.Run(args);

        Assert.True(first.Code == 0, first.Out + first.Err);
        // Trimming also removes the carriage return of Windows line ends, which would otherwise
        // keep the $ in the patterns from matching. Two games and the summary make three lines.
        var lines = first.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        // A single game may score 0, but it must have made a move and drawn a frame.
        Assert.Matches(@"^game 1/2: score=\d+ moves=[1-9]\d* frames=[1-9]\d*$", lines[0]);
        Assert.Matches(@"^game 2/2: ", lines[1]);
        Assert.Matches(SummaryPattern, lines[2]);
        Assert.Equal("", first.Err);
        // The whole text is compared, so scores, moves and frame counts must all repeat for the
        // same seed.
        Assert.Equal(first.Out, second.Out);
    }

    [Fact]
    public void With_a_data_folder_the_games_are_kept_and_logged_there()
    {
        // Only the parent folder exists at this point; the program has to create this one itself.
        var data = Path.Combine(_dir, "data");
        var (code, output, err) = ProgramTests.Run(["selfplay", "--game", "slide", "--games", "1", "--seed", "5", "--data-dir", data]);

        Assert.True(code == 0, output + err);
        Assert.True(File.Exists(Path.Combine(data, "store.db")));
        var log = File.ReadAllText(Path.Combine(data, "blockduo.log"));
        Assert.Contains("selfplay: ", log, StringComparison.Ordinal);
        Assert.Contains("quit: clean", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The usage rows leave out a required option; the others give a value that is refused, and the
    /// message must quote that value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "selfplay", "--games", "2", "--seed", "1" }, "usage: BlockDuo selfplay")]
    [InlineData(new[] { "selfplay", "--game", "chess", "--games", "2", "--seed", "1" }, "--game wants block or slide, got 'chess'")]
    [InlineData(new[] { "selfplay", "--game", "block", "--games", "0", "--seed", "1" }, "--games wants a whole number of at least 1, got '0'")]
    [InlineData(new[] { "selfplay", "--game", "block", "--games", "2", "--seed", "x" }, "--seed wants a whole number, got 'x'")]
    [InlineData(new[] { "selfplay", "--game", "slide", "--games", "2", "--seed", "1", "--moves", "0" }, "--moves wants a whole number of at least 1, got '0'")]
    [InlineData(new[] { "tour" }, "usage: BlockDuo tour")]
    [InlineData(new[] { "tour", "--out", "x", "--lang", "xx" }, "--lang: no language 'xx'")]
    public void A_bad_argument_exits_2_with_one_line(string[] args, string message)
    {
        var (code, output, err) = ProgramTests.Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, err, StringComparison.Ordinal);
        // Exactly one non-empty line, so neither a stack trace nor further help may follow the
        // message.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The tour's screens in their order; a screen added to the app gets its place here and its golden picture.</summary>
    public static readonly string[] TourScreens =
    [
        "01-splash", "02-consent", "03-block-guide-1", "04-block-guide-2", "05-block-guide-3", "06-block-guide-4", "07-block-held",
        "08-block-praise", "09-block-storage", "10-block-pause", "11-block-continue", "12-block-no-move", "13-block-result",
        "14-block-new-record", "15-app-open-ad", "16-rewarded-video", "17-interstitial", "18-menu", "19-tasks", "20-free-gift",
        "21-online-gift", "22-shop", "23-free-coins", "24-stats", "25-exit", "26-settings", "27-language", "28-slide-guide-1",
        "29-slide-guide-2", "30-slide-guide-3", "31-slide-ghost", "32-pause", "33-slide-warning", "34-slide-no-move",
        "35-slide-continue", "36-slide-result", "37-slide-hint", "38-away", "39-sign-in", "40-leaderboard", "41-colour-blind",
        "42-share", "43-rating",
    ];

    [Fact]
    public void The_tour_draws_every_screen_in_order_each_unlike_the_others_and_each_as_its_golden_picture()
    {
        var output = Path.Combine(_dir, "tour");

        var (code, stdout, err) = ProgramTests.Run(["tour", "--out", output]);

        Assert.True(code == 0, stdout + err);
        // GetFiles promises no order, so the names are sorted; their two-digit prefixes make
        // ordinal order the tour's order. Comparing whole arrays catches a missing screen as well
        // as an extra one.
        var files = Directory.GetFiles(output, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(TourScreens, files);
        var index = File.ReadAllText(Path.Combine(output, "index.html"));
        // A screen absent from the page gives -1 and fails the next check. The positions must then
        // equal their own sorted copy: 10, 30, 20 would sort to 10, 20, 30 and fail.
        var at = TourScreens.Select(s => index.IndexOf($"src=\"{s}.png\"", StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i > 0));
        Assert.Equal(at.Order(), at);
        // Files with identical bytes share a hash and collapse in Distinct, so the count drops
        // when a step leaves the previous picture on screen.
        Assert.Equal(files.Length, files.Select(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(output, f + ".png"))))).Distinct().Count());

        // Every screen is compared, so one review shows all that changed; at half size, to keep the references small.
        var failures = new List<string>();
        foreach (var name in files)
        {
            using var full = SKBitmap.Decode(Path.Combine(output, name + ".png"));
            // The golden pictures are compared with this scaled copy, so a change of size or
            // filter here changes the pixels compared and calls for new references.
            using var half = full.Resize(new SKImageInfo(full.Width / 2, full.Height / 2), SKFilterQuality.High);
            try
            {
                GoldenImage.AssertMatches(half, "tour/" + name);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                // Only assertion failures are collected; any other exception ends the loop at
                // once.
                failures.Add(e.Message);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
