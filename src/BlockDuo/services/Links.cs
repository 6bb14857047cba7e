using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services;

/// <summary>Which addresses the native layer opens, and how: only web and mail addresses, never anything else.</summary>
public static class Links
{
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    public static bool IsHttps(string? url, out Uri uri) => IsWebAddress(url, out uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>A mailto address with the subject and body URL-encoded; false when the address is not one.</summary>
    public static bool TryMailto(string? email, string? subject, string? body, out Uri mail)
    {
        mail = null!;
        var to = email?.Trim() ?? "";
        var at = to.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at == to.Length - 1 || to.IndexOfAny([' ', '?', '&', '#', '/', ':', '\r', '\n']) >= 0) return false;
        var text = "mailto:" + Uri.EscapeDataString(to[..at]) + "@" + Uri.EscapeDataString(to[(at + 1)..]) +
                   "?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");
        return Uri.TryCreate(text, UriKind.Absolute, out mail!);
    }

    /// <summary>
    /// Logs the address and, when the OpenLinks setting allows it, hands it to the system's handler.
    /// False when it could not be opened.
    /// </summary>
    public static bool Open(Uri uri)
    {
        Platform.Log.Info("open url " + uri.AbsoluteUri);
        if (!Platform.HasHost) return false;
        if (!GameSettings.Of(Platform.Host).OpenLinks && !Platform.Host.Headless) return true;
        return Platform.Host.Device.OpenUrl(uri);
    }
}
