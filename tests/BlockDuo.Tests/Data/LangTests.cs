/*
 * Pins down how Lang looks up, formats, parses and switches texts. Most tests build a GameFixture,
 * either over small tables made by Tables or over the shipped assets, then call Lang.Init or
 * SetLanguage and read the result and the log. Lang is static and finds its resources, store and
 * log through the host, so the fixture must exist before the first call to it. The parser tests
 * need no fixture, as they pass their own logger.
 */
using System.Globalization;
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;

namespace BlockDuo.Tests.Data;

public sealed class LangTests
{
    /// <summary>
    /// Put before each test body, so the tables also exercise the skipping of a comment line.
    /// </summary>
    private const string Header = "# test table\n";

    private static MemoryResources Tables(params (string Code, string Body)[] tables)
    {
        var res = new MemoryResources();
        foreach (var (code, body) in tables) res.Add(Lang.Folder + code, Header + body);
        return res;
    }

    /// <summary>Sees every ChangeLge that goes through the dispatcher.</summary>
    private sealed class LanguageWatcher : MsgModule
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Looks up a text at the moment the message arrives, so Seen records which language was in
        /// force then and not merely that a message came.
        /// </summary>
        public LanguageWatcher() => AddHandler((ushort)MsgID.ChangeLge, _ =>
        {
            Seen.Add(Lang.Get("设置！"));
            return IntResult.True();
        });
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_once()
    {
        using var fx = new GameFixture(Tables(("en", "开始\tStart\n")));
        Lang.Init("en");

        Assert.Equal("Start", Lang.Get("开始"));
        Assert.Equal("没有的字", Lang.Get("没有的字"));
        Assert.Equal("没有的字", Lang.Get("没有的字"));
        // Format falls back in the same way as Get: the key comes back as it is and the spare
        // argument is ignored.
        Assert.Equal("另一个", Lang.Format("另一个", 1));

        // Asked for twice above, yet logged once.
        Assert.Equal(1, fx.Log.Count("没查到：没有的字"));
        Assert.Equal(1, fx.Log.Count("没查到：另一个"));
        Assert.Equal(0, fx.Log.Count("没查到：开始"));
    }

    [Fact]
    public void A_large_variant_without_an_entry_reads_as_the_plain_text()
    {
        using var fx = new GameFixture(Tables(("en", "继续\tContinue\n暂停[大]\tPAUSED\n")));
        Lang.Init("en");

        Assert.Equal("PAUSED", Lang.Get("暂停[大]"));
        // With no entry for the large form, the marker is taken off and 继续 is looked up; the miss
        // is still logged.
        Assert.Equal("Continue", Lang.Get("继续[大]"));
        Assert.Equal(1, fx.Log.Count("没查到：继续[大]"));
        // Neither the large nor the plain form exists here, so the whole key comes back with its
        // marker.
        Assert.Equal("免费[大]", Lang.Get("免费[大]"));
    }

    /// <summary>
    /// A text that cannot be formatted, by an open brace or by too few arguments, comes back
    /// unfilled with an error in the log. The number case expects a dot, so a decimal comma from
    /// the machine's culture must not slip in.
    /// </summary>
    [Theory]
    [InlineData("好！{0}点击旋转方块！", "Good!{0}Tap!", new object[] { "\n" }, "Good!\nTap!", false)]
    [InlineData("{0}你可以领取{1}个奖励{2}", "{0}Claim {1}{2}", new object[] { "a", 3, "b" }, "aClaim 3b", false)]
    [InlineData("坏格式", "Broken {0", new object[] { 1 }, "Broken {0", true)]
    [InlineData("少参数", "{0} and {1}", new object[] { 1 }, "{0} and {1}", true)]
    [InlineData("数字", "{0}", new object[] { 1234.5 }, "1234.5", false)]
    public void Format_fills_placeholders_and_never_throws(string key, string text, object[] args, string expected, bool logsError)
    {
        using var fx = new GameFixture(Tables(("en", key + "\t" + text + "\n")));
        Lang.Init("en");

        Assert.Equal(expected, Lang.Format(key, args));
        Assert.Equal(logsError, fx.Log.Errors > 0);
    }

    [Theory]
    [InlineData("没有制表符", "no tab")]
    [InlineData("\tNo key", "empty key")]
    [InlineData("空\t  ", "empty text")]
    [InlineData("多\ta\tb", "more than one tab")]
    [InlineData("坏\\q\tBad escape", "bad escape")]
    [InlineData("好\tagain", "given twice")]
    public void A_malformed_line_is_logged_with_file_and_line_and_skipped(string line, string reason)
    {
        var text = "# header\n好\tGood\n" + line + "\r\n尾\tTail\n";
        var sink = new MemorySink();
        var log = new Logger();
        log.AddSink(sink);

        var table = Lang.Parse(text, "cfg/locales/xx", log);

        // In the duplicate case this shows that the first text wins over the later one.
        Assert.Equal("Good", table["好"]);
        Assert.Equal("Tail", table["尾"]);
        Assert.Equal(2, table.Count);
        var error = Assert.Single(sink.Lines);
        Assert.Contains("cfg/locales/xx line 3", error.Line, StringComparison.Ordinal);
        Assert.Contains(reason, error.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void Escapes_give_line_breaks_tabs_backslashes_and_invisible_characters()
    {
        // The doubled backslashes reach the parser as written escapes, in the key as well as in
        // the text; the lookup below uses the real invisible characters.
        var table = Lang.Parse("方块\\u200B\\u200B可以\ta\\nb\\tc\\\\d\n", "t", new Logger());
        Assert.Equal("a\nb\tc\\d", table["方块\u200B\u200B可以"]);
    }

    /// <summary>
    /// Empty strings count as not given, and a region is dropped where no exact table exists, so
    /// pt-BR gives pt. An unknown code on the command line or in the store ends in English with a
    /// log line and does not fall through to the next source, while an unknown device culture ends
    /// there silently.
    /// </summary>
    public static TheoryData<string?, string?, string, string, bool> StartCases() => new()
    {
        // command line, stored "lge", device culture, chosen, logs an unknown code
        { "fr", "de", "ja-JP", "fr", false },
        { null, "de", "ja-JP", "de", false },
        { "", "", "ja-JP", "ja", false },
        { "ZH-chs", null, "ja-JP", "zh-CHS", false },
        { "pt-BR", null, "ja-JP", "pt", false },
        { null, null, "zh-CN", "zh-CHS", false },
        { null, null, "zh-SG", "zh-CHS", false },
        { null, null, "zh-Hans", "zh-CHS", false },
        { null, null, "zh-TW", "zh-TW", false },
        { null, null, "zh-HK", "zh-TW", false },
        { null, null, "zh-MO", "zh-TW", false },
        { null, null, "zh-Hant", "zh-TW", false },
        { null, null, "ko-KR", "ko", false },
        { null, null, "id-ID", "id", false },
        { null, null, "es-MX", "es", false },
        { null, null, "it-IT", "en", false },
        { null, null, "", "en", false },
        { "klingon", "de", "ja-JP", "en", true },
        { null, "xx-YY", "ja-JP", "en", true },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_first_language_comes_from_command_line_then_store_then_device(
        string? commandLine, string? stored, string culture, string expected, bool logsUnknown)
    {
        using var fx = new GameFixture();
        if (stored != null) fx.Host.Store.SetString(Lang.StoreKey, stored);
        // The culture belongs to the test thread, so it is put back in the finally block even when
        // the assertion fails.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Lang.Init(commandLine));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
        Assert.Equal(expected, Lang.Current);
        Assert.Equal(logsUnknown ? 1 : 0, fx.Log.Count("unknown language code"));
        Assert.Equal(stored ?? "", fx.Host.Store.GetString(Lang.StoreKey)); // only the player's choice is kept
    }

    [Fact]
    public void Switching_changes_the_texts_keeps_the_choice_and_tells_the_windows()
    {
        using var fx = new GameFixture();
        // Built after the fixture, which brings a fresh dispatcher, and before the first switch,
        // so that no message is missed.
        var watcher = new LanguageWatcher();
        Lang.Init("en");
        Assert.Equal("Settings", Lang.Get("设置！"));

        Lang.SetLanguage("de");

        Assert.Equal("de", Lang.Current);
        // A single entry also shows that Init sent no message; SetLanguage did.
        Assert.Equal(["Einstellungen"], watcher.Seen); // the new texts are in place when windows re-apply
        Assert.Equal("Spielen", Lang.Get("开始游戏"));
        Assert.Equal("de", PlayerPrefsMgr.GetString(Lang.StoreKey));
        // The choice is buffered by PlayerPrefsMgr, so it must be flushed before the store itself
        // can be asked.
        PlayerPrefsMgr.Flush();
        Assert.Equal("de", fx.Host.Store.GetString(Lang.StoreKey));

        Lang.SetLanguage("ja");
        Lang.SetLanguage("en");
        Assert.Equal(["Einstellungen", "設定", "Settings"], watcher.Seen);
        Assert.Equal(0, fx.Log.Count("没查到："));
        // Each table is read once however often the player switches.
        Assert.All(fx.Resources.Loads.Values, n => Assert.Equal(1, n));
        // The tables are en, de and ja; going back to en adds no load.
        Assert.Equal(3, fx.Resources.Loads.Count);
    }

    [Fact]
    public void Switching_to_an_unknown_code_falls_back_to_english()
    {
        using var fx = new GameFixture();
        var watcher = new LanguageWatcher();
        Lang.Init("ru");

        Lang.SetLanguage("tlh");

        Assert.Equal("en", Lang.Current);
        Assert.Equal(["Settings"], watcher.Seen);
        // What is kept is the language really in use, not the unknown code that was asked for.
        Assert.Equal("en", PlayerPrefsMgr.GetString(Lang.StoreKey));
        Assert.Equal(1, fx.Log.Count("unknown language code \"tlh\""));
    }

    [Fact]
    public void A_missing_table_logs_once_and_shows_keys()
    {
        using var fx = new GameFixture(Tables(("en", "开始\tStart\n")));
        Lang.SetLanguage("fr");

        // The English table has this key, but it is not used in place of the missing French one.
        Assert.Equal("开始", Lang.Get("开始"));
        Assert.Equal("开始", Lang.Get("开始"));
        Assert.Equal(1, fx.Log.Count("cfg/locales/fr is missing"));
    }

    [Fact]
    public void Start_up_picks_the_command_line_language()
    {
        using var fx = new GameFixture();
        // Must be set before Start, which is where the language is chosen.
        fx.Host.Options.Language = "vi";
        var script = new MainScript();
        script.Start(fx.Host);

        Assert.Equal("vi", Lang.Current);
        Assert.Equal("Cài đặt", Lang.Get("设置！"));
    }
}
