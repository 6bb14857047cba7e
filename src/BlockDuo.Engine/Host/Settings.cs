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
/// The settings as written: name and text, in the order read from assets/settings.json, then
/// settings.json in the data folder, then --set NAME=VALUE; later entries win. What the names mean
/// is the business of a schema (<see cref="SettingsSchema"/>): the host's own, and the game's.
/// </summary>
public sealed class SettingsSource
{
    private readonly List<(string Name, string Text, string Source)> _entries = new();
    private readonly Dictionary<Type, SettingsSchema> _bound = new();
    private readonly Logger _log;

    private SettingsSource(Logger log) => _log = log;

    /// <summary>The host's own settings.</summary>
    public HostSettings Host => Get<HostSettings>(reportUnknown: false);

    /// <summary>
    /// The entries read into a schema, made once per schema type. The schema that knows every name
    /// (the game's) reports the names nobody knows; the others keep quiet about them.
    /// </summary>
    public T Get<T>(bool reportUnknown) where T : SettingsSchema, new()
    {
        if (_bound.TryGetValue(typeof(T), out var bound)) return (T)bound;
        var s = new T();
        foreach (var (name, text, source) in _entries) s.TrySet(name, text, _log, source, reportUnknown);
        _bound[typeof(T)] = s;
        return s;
    }

    /// <summary>Reads one settings file; a missing file is fine, a malformed one is logged and skipped.</summary>
    private void AddFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"settings: {path} is not a JSON object; ignored");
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
                _entries.Add((prop.Name, text, path));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: {path} cannot be read ({e.Message}); ignored");
        }
    }

    public static SettingsSource Load(string? assetsFile, string? userFile, IEnumerable<string> overrides, Logger log)
    {
        var s = new SettingsSource(log);
        if (assetsFile != null) s.AddFile(assetsFile);
        if (userFile != null) s.AddFile(userFile);
        foreach (var o in overrides)
        {
            var eq = o.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { log.Warn($"settings: --set wants NAME=VALUE, got \"{o.Split('=')[0]}\""); continue; }
            s._entries.Add((o[..eq], o[(eq + 1)..], "--set"));
        }
        return s;
    }
}

/// <summary>
/// A typed view of the settings: each public settable property (text, whole number, number, switch)
/// is a setting of that name. <see cref="SecretAttribute"/> keeps a value out of every log line.
/// </summary>
public abstract class SettingsSchema
{
    private Dictionary<string, PropertyInfo>? _props;

    private Dictionary<string, PropertyInfo> Props => _props ??=
        GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);

    public bool IsSecret(string name) =>
        Props.TryGetValue(name, out var p) && p.GetCustomAttribute<SecretAttribute>() != null;

    /// <summary>Every setting as text, secrets masked: safe to log.</summary>
    public IEnumerable<string> Describe() =>
        Props.Values.OrderBy(p => p.Name, StringComparer.Ordinal).Select(p =>
            $"{p.Name}={(p.GetCustomAttribute<SecretAttribute>() != null ? Mask(p.GetValue(this) as string) : Convert.ToString(p.GetValue(this), CultureInfo.InvariantCulture))}");

    private static string Mask(string? v) => string.IsNullOrEmpty(v) ? "(unset)" : "(set)";

    /// <summary>Sets one value by name; false (and one log line) when the value is wrong, or the name when asked.</summary>
    public bool TrySet(string name, string value, Logger log, string source, bool reportUnknown = true)
    {
        if (!Props.TryGetValue(name, out var p))
        {
            if (reportUnknown) log.WarnOnce($"settings: unknown setting \"{name}\" in {source}; ignored");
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
            log.WarnOnce($"settings: {name} in {source} wants a {t.Name}, got {shown}; kept {Convert.ToString(p.GetValue(this), CultureInfo.InvariantCulture)}");
            return false;
        }
        p.SetValue(this, converted);
        return true;
    }
}

/// <summary>The host's own knobs.</summary>
public class HostSettings : SettingsSchema
{
    /// <summary>Frames per second the desktop window aims for.</summary>
    [Range(10, 240)] public int TargetFps { get; set; } = 60;
}
