/*
 * Generates damaged input with FsCheck and lets the real app run on it. A property draws a case,
 * puts it over a prepared store or swaps one asset text, and hands both to StartsAndKeepsTheRest,
 * which runs Play on a worker thread with a time limit. Play steps the frames, searches the log
 * for exceptions and compares the sentinel keys with their starting values. The table parser and
 * the settings are tested without starting the app, so those properties can afford twenty times
 * the cases.
 */
using System.Globalization;
using BlockDuo.Data;
using BlockDuo.Engine.Audio;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;
using FsCheck;
using FsCheck.Fluent;

namespace BlockDuo.Tests.Data;

/// <summary>
/// Random and corrupted data fed to the game as it starts: stored games, counters, the task and cross-promotion lists, the sound and task tables and a
/// translation table. Whatever it is, the game starts, plays its frames without an exception escaping
/// them, and leaves every other stored key as it was. BAD_DATA_RUNS=N sets the cases per property
/// (CI: 12; a full run: BAD_DATA_RUNS=500 dotnet test tests/BlockDuo.Tests -c Release --filter BadData).
/// </summary>
public sealed class BadDataProperties
{
    /// <summary>
    /// Text that is not a number, zero and negative values all fall back to 12, so a mistyped
    /// variable cannot switch the properties off.
    /// </summary>
    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("BAD_DATA_RUNS"), out var n) && n > 0 ? n : 12;

    /// <summary>
    /// QuickThrowOnFailure turns a falsified property into an exception, which is what makes the
    /// surrounding xUnit test fail.
    /// </summary>
    private static Config Sized => Config.QuickThrowOnFailure.WithMaxTest(Runs).WithQuietOnSuccess(true);

    // Frames a start may take: past the splash and into a game that takes input.
    private const int StepLimit = 420;

    /// <summary>
    /// Mixes wrong JSON shapes with numbers at and beyond the 32-bit limits, a double overflow, a
    /// NUL, a byte order mark before an open brace and a character outside the basic plane.
    /// </summary>
    private static readonly string[] Absurd =
        ["", " ", "null", "[]", "{}", "{\"target\":null}", "-1", "2147483647", "-2147483648", "99999999999999", "1e309", "NaN", "\u0000", "\uFEFF{", "🎲"];

    /// <summary>A valid text with damage done to it, or a text that is damage only.</summary>
    private static Gen<string> Corrupted(string valid)
    {
        // FsCheck's string generator can produce null. It is mapped to "" because the callers
        // store or parse the text as a real string.
        var anyText = ArbMap.Default.GeneratorFor<string>().Select(s => s ?? "");
        // Gen.Choose includes both ends, so a cut may leave nothing or the whole valid text.
        var cut = Gen.Choose(0, valid.Length).Select(n => valid[..n]);
        // Overwrites one character and keeps the length: "abc" with at = 1 and c = '{' gives
        // "a{c". The Math.Max and the length test cover an empty input, which has no character to
        // replace.
        var flip = from at in Gen.Choose(0, Math.Max(0, valid.Length - 1))
                   from c in Gen.Elements('{', '}', '[', ']', ',', '"', ':', '-', '9', 'x', ' ')
                   select valid.Length == 0 ? c.ToString() : valid[..at] + c + valid[(at + 1)..];
        // Puts the same number in place of every run of digits, so "[0,1,9]" with "-1" becomes
        // "[-1,-1,-1]". Digits inside property names change as well, which also yields unknown
        // names.
        var bigNumbers = Gen.Elements("2147483647", "-1", "99999999999", "-2147483648", "1e30", "0.5")
            .Select(n => System.Text.RegularExpressions.Regex.Replace(valid, "[0-9]+", n));
        return Gen.OneOf(anyText, cut, flip, bigNumbers, Gen.Elements(Absurd));
    }

    /// <summary>
    /// FsCheck's default integers stay fairly small, so the extremes are listed by hand and drawn
    /// in about half the cases.
    /// </summary>
    private static Gen<int> AnyCounter() =>
        Gen.OneOf(ArbMap.Default.GeneratorFor<int>(), Gen.Elements(int.MinValue, int.MaxValue, int.MaxValue - 1, -1, 214740, 214748, 1 << 30));

    private const string ValidBlockBoard = "{\"keys\":[0,1,9,18,27],\"values\":[258,514,770,1026,1282]}";
    private const string ValidSlideBoard = "{\"target\":[10014,20032,20334,30033,30335]}";
    private const string ValidTaskList = "{\"target\":[{\"_TaskID\":101,\"_Progress\":1,\"_Claimed\":true,\"_Time\":0}]}";
    private const string ValidPromoList = "{\"target\":[{\"id\":2,\"pkg_name\":\"com.example.other\",\"name\":\"Other\",\"game_type\":1," +
                                          "\"game_group\":1,\"version\":1,\"bg_img_1\":0,\"bg_img_2\":0,\"img\":1,\"_ClickNum\":3}]}";

    // What must come through untouched, whatever else is broken (a best score may rightly follow a broken score up).
    private static readonly (string Key, int Value)[] Sentinels = [("VemoCoin", 250), ("_BackgroudID", 2), ("_SoundValue", 1), ("_ImageID", 4)];
    /// <summary>
    /// Compared as exact text at the end, so writing the same data back in another layout also
    /// counts as a change.
    /// </summary>
    private const string Themes = "{\"1\":1,\"4\":1}";

    /// <summary>
    /// Each case gets its own store, and callers write their damaged values after this, so a case
    /// that picks the guide key replaces the preset 1. A key used for damage must not be one of the
    /// sentinels, or the final comparison would fail because of the test itself.
    /// </summary>
    private static MemoryStore Store()
    {
        var s = new MemoryStore();
        s.SetInt(SplashWnd.OnceLoadKey, 1);
        s.SetInt(ElsGuideFlow.GuideKey, 1);
        s.SetInt(FallStats.KeyGuide, 1);
        foreach (var (key, value) in Sentinels) s.SetInt(key, value);
        s.SetString("THEME_DATA", Themes);
        return s;
    }

    /// <summary>Starts the app on the store, plays the step limit of frames, and checks what must hold; a frame that never ends fails.</summary>
    private static void StartsAndKeepsTheRest(MemoryStore store, StartGame game, IResources? resources = null)
    {
        // A frame that loops forever cannot be stopped from outside, so the run sits on a worker
        // thread and only the wait is limited. A failed assertion inside Play comes out of Wait
        // wrapped in an AggregateException. After a time-out the worker is still running and may
        // disturb the tests that follow.
        var run = System.Threading.Tasks.Task.Run(() => Play(store, game, resources));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the game hung in a frame");
    }

    private static void Play(MemoryStore store, StartGame game, IResources? resources)
    {
        using var app = new AppRun(store, game, new AppRunOptions(Resources: resources));
        app.Driver.Step(StepLimit);

        // Exceptions are recognised by the word in the log, so a harmless log line containing
        // "Exception" would fail the case too.
        var escaped = app.Host.Sink.Lines.Where(l => l.Line.Contains("Exception", StringComparison.Ordinal)).Select(l => l.Line).ToArray();
        Assert.True(escaped.Length == 0, string.Join("\n", escaped));
        // Guards against a run that looks clean only because the clock stopped advancing.
        Assert.True(app.Host.Host.Clock.FrameCount >= StepLimit, "the frames stopped");
        Assert.NotEmpty(WndMgr.Instance!.Windows);
        // The store is read directly below, past PlayerPrefsMgr, so values it has not yet written
        // must be flushed first or a late overwrite would go unnoticed.
        PlayerPrefsMgr.Flush();
        foreach (var (key, value) in Sentinels) Assert.True(store.GetInt(key) == value, $"{key} is {store.GetInt(key)}, was {value}");
        Assert.Equal(Themes, store.GetString("THEME_DATA"));
    }

    [Fact]
    public void A_corrupted_block_board_or_tray_starts_the_block_game_and_keeps_the_rest()
    {
        // The valid board is drawn half the time. Otherwise a broken board could hide what a bad
        // tray code or score does to a game that loads properly.
        var cases = from board in Gen.OneOf(Gen.Constant(ValidBlockBoard), Corrupted(ValidBlockBoard))
                    from slot in Gen.Choose(0, 3)
                    from code in AnyCounter()
                    from score in AnyCounter()
                    select (board, slot, code, score);
        // An arbitrary made from a plain generator has no shrinker, so a failure shows the case
        // exactly as it was drawn.
        Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var store = Store();
            store.SetString(ElsBoard.SaveKey, c.board);
            store.SetInt(ElsGroupGen.SlotKey(c.slot), c.code);
            store.SetInt("Els1010Score", c.score);
            StartsAndKeepsTheRest(store, StartGame.Block);
        }).Check(Sized);
    }

    [Fact]
    public void A_corrupted_slide_board_or_row_counter_starts_the_slide_game_and_keeps_the_rest()
    {
        // Keeps the board valid in half the cases, so the odd row counters and scores also meet a
        // board that loads.
        var cases = from board in Gen.OneOf(Gen.Constant(ValidSlideBoard), Corrupted(ValidSlideBoard))
                    from rows in AnyCounter()
                    from score in AnyCounter()
                    select (board, rows, score);
        Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var store = Store();
            store.SetString(FallSave.KeyData, c.board);
            store.SetInt(FallSave.KeyLink, c.rows);
            store.SetInt(FallStats.KeyScore, c.score);
            StartsAndKeepsTheRest(store, StartGame.Slide);
        }).Check(Sized);
    }

    [Theory]
    [InlineData(TaskDataMgr.Key, ValidTaskList)]
    [InlineData(MoreGameMgr.StoreKey, ValidPromoList)]
    public void A_corrupted_task_or_cross_promotion_list_starts_the_game_and_keeps_the_rest(string key, string valid)
    {
        // Either list is tried with both games, since the damaged key is not tied to one of them.
        var cases = from list in Gen.OneOf(Gen.Constant(valid), Corrupted(valid))
                    from game in Gen.Elements(StartGame.Block, StartGame.Slide)
                    select (list, game);
        Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var store = Store();
            store.SetString(key, c.list);
            StartsAndKeepsTheRest(store, c.game);
        }).Check(Sized);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_under_any_game_key_is_read_as_its_default()
    {
        string[] keys = [ElsBoard.SaveKey, FallSave.KeyData, FallSave.KeyLink, "Els1010Score", ElsGroupGen.SlotKey(0), FallStats.KeyHints, "_ToolsScore7Day", "lge", ElsGuideFlow.GuideKey, MoreGameMgr.StoreKey, TaskDataMgr.Key];
        var cases = from key in Gen.Elements(keys)
                    from text in Gen.OneOf(Gen.Elements(Absurd), ArbMap.Default.GeneratorFor<string>().Select(s => s ?? ""))
                    from number in AnyCounter()
                    from asText in ArbMap.Default.GeneratorFor<bool>()
                    from game in Gen.Elements(StartGame.Block, StartGame.Slide)
                    select (key, text, number, asText, game);
        // Text and number are both drawn, but asText decides which one is stored. Over many cases
        // each key meets both kinds, including the one it normally holds.
        Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var store = Store();
            if (c.asText) store.SetString(c.key, c.text);
            else store.SetInt(c.key, c.number);
            StartsAndKeepsTheRest(store, c.game);
        }).Check(Sized);
    }

    /// <summary>The shipped assets with one text replaced, or taken away when it is null.</summary>
    private sealed class OneTextReplaced(string path, string? text) : IResources
    {
        private readonly IResources _shipped = TestHost.ShippedAssets();
        /// <summary>
        /// A null text makes the path look absent in all three lookups, while an empty text still
        /// resolves and loads as "". Folder lookups always go to the shipped assets, so a removed
        /// text does not affect them.
        /// </summary>
        public string? Resolve(string p) => p == path ? (text == null ? null : p) : _shipped.Resolve(p);
        public string? LoadText(string p) => p == path ? text : _shipped.LoadText(p);
        public byte[]? LoadBytes(string p) => p == path ? (text == null ? null : System.Text.Encoding.UTF8.GetBytes(text)) : _shipped.LoadBytes(p);
        public string? ResolveFolder(string p) => _shipped.ResolveFolder(p);
    }

    [Fact]
    public void A_corrupted_table_or_translation_table_leaves_the_game_playing()
    {
        var shipped = TestHost.ShippedAssets();
        string[] paths = ["cfg/sound", "cfg/Task", Lang.Folder + "en"];
        // Only the first 800 characters are used, which keeps cases small but may already cut the
        // table in the middle of a row. Math.Min protects the slice when a file is shorter.
        var cases = from path in Gen.Elements(paths)
                    let text = shipped.LoadText(path)!
                    from broken in Corrupted(text[..Math.Min(text.Length, 800)])
                    from game in Gen.Elements(StartGame.Block, StartGame.Slide)
                    select (path, text: broken, game);
        Prop.ForAll(cases.ToArbitrary(), c =>
        {
            var store = Store();
            // Selects the language whose table may be the replaced one; with another language the
            // damaged "en" text might never be read.
            store.SetString("lge", "en");
            StartsAndKeepsTheRest(store, c.game, new OneTextReplaced(c.path, c.text));
        }).Check(Sized);
    }

    [Fact]
    public void The_table_parser_reads_any_text_without_throwing()
    {
        var sound = TestHost.ShippedAssets().LoadText("cfg/sound")!;
        using var host = new TestHost();
        // Damage is applied to the raw table and to its wrapped form, so it can hit the wrapper as
        // well as the rows. A null result is allowed for unreadable text, but a returned list must
        // not contain null rows.
        Prop.ForAll(Gen.OneOf(Corrupted(sound), Corrupted(TableParser.Wrap(sound))).ToArbitrary(), text =>
        {
            var rows = TableParser.ParseText(typeof(Sound), "sound", text);
            Assert.True(rows == null || rows.All(r => r != null));
        }).Check(Sized.WithMaxTest(Runs * 20));
    }

    [Fact]
    public void Settings_of_any_name_and_value_keep_their_defaults_or_take_a_value_in_range()
    {
        var names = Gen.Elements("BridgeInsetDelay", "AdLoadSeconds", "AdFillRate", "TargetFps", "AdsEnabled", "ProductName", "Nope");
        // Covers values that parse but lie far out of range, such as "AdFillRate=1e30", which must
        // still end between 0 and 1. The invariant culture keeps the decimal point the same on
        // every machine.
        var values = Gen.OneOf(Gen.Elements("1e30", "NaN", "Infinity", "-Infinity", "-1", "0", "1", "true", "", "=", "2147483648"),
            ArbMap.Default.GeneratorFor<float>().Select(f => f.ToString(CultureInfo.InvariantCulture)));
        var cases = from name in names from value in values select name + "=" + value;
        Prop.ForAll(cases.ToArbitrary(), entry =>
        {
            // A fresh logger and sink for each entry make the last check count one entry only: a
            // bad value or an unknown name may be reported once, not repeatedly.
            var log = new Logger();
            var sink = new MemorySink();
            log.AddSink(sink);
            var s = SettingsSource.Load(null, null, [entry], log).Get<GameSettings>(reportUnknown: true);
            Assert.InRange(s.BridgeInsetDelay, 0, 10);
            Assert.InRange(s.AdLoadSeconds, 0, 60);
            Assert.InRange(s.AdFillRate, 0, 1);
            Assert.InRange(s.TargetFps, 10, 240);
            Assert.True(sink.Lines.Count <= 1, string.Join("\n", sink.Lines.Select(l => l.Line)));
        }).Check(Sized.WithMaxTest(Runs * 20));
    }

    [Fact]
    public void A_missing_sound_table_is_said_once_and_the_game_plays_on_silent()
    {
        var store = Store();
        using var app = new AppRun(store, StartGame.Slide, new AppRunOptions(Resources: new OneTextReplaced("cfg/sound", null)));
        app.Driver.Step(StepLimit);

        // Without this, the next check would also pass for a game that never got as far as a
        // sound. Together they show that sounds were noted while no Play call reached the audio
        // host.
        Assert.NotEmpty(app.Sounds);
        Assert.DoesNotContain(app.Host.Audio.Calls, c => c.Kind == AudioCallKind.Play);
        Assert.Equal(1, app.Host.Sink.Count("table cfg/sound is missing"));
    }
}
