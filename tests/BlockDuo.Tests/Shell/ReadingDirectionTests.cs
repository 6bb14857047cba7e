using BlockDuo.Engine.UI;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>
/// Rows read in the language's direction on the windows a player reaches from the menu: in English each pair
/// stands left to right, in Arabic right to left; art and charts keep their own drawing.
/// </summary>
public sealed class ReadingDirectionTests : ShellTestBase
{
    // The way there from the menu, the window, where the pairs are (the window itself, its list's first row
    // or a child component) and the pairs, each "first|then" in reading order. Button pairs keep their order
    // of meaning: the one that holds back (Cancel, Another) is read first, the one that goes on last.
    private static readonly (string Route, string Window, string Within, string[] Pairs)[] Screens =
    [
        ("tap @_Stats", StatsWnd.WndName, "", ["blockName|blockBestChip", "_Day|_Week", "_Month|_Year", "blockGamesName|_BlockGames", "slideName|slideBestChip"]),
        ("tap @_TaskBtn", TaskWnd.WndName, "_List", ["icon|_Name", "_Name|coinLab", "coinSmall|coinLab", "desc|_ClaimBtn", "bar|_GoToBtn"]),
        ("tap @_Setting\nwait 600\ntap @_Rank", LeaderboardWnd.WndName, "_List", ["rank|name", "date|score", "crown|score"]),
        ("tap @_Setting\nwait 600\ntap @_Rank", LeaderboardWnd.WndName, "", ["_TabBlock|_TabSlide"]),
        ("tap @_Setting\nwait 600\ntap @_Language", LanguageWnd.WndName, "", ["lang_en|lang_zh-CHS", "lang_fr|lang_de"]),
        ("", MenuWnd.WndName, "_GameB", ["icon|title", "icon|_Score"]),
        ("", MenuWnd.WndName, "", ["_Setting|_Stats", "_Stats|_TaskBtn", "_TaskBtn|_Exit"]),
        ("key escape", ExitWnd.WndName, "", ["NOBtn|OKBtn"]),
        (SignIn, SignInCard.WndName, "", ["_Another|_OkBtn"]),
    ];

    // The rank row of a player not signed in yet brings the sign-in card.
    private const string SignIn = "tap @_Setting\nwait 600\ntap @_Rank  # not signed in yet";

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var lang in new[] { "en", "ar" })
            for (var i = 0; i < Screens.Length; i++)
                data.Add(lang, i);
        return data;
    }

    private ShellRun StartIn(string lang, bool signedIn = true)
    {
        var store = new Engine.Host.MemoryStore();
        if (signedIn) store.SetString(LocalGameServices.PlayerNameKey, "Jade88");
        _app = new ShellRun(store, language: lang);
        _app.Host.Host.Boards.Add(BlockDuo.Data.GameSettings.Current.LeaderboardBlock, "Jade88", 26404, new DateTime(2026, 5, 1));
        _app.WaitForTop(MenuWnd.WndName);
        return _app;
    }

    private static GComponent Where(ShellRun app, string window, string within)
    {
        var c = WndMgr.Instance!.TopShownWindow()!.Component!;
        Assert.Equal(window, app.Top);
        if (within.Length == 0) return c;
        var inner = c.GetChildByPath(within);
        return inner is GList list ? (GComponent)list.GetChildAt(0)! : (GComponent)inner!;
    }

    private static float CentreX(GObject o) => o.GlobalBounds.MidX;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_pair_on_a_row_reads_in_the_language_s_direction(string lang, int screen)
    {
        var (route, window, within, pairs) = Screens[screen];
        var app = StartIn(lang, signedIn: route != SignIn);
        if (route.Length > 0) app.Play(route + "\nwait 800");
        app.WaitForTop(window);
        var root = Where(app, window, within);

        foreach (var pair in pairs)
        {
            var names = pair.Split('|');
            var (first, then) = (root.GetChildByPath(names[0])!, root.GetChildByPath(names[1])!);
            var rtl = lang == "ar";
            Assert.True(rtl ? CentreX(first) > CentreX(then) : CentreX(first) < CentreX(then),
                $"{window}: in {lang} '{names[0]}' at {CentreX(first)} should come before '{names[1]}' at {CentreX(then)}");
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void A_task_s_progress_fills_from_the_reading_start_and_its_labels_face_the_same_way(string lang)
    {
        var app = StartIn(lang);
        app.Play("tap @_TaskBtn\nwait 800");
        app.WaitForTop(TaskWnd.WndName);
        var list = app.Find<TaskMgr>().Window!.List!;
        var rows = Enumerable.Range(0, list.NumChildren).Select(i => (GComponent)list.GetChildAt(i)!).ToList();
        var part = rows.Select(r => (GProgressBar)r.GetChild("bar")!).First(b => b.Value > 0 && b.Value < b.Max);
        var track = part.GetChild("track")!.GlobalBounds;
        var fill = part.GetChild("bar")!.GlobalBounds;

        Assert.True(fill.Width > 0 && fill.Width < track.Width);
        if (lang == "ar") Assert.Equal(track.Right, fill.Right, 1);
        else Assert.Equal(track.Left, fill.Left, 1);
        var name = (GTextField)rows[0].GetChild("_Name")!;
        Assert.Equal(lang == "ar" ? Engine.Render.TextAlign.Right : Engine.Render.TextAlign.Left, name.Align);
    }

    /// <summary>Tab walks a row of buttons in reading order, where Cancel comes before OK in both directions.</summary>
    [Theory]
    [InlineData("en", "shift+tab")]
    [InlineData("ar", "shift+tab")]
    public void Tab_walks_the_buttons_in_reading_order(string lang, string toCancel)
    {
        var app = StartIn(lang);
        app.Play("key escape\nwait 800");
        app.WaitForTop(ExitWnd.WndName);
        var wnd = (BaseWnd)WndMgr.Instance!.TopShownWindow()!;

        app.Play("key tab");
        Assert.Same(wnd.Component!.GetChildByPath("OKBtn"), wnd.Focus!.Focused);
        app.Play("key " + toCancel);
        Assert.Same(wnd.Component.GetChildByPath("NOBtn"), wnd.Focus.Focused);
    }
}
