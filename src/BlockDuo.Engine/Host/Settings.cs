using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace BlockDuo.Engine.Host;

/// <summary>Marks a setting whose value must never be logged or shown.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SecretAttribute : Attribute { }

/// <summary>The values a numeric setting may take; others are refused with one log line.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// Identifiers of outside services and the knobs of the stand-ins. Read from assets/settings.json,
/// then settings.json in the data folder, then --set NAME=VALUE; later sources win.
/// </summary>
public sealed class GameSettings
{
    public string ProductName { get; set; } = "BlockDuo";
    public string SupportEmail { get; set; } = "";
    public string PrivacyHost { get; set; } = "";
    public string StoreUrl { get; set; } = "";
    public string MoreGamesHost { get; set; } = "";
    public string LogUploadHost { get; set; } = "";

    public string AdBannerUnit { get; set; } = "";
    public string AdInterstitialUnit { get; set; } = "";
    public string AdRewardedUnit { get; set; } = "";
    public string AdAppOpenUnit { get; set; } = "";
    [Secret] public string AdAppKey { get; set; } = "";
    [Secret] public string AnalyticsAppKey { get; set; } = "";
    [Secret] public string CrashAppKey { get; set; } = "";

    public string LeaderboardBlock { get; set; } = "";
    public string LeaderboardSlide { get; set; } = "";

    /// <summary>Stand-in ads: how long a simulated ad takes to load, in seconds.</summary>
    [Range(0, 60)] public float FakeAdLoadSeconds { get; set; } = 1f;
    /// <summary>Stand-in ads: whether a simulated rewarded video pays out.</summary>
    public bool FakeAdRewards { get; set; } = true;
    /// <summary>Seconds the stand-in native bridge waits before reporting the screen.</summary>
    [Range(0, 10)] public float BridgeInsetDelay { get; set; } = 0.1f;
    /// <summary>Stand-in native layer: whether web links (the privacy page) open in the browser; otherwise they are only logged.</summary>
    public bool OpenLinks { get; set; }
    /// <summary>Frames per second the desktop window aims for.</summary>
    [Range(10, 240)] public int TargetFps { get; set; } = 60;

    private static readonly Dictionary<string, PropertyInfo> Props =
        typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);

    public static bool IsSecret(string name) =>
        Props.TryGetValue(name, out var p) && p.GetCustomAttribute<SecretAttribute>() != null;

    /// <summary>Every setting as text, secrets masked: safe to log.</summary>
    public IEnumerable<string> Describe() =>
        Props.Values.OrderBy(p => p.Name, StringComparer.Ordinal).Select(p =>
            $"{p.Name}={(p.GetCustomAttribute<SecretAttribute>() != null ? Mask(p.GetValue(this) as string) : Convert.ToString(p.GetValue(this), CultureInfo.InvariantCulture))}");

    private static string Mask(string? v) => string.IsNullOrEmpty(v) ? "(unset)" : "(set)";

    /// <summary>Sets one value by name; false (and one log line) when the name or value is wrong.</summary>
    public bool TrySet(string name, string value, Logger log, string source)
    {
        if (!Props.TryGetValue(name, out var p))
        {
            log.Warn($"settings: unknown setting \"{name}\" in {source}; ignored");
            return false;
        }
        object? converted = null;
        var t = p.PropertyType;
        if (t == typeof(string)) converted = value;
        else if (t == typeof(int) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) converted = i;
        else if (t == typeof(float) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) converted = f;
        else if (t == typeof(bool) && bool.TryParse(value, out var b)) converted = b;
        if (converted is int or float && p.GetCustomAttribute<RangeAttribute>() is { } range &&
            Convert.ToDouble(converted, CultureInfo.InvariantCulture) is var number &&
            !(double.IsFinite(number) && number >= range.Min && number <= range.Max))
        {
            log.Warn($"settings: {name} in {source} must lie in {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}, " +
                     $"got {value}; kept {Convert.ToString(p.GetValue(this), CultureInfo.InvariantCulture)}");
            return false;
        }
        if (converted == null)
        {
            // The value of a secret is not repeated in the log.
            var shown = p.GetCustomAttribute<SecretAttribute>() != null ? "(hidden)" : $"\"{value}\"";
            log.Warn($"settings: {name} in {source} wants a {t.Name}, got {shown}; kept {Convert.ToString(p.GetValue(this), CultureInfo.InvariantCulture)}");
            return false;
        }
        p.SetValue(this, converted);
        return true;
    }

    /// <summary>Reads one settings file; a missing file is fine, a malformed one is logged and skipped.</summary>
    public void ApplyFile(string path, Logger log)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings: {path} is not a JSON object; ignored");
                return;
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var text = prop.Value.ValueKind switch
                {
                    JsonValueKind.String => prop.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => prop.Value.GetRawText(),
                };
                TrySet(prop.Name, text, log, path);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: {path} cannot be read ({e.Message}); ignored");
        }
    }

    public static GameSettings Load(string? assetsFile, string? userFile, IEnumerable<string> overrides, Logger log)
    {
        var s = new GameSettings();
        if (assetsFile != null) s.ApplyFile(assetsFile, log);
        if (userFile != null) s.ApplyFile(userFile, log);
        foreach (var o in overrides)
        {
            var eq = o.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { log.Warn($"settings: --set wants NAME=VALUE, got \"{o.Split('=')[0]}\""); continue; }
            s.TrySet(o[..eq], o[(eq + 1)..], log, "--set");
        }
        return s;
    }
}
