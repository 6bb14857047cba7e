using BlockDuo.Core;
using BlockDuo.Services;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Services;

/// <summary>The desktop stand-in of the native layer: web pages and brightness.</summary>
public sealed class DesktopBridgeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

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

    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(-1f, 1f)]
    [InlineData(3f, 1f)]
    public void Brightness_reaches_the_screen_and_a_negative_value_gives_it_back(float asked, float shown)
    {
        new DesktopUtils().SetApplicationBrightnessTo(asked);
        Assert.Equal(shown, _host.Host.Screen.Brightness);
    }
}
