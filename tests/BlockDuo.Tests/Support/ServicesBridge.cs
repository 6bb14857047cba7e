/*
 * Replaces the native layer in tests: actions are kept in lists or a counter, and questions are
 * answered from public fields. AppRun installs one as SDKUtils.inst when it is passed in the
 * options. The fields are read at each call, so a test can change an answer in the middle of a
 * run.
 */
using BlockDuo.Services;

namespace BlockDuo.Tests.Support;

/// <summary>A native layer that records the outside actions and answers from its fields.</summary>
public sealed class ServicesBridge : ISDKUtils
{
    public string Sign = "";
    public string Package = "com.blockduo.puzzle";
    public long FreeSpace = 4096;
    /// <summary>
    /// Names match by exact case; a package not added here is reported as not installed.
    /// </summary>
    public readonly HashSet<string> Installed = new(StringComparer.Ordinal);

    public readonly List<(string Title, string Text)> Clipboards = new();
    public readonly List<string> StoreLinks = new();
    public readonly List<(string To, string Title, string Body, string Error)> Mails = new();
    public readonly List<string> Channels = new();
    public int StorePages;

    /// <summary>
    /// Vibrations leave no record here.
    /// </summary>
    public void SetVibrator(long ms, int amplitude) { }
    public void Clipboard(string title, string text) => Clipboards.Add((title, text));
    public void JumpAppStore() => StorePages++;
    public void JumpAppStoreUrl(string url) => StoreLinks.Add(url);
    public void SendEmail(string email, string title, string content, string error) => Mails.Add((email, title, content, error));
    public void JumpYoutubeURL(string id) => Channels.Add(id);
    public string RequestSign() => Sign;
    public string GetPkgName() => Package;
    public bool CheckAppInstalled(string pkgName) => Installed.Contains(pkgName);
    public long GetFreeDiskSpace() => FreeSpace;
}
