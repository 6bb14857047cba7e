/*
 * Calls DesktopUtils directly on a headless host and looks at what reached the device, the screen
 * and the log. The bridge reads its addresses, package name and system version from the settings
 * given to TestHost. Some answers do not come back as return values but through SDKUtils, which
 * parses them and keeps them in static fields. The last test also starts MainScript, because there
 * the time at which an answer arrives decides whether it counts.
 */
using BlockDuo.App;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Services;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Services;

/// <summary>The desktop stand-in of the native layer: links, mail, clipboard, badge, splash ads, screen and device facts.</summary>
public sealed class DesktopBridgeTests : IDisposable
{
    /// <summary>
    /// The values are picked to show the rules: the package name has a space that must be encoded,
    /// and the video format is plain http, which gets refused.
    /// </summary>
    private readonly TestHost _host = new(settings:
    [
        "PackageName=org.example.block duo",
        "StorePageFormat=https://store.example.org/apps?id={0}",
        "VideoChannelFormat=http://video.example.org/c/{0}",
        "OsVersion=28",
    ]);

    private HeadlessDevice Device => (HeadlessDevice)_host.Host.Device;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A bare host gets https, a given http is kept, and outer spaces and a closing slash are
    /// dropped. Blank or null gives an empty address.
    /// </summary>
    [Theory]
    [InlineData("example.org", "https://example.org/number_game.html")]
    [InlineData(" https://example.org/ ", "https://example.org/number_game.html")]
    [InlineData("http://privacy.example.org", "http://privacy.example.org/number_game.html")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void The_privacy_page_lies_on_the_configured_host(string? host, string expected) =>
        Assert.Equal(expected, AppParam.PrivacyUrlFor(host));

    [Theory]
    [InlineData("https://example.org/number_game.html", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-n https://example.org", false)]
    [InlineData("example.org/number_game.html", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_on_and_every_call_is_logged(string url, bool opened)
    {
        // OpenLinks is off in tests, so nothing is started either way; the log tells what would have been.
        new DesktopUtils().OpenUrl(url);
        Assert.Equal(opened, _host.Sink.Contains("open url " + url));
        Assert.Equal(!opened, _host.Sink.Contains("not opened"));
    }

    /// <summary>
    /// 0.01 passes unchanged, 3 is cut to the top value 1, and -1 ends at 1 as well.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(-1f, 1f)]
    [InlineData(3f, 1f)]
    public void Brightness_reaches_the_screen_and_a_negative_value_gives_it_back(float asked, float shown)
    {
        new DesktopUtils().SetApplicationBrightnessTo(asked);
        Assert.Equal(shown, _host.Host.Screen.Brightness);
    }

    /// <summary>
    /// Outer spaces around the address are dropped, but one with a query of its own is refused, as
    /// it could add recipients. In the title "Hi &amp; bye" the ampersand becomes %26, so it cannot
    /// start another mail field.
    /// </summary>
    [Theory]
    [InlineData("help@example.org", "Hi & bye", "a b?c", "mailto:help@example.org?subject=Hi%20%26%20bye&body=a%20b%3Fc")]
    [InlineData(" help@example.org ", "", "", "mailto:help@example.org?subject=&body=")]
    [InlineData("help@example.org?cc=all@example.org", "x", "y", null)]
    [InlineData("not-an-address", "x", "y", null)]
    [InlineData("", "x", "y", null)]
    public void Mail_opens_only_a_plain_address_with_every_part_encoded(string email, string title, string body, string? opened)
    {
        // Nothing opened, the player is told so instead of the tap doing nothing.
        _ = new MsgDispatcher();
        var probe = new LogProbe();
        new DesktopUtils().SendEmail(email, title, body, "no mail app");
        // Both lists are compared whole: one of them has exactly one entry and the other is empty.
        Assert.Equal(opened == null ? [] : [opened], Device.Opened);
        Assert.Equal(opened == null ? ["no mail app"] : [], probe.Tips);
    }

    [Fact]
    public void The_store_page_is_built_from_the_settings_and_only_https_opens()
    {
        var bridge = new DesktopUtils();
        bridge.JumpAppStore();
        bridge.JumpYoutubeURL("our channel");
        bridge.JumpAppStoreUrl("https://store.example.org/apps?id=other");
        bridge.JumpAppStoreUrl("http://store.example.org/apps?id=other");
        bridge.JumpAppStoreUrl("javascript:alert(1)");
        // The more-games window's form: an encoded package name and a referrer query.
        bridge.JumpAppStoreUrl("com.maker.one%26x&referrer=utm_source=org_example");

        // Of the six calls three open something; the http store page, the script address and the
        // http video channel do not.
        Assert.Equal(["https://store.example.org/apps?id=org.example.block%20duo", "https://store.example.org/apps?id=other",
            "https://store.example.org/apps?id=com.maker.one%26x&referrer=utm_source=org_example"], Device.Opened);
        Assert.True(_host.Sink.Contains("video channel: \"http://video.example.org/c/our%20channel\" is not an https address"));
    }

    [Fact]
    public void Clipboard_badge_and_device_facts()
    {
        var bridge = new DesktopUtils();
        bridge.Clipboard("score", "I scored 120!");
        bridge.SetBadger(1);
        // A repeat of the same number is not posted again, which the single log line below shows.
        bridge.SetBadger(1);
        // These two return nothing here; their answers are read from the SDKUtils fields below.
        bridge.GetOSVersion();
        bridge.GetPackageName();

        Assert.Equal("I scored 120!", Device.GetClipboard());
        Assert.Equal(1, Device.Badge);
        Assert.Single(_host.Sink.Lines, l => l.Line.Contains("badge 1", StringComparison.Ordinal));
        Assert.Equal((28, "org.example.block duo"), (SDKUtils._VersionNum, SDKUtils._PackageName));
        Assert.Equal("org.example.block duo", bridge.GetPkgName());
        Assert.False(bridge.CheckAppInstalled("org.example.other"));
        Assert.True(bridge.GetFreeDiskSpace() > 0);
    }

    [Theory]
    [InlineData("30", 30)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    public void The_os_version_answer_is_read_as_a_number_or_0(string answer, int version)
    {
        SDKUtils.ResultOsVersion(answer);
        Assert.Equal(version, SDKUtils._VersionNum);
    }

    [Fact]
    public void Below_level_24_no_badge_is_posted()
    {
        // Set directly, in place of the 28 from the settings.
        SDKUtils._VersionNum = 23;
        new DesktopUtils().SetBadger(1);
        Assert.Equal(0, Device.Badge);
    }

    /// <summary>
    /// A call with true adds one to the stored count and allows the ad from 4 on: 2 becomes 3 and
    /// is refused, 3 becomes 4 and is allowed. A call with false leaves 7 as it is and refuses
    /// despite the high count.
    /// </summary>
    [Theory]
    [InlineData(2, true, 3, false)]
    [InlineData(3, true, 4, true)]
    [InlineData(7, false, 7, false)]
    public void The_app_open_ad_may_show_over_the_splash_from_the_fourth_start(int before, bool show, int after, bool allowed)
    {
        PlayerPrefsMgr.SetInt(DesktopUtils.OpenScreenNumKey, before);
        var bridge = new DesktopUtils();
        bridge.SetAbOpen(show);
        Assert.Equal((after, allowed), (PlayerPrefsMgr.GetInt(DesktopUtils.OpenScreenNumKey), bridge.OpenAdOverSplash));
    }

    /// <summary>
    /// The inset is the third part between the bars. With 57 the usable height is 1280 - 57 = 1223;
    /// text that is no number, or too few parts, gives 0 and the full 1280.
    /// </summary>
    [Theory]
    [InlineData("w|h|57", 57)]
    [InlineData("w|h|tall", 0)]
    [InlineData("57", 0)]
    public void A_notch_answer_before_the_timer_hands_its_inset_to_the_screen_and_later_ones_are_ignored(string answer, int inset)
    {
        var driver = new HeadlessDriver(_host.Host, new MainScript());
        driver.Start();
        SDKUtils.GetFitHeight(answer);
        // Lets the timer run out, so the 90 that follows comes too late to change the inset.
        driver.Step(20);
        SDKUtils.GetFitHeight("w|h|90");

        Assert.Equal(inset, AppParam._DefultTopHeight);
        Assert.Equal(1280 - inset, AppParam._ScreenHeight);
        Assert.True(_host.Sink.Contains(SDKUtils.FitLogPrefix + answer));
    }
}
