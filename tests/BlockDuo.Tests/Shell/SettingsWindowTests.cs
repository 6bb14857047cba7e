/*
 * Drives the settings and language windows with taps and messages, then checks what the rows show,
 * what the sound and vibration modules answer, what the preference store holds and what a
 * recording bridge was asked to do. xUnit makes a new instance for each case, and the constructor
 * starts an English fixture through Start. A test that needs another language or a filled store
 * disposes that fixture and calls Start again before it opens a window. Windows open by message
 * and get some scene time before anything is tapped or read. The message centre, preferences,
 * bridge slot and privacy address are reached statically, so they must be set up anew for each
 * fixture.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Shell;

/// <summary>The settings and language windows over the real sound and vibration modules and the shipped packages.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// Scene paths of the two windows; a control inside is reached by adding a slash and its child
    /// path, as Row does.
    /// </summary>
    private const string Settings = "WndLayer/" + SettingWnd.WndName;
    private const string Languages = "WndLayer/" + LanguageWnd.WndName;

    private WndFixture _f = null!;
    private FeedbackMgr _mgr = null!;
    /// <summary>
    /// One bridge serves the whole instance and is handed over again at each Start, so its lists
    /// are not emptied when a test restarts the fixture.
    /// </summary>
    private readonly RecordingBridge _bridge = new();

    public SettingsWindowTests() => Start();

    // The modules read their switches from the store when they start; a test may fill it first.
    private void Start(string lang = "en", Action<IKeyValueStore>? before = null)
    {
        // The order matters: the fixture brings the store, the callback fills it, and the modules
        // start last. A value written after InitMgr would come too late for their first read.
        _f = new WndFixture(lang);
        before?.Invoke(_f.Host.Store);
        SDKUtils.inst = _bridge;
        new SoundMgr().InitMgr();
        new VibratorMgr().InitMgr();
        _mgr = new FeedbackMgr();
        _mgr.InitMgr();
    }

    /// <summary>
    /// A test that restarts calls this itself and xUnit calls it again at the end. Start has
    /// replaced the fixture by then, so each call disposes a different one.
    /// </summary>
    public void Dispose()
    {
        // The address is static and would outlive the fixture, so it is emptied for the next test.
        AppParam._PrivacyURL = "";
        _f.Dispose();
    }

    /// <summary>
    /// The 0.4 seconds of scene time let the window finish coming up, so callers can tap its rows
    /// at once. The manager must have made the window by then, as the result is not checked for
    /// null.
    /// </summary>
    private SettingWnd OpenSettings()
    {
        MsgCenter.Send(MsgID.OpenSettingWnd);
        _f.Scene.WaitSeconds(0.4f);
        return _mgr.SettingWindow!;
    }

    private GButton Row(string name) => _f.Scene.Find<GButton>(Settings + "/" + name);

    private string Text(string path) => _f.Scene.Find<GTextField>(path).Text;

    /// <summary>
    /// Each case ties a row to the message its tap sends, the message that asks the module for its
    /// state, and the key the module stores it under. The colour-blind row has its own test because
    /// it starts off.
    /// </summary>
    public static TheoryData<string, MsgID, MsgID, string> Switches() => new()
    {
        { "_Sound", MsgID.SwitchSoundStatus, MsgID.GetSoundStatus, SoundMgr.SoundKey },
        { "_Music", MsgID.SwitchBgSoundStatus, MsgID.GetBgSoundStatus, SoundMgr.BgSoundKey },
        { "_Vib", MsgID.OpenVibrator, MsgID.VibratorStatus, VibratorMgr.VibratorKey },
    };

    /// <summary>
    /// Follows one switch off and on again. After the first tap the row, the module's answer and
    /// the stored value must all agree, so a row that merely redraws itself fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_row_sends_its_message_the_module_stores_it_and_the_row_shows_it(string row, MsgID send, MsgID ask, string key)
    {
        // The probe listens before the window opens, so a switch message sent while the rows are
        // being set up would be recorded too.
        var probe = new MsgProbe(send);
        OpenSettings();
        Assert.True(SettingWnd.ShowsOn(Row(row)));

        _f.Scene.Tap(Settings + "/" + row).Step();
        Assert.Equal((send, 0), (probe.Seen[^1].Id, probe.Seen[^1].Value));
        Assert.False(SettingWnd.ShowsOn(Row(row)));
        Assert.Equal(0, MsgCenter.Send(ask)?.AsInt());
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefsMgr.GetInt(key, -1));

        _f.Scene.Tap(Settings + "/" + row).Step();
        // Comparing the whole list proves that opening sent nothing and that each tap sent one
        // message: 0 for off, then 1 for on.
        Assert.Equal([0, 1], probe.Seen.Select(s => s.Value));
        Assert.True(SettingWnd.ShowsOn(Row(row)));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(key, -1));
    }

    [Fact]
    public void The_switches_show_the_stored_choices_and_follow_changes_made_elsewhere()
    {
        // The constructor has already started the modules on an unfilled store, so the fixture is
        // built again with sound stored as 0. Music and vibration have no stored value here and
        // must come up on.
        Dispose();
        Start(before: store => store.SetInt(SoundMgr.SoundKey, 0));
        var wnd = OpenSettings();
        Assert.Equal((false, true, true), (wnd.SoundOn, wnd.MusicOn, wnd.VibrationOn));
        Assert.Equal([false, true, true], new[] { "_Sound", "_Music", "_Vib" }.Select(r => SettingWnd.ShowsOn(Row(r))));
        Assert.Equal(SettingWnd.SoundOffIcon, Row("_Sound").Icon);

        // Another screen (the pause window) switches music off while the settings are closed.
        _f.Scene.Tap(Settings + "/_BtmPanel/_CloseBtn").WaitSeconds(0.6f);
        // The window has to be closed before the message goes out; otherwise the last check would
        // not show that opening reads the switch afresh.
        Assert.False(wnd.IsOpen());
        MsgCenter.Send(MsgID.SwitchBgSoundStatus, 0);
        OpenSettings();
        Assert.False(SettingWnd.ShowsOn(Row("_Music")));
    }

    [Fact]
    public void The_colour_blind_switch_starts_off_is_stored_and_shows_again_when_the_window_reopens()
    {
        // Unlike the other switches this one starts off, so the first tap stores 1 and the second
        // 0. Closing and reopening in between shows that the row is set from the kept choice.
        OpenSettings();
        Assert.False(SettingWnd.ShowsOn(Row("_ColorBlind")));

        _f.Scene.Tap(Settings + "/_ColorBlind").Step();
        Assert.True(SettingWnd.ShowsOn(Row("_ColorBlind")));
        Assert.Equal(1, PlayerPrefsMgr.GetInt(BlockPatterns.StoreKey));

        _f.Scene.Tap(Settings + "/_BtmPanel/_CloseBtn").WaitSeconds(0.6f);
        OpenSettings();
        Assert.True(SettingWnd.ShowsOn(Row("_ColorBlind")));
        _f.Scene.Tap(Settings + "/_ColorBlind").Step();
        Assert.False(SettingWnd.ShowsOn(Row("_ColorBlind")));
        Assert.Equal(0, PlayerPrefsMgr.GetInt(BlockPatterns.StoreKey, -1));
    }

    [Fact]
    public void Switching_vibration_on_gives_a_short_buzz_and_switching_it_off_does_not()
    {
        OpenSettings();
        // Vibration starts on, so the first tap switches it off and must leave the bridge
        // untouched; the second switches it on and must give exactly one buzz.
        _f.Scene.Tap(Settings + "/_Vib").Step();
        Assert.Empty(_bridge.Vibrations);
        _f.Scene.Tap(Settings + "/_Vib").Step();
        Assert.Equal([(SettingWnd.TasteMs, SettingWnd.TasteAmplitude)], _bridge.Vibrations);
    }

    [Theory]
    [InlineData("_ContactUs", MsgID.SendEmail)]
    [InlineData("_Rank", MsgID.OpenSourcePhb)]
    [InlineData("_Language", MsgID.OpenLanguageWnd)]
    [InlineData("_Privacy", MsgID.OpenPrivacyURL)]
    public void A_link_row_sends_its_message_once(string row, MsgID expected)
    {
        // The probe listens for the messages of all four rows, so a row that sends a neighbour's
        // message as well as its own fails too.
        var probe = new MsgProbe(MsgID.SendEmail, MsgID.OpenSourcePhb, MsgID.OpenLanguageWnd, MsgID.OpenPrivacyURL);
        OpenSettings();
        _f.Scene.Tap(Settings + "/" + row).Step();
        Assert.Equal([expected], probe.Seen.Select(s => s.Id));
    }

    // Only an https page is opened outside; otherwise the notice that ships with the game shows, in every language.
    [Theory]
    [InlineData("https://example.org/number_game.html", "en", true)]
    [InlineData("http://example.org/number_game.html", "en", false)]
    [InlineData("", "en", false)]
    [InlineData("", "ja", false)]
    public void Privacy_opens_an_https_page_through_the_bridge_and_otherwise_the_notice(string url, string lang, bool outside)
    {
        Dispose();
        Start(lang);
        // Set after Start and before the tap, so the row has to use the address as it stands when
        // it is tapped.
        AppParam._PrivacyURL = url;
        OpenSettings();
        _f.Scene.Tap(Settings + "/_Privacy").Step();
        _f.Scene.WaitSeconds(0.4f);
        Assert.Equal(outside ? [url] : [], _bridge.Urls);
        var notice = _mgr.PrivacyWindow;
        // A notice that was never made and one that is closed both count as not open: the
        // null-conditional call gives null, and null == true is false.
        Assert.Equal(!outside, notice?.IsOpen() == true);
        if (outside) return;
        var list = notice!.List!;
        // One list item for each paragraph key; a paragraph left out of the list, or added twice,
        // changes the count.
        Assert.Equal(PrivacyWnd.Paragraphs.Length, list.NumItems);
        // Every paragraph is translated and the list scrolls when the text is longer than the card.
        foreach (var key in PrivacyWnd.Paragraphs) Assert.NotEqual(key, Lang.Get(key));
        Assert.True(list.ContentHeight > 0);
        Assert.DoesNotContain(_f.Host.Sink.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    /// <summary>
    /// The message works as a switch: with 0 it closes the window, without a number it opens it and
    /// answers 1. Reopening must bring back the same window object and leave one window in the
    /// manager, not a second copy.
    /// </summary>
    [Fact]
    public void OpenSettingWnd_with_a_number_closes_the_window_and_a_plain_one_makes_it_again()
    {
        var wnd = OpenSettings();
        MsgCenter.Send(MsgID.OpenSettingWnd, 0);
        _f.Scene.WaitSeconds(0.4f);
        Assert.False(wnd.IsOpen());

        Assert.Equal(1, MsgCenter.Send(MsgID.OpenSettingWnd)?.AsInt());
        _f.Scene.WaitSeconds(0.4f);
        Assert.Same(wnd, _mgr.SettingWindow);
        Assert.True(wnd.IsOpen());
        Assert.Single(_f.Mgr.Windows);
    }

    [Fact]
    public void The_language_window_lists_every_language_under_its_own_name_with_the_current_one_chosen()
    {
        Dispose();
        Start("ko");
        MsgCenter.Send(MsgID.OpenLanguageWnd);
        _f.Scene.WaitSeconds(0.4f);
        var wnd = _mgr.LanguageWindow!;

        // Both sides run through Lang.Languages in the same order, so a language without a button,
        // or with a translated name, breaks the comparison.
        Assert.Equal(Lang.Languages.Select(l => l.Name), Lang.Languages.Select(l => wnd.ButtonOf(l.Code)!.Title));
        // Collecting the codes of all selected buttons catches a second selected one as well as a
        // missing one.
        Assert.Equal(["ko"], Lang.Languages.Where(l => wnd.ButtonOf(l.Code)!.Selected).Select(l => l.Code));
        Assert.Equal("언어", Text(Languages + "/_BtmPanel/title"));
    }

    [Theory]
    [InlineData("ar", "الإعدادات", "عربي")]
    [InlineData("zh-CHS", "设置！", "简体中文")]
    [InlineData("de", "Einstellungen", "Deutsche")]
    public void Choosing_a_language_stores_it_sends_ChangeLge_and_every_open_window_reads_again(string code, string settingsTitle, string name)
    {
        var probe = new MsgProbe(MsgID.ChangeLge);
        OpenSettings();
        _f.Scene.Tap(Settings + "/_Language").WaitSeconds(0.4f);
        var wnd = _mgr.LanguageWindow!;

        // A single step is enough for the texts to change and leaves the language window open, so
        // its own title and buttons can still be checked below.
        _f.Scene.Tap(Languages + "/" + LanguageWnd.ButtonPrefix + code).Step();

        Assert.Equal(code, Lang.Current);
        Assert.Equal(code, PlayerPrefsMgr.GetString(Lang.StoreKey));
        Assert.Equal(1, probe.Count(MsgID.ChangeLge));
        Assert.Equal(settingsTitle, Text(Settings + "/_BtmPanel/title"));
        // The Chinese text is the lookup key. The expected title is looked up after the switch, so
        // it is in the newly chosen language.
        Assert.Equal(Lang.Get("语言！"), Text(Languages + "/_BtmPanel/title"));
        Assert.Equal(Lang.Get("声音"), Text(Settings + "/_Sound/title"));
        Assert.Equal(name, Text(Settings + "/_Language/value"));
        Assert.True(wnd.ButtonOf(code)!.Selected);
        Assert.False(wnd.ButtonOf("en")!.Selected);
        // The names stay the languages' own.
        Assert.Equal("English", wnd.ButtonOf("en")!.Title);

        // The choice closes the language window by itself a little later, while the settings
        // window under it stays open.
        _f.Scene.WaitSeconds(0.6f);
        Assert.False(wnd.IsOpen());
        Assert.True(_mgr.SettingWindow!.IsOpen());
    }

    /// <summary>
    /// Measured on the screen and not inside the parent, so controls with different parents can be
    /// compared.
    /// </summary>
    private float CentreX(string path) => _f.Scene.ScreenPointOf(_f.Scene.Find(path)).X;

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void Rows_read_in_the_language_s_direction_icon_first_and_chevron_pointing_onwards(string code, bool rtl)
    {
        // Disposing the fixture alone is enough here, since this test never sets the privacy
        // address.
        _f.Dispose();
        Start(code);
        OpenSettings();

        // One comparison serves both directions: in Arabic the icon must lie to the right of the
        // title, and in English that same test must come out false.
        foreach (var row in new[] { "_Sound", "_Language", "_Privacy" })
            Assert.Equal(rtl, CentreX($"{Settings}/{row}/icon") > CentreX($"{Settings}/{row}/title"));
        Assert.Equal(rtl, _f.Scene.Find(Settings + "/_Language/chevron").FlipX);
        Assert.Equal(rtl, CentreX(Settings + "/_Language/chevron") < CentreX(Settings + "/_Language/title"));
        Assert.Equal(rtl ? Engine.Render.TextAlign.Right : Engine.Render.TextAlign.Left, _f.Scene.Find<GTextField>(Settings + "/_Privacy/title").Align);
    }

    [Fact]
    public void Choosing_arabic_mirrors_the_open_rows_and_their_switches_and_english_puts_them_back()
    {
        OpenSettings();
        // Kept to prove at the end that both language changes moved the existing knob and did not
        // build a new one.
        var knob = _f.Scene.Find(Settings + "/_Sound/knob");
        var onX = CentreX(Settings + "/_Sound/knob");
        // Opens the language window from its row, taps Arabic and waits a full second, so that
        // window has closed itself before the rows below are measured.
        var chooseAr = () => _f.Scene.Tap(Settings + "/_Language").WaitSeconds(0.4f).Tap(Languages + "/" + LanguageWnd.ButtonPrefix + "ar").WaitSeconds(1f);
        chooseAr();

        Assert.True(CentreX(Settings + "/_Sound/icon") > CentreX(Settings + "/_Sound/title"));
        // On sits at the reading end of the switch: the left in Arabic; the switch still slides when tapped.
        var arOnX = CentreX(Settings + "/_Sound/knob");
        Assert.True(arOnX < CentreX(Settings + "/_Sound/title"));
        // The first tap switches sound off and must slide the knob to the right; the second
        // switches it on and must return it to the same place within a tenth of a unit.
        _f.Scene.Tap(Settings + "/_Sound").WaitSeconds(0.4f);
        Assert.True(CentreX(Settings + "/_Sound/knob") > arOnX);
        _f.Scene.Tap(Settings + "/_Sound").WaitSeconds(0.4f);
        Assert.Equal(arOnX, CentreX(Settings + "/_Sound/knob"), 1);

        _f.Scene.Tap(Settings + "/_Language").WaitSeconds(0.4f).Tap(Languages + "/" + LanguageWnd.ButtonPrefix + "en").WaitSeconds(1f);
        Assert.True(CentreX(Settings + "/_Sound/icon") < CentreX(Settings + "/_Sound/title"));
        Assert.False(_f.Scene.Find(Settings + "/_Language/chevron").FlipX);
        Assert.Equal(onX, CentreX(Settings + "/_Sound/knob"), 1);
        Assert.Same(knob, _f.Scene.Find(Settings + "/_Sound/knob"));
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("ja")]
    [InlineData("ar")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("vi")]
    [InlineData("id")]
    [InlineData("pt")]
    [InlineData("es")]
    public void Long_labels_take_the_row_s_free_width_and_stay_clear_of_what_follows(string code)
    {
        // Every row is checked in each language for two things: its label is hardly shrunk, and it
        // does not run into the control beside it.
        _f.Dispose();
        Start(code);
        OpenSettings();

        foreach (var row in new[] { "_Sound", "_Music", "_Vib", "_ColorBlind", "_Language", "_Privacy", "_ContactUs", "_Rank" })
        {
            var r = _f.Scene.Find<GComponent>($"{Settings}/{row}");
            // Style holds the size asked for and DrawStyle the size drawn. With a style of 30, for
            // example, anything below 27 fails.
            var title = (GTextField)r.GetChild("title")!;
            // With the row's room, the longest of these labels shrinks by a few per cent at most.
            Assert.True(title.DrawStyle.Size >= title.Style.Size * 0.9f, $"{row} '{title.Text}' shrank to {title.DrawStyle.Size}");
            // Link rows carry a chevron and switch rows a track, so whichever the row has is the
            // neighbour to stay clear of.
            var next = r.GetChild("chevron") ?? r.GetChild("trackOff")!;
            var (tl, tr) = (title.X, title.X + title.Width);
            // Either side will do, because in Arabic the label stands to the right of the control.
            // The positions can be compared directly, as both are children of the same row.
            Assert.True(tr <= next.X || tl >= next.X + next.Width, $"{row}'s label overlaps its {next.Name}");
        }
    }

    [Fact]
    public void Choosing_the_current_language_again_changes_nothing_and_closes()
    {
        // English is what the constructor starts in, so its button is the current choice: the
        // window must close without announcing a change.
        var probe = new MsgProbe(MsgID.ChangeLge);
        MsgCenter.Send(MsgID.OpenLanguageWnd);
        _f.Scene.WaitSeconds(0.4f);
        _f.Scene.Tap(Languages + "/" + LanguageWnd.ButtonPrefix + "en").WaitSeconds(0.6f);
        Assert.Equal(0, probe.Count(MsgID.ChangeLge));
        Assert.Equal("", PlayerPrefsMgr.GetString(Lang.StoreKey));
        Assert.False(_mgr.LanguageWindow!.IsOpen());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh-CHS")]
    [InlineData("ar")]
    public void Both_windows_open_in_every_tested_language_without_a_missing_text_or_image(string code)
    {
        Dispose();
        Start(code);
        OpenSettings();
        MsgCenter.Send(MsgID.OpenLanguageWnd);
        _f.Scene.WaitSeconds(0.4f);
        // Faults are looked for in the log, at warning level and above, and their lines become the
        // failure text so that it names what was wrong.
        var faults = _f.Host.Sink.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Keeps the calls that reach the platform in the order they came, so tests can compare whole
    /// lists and notice an extra call.
    /// </summary>
    private sealed class RecordingBridge : ISDKUtils
    {
        public readonly List<string> Urls = new();
        public readonly List<(int Ms, int Amplitude)> Vibrations = new();
        public void SetVibrator(long ms, int amplitude) => Vibrations.Add(((int)ms, amplitude));
        public void OpenUrl(string url) => Urls.Add(url);
    }
}
