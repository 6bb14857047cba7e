using System.Globalization;
using System.Text;
using System.Text.Json;
using BlockDuo.Core;

namespace BlockDuo.Services;

/// <summary>
/// The analytics service, started with the key and channel the native layer signs with. On the desktop it
/// writes one JSON line per event (time, name, value) to analytics.jsonl in the data folder; nothing leaves
/// the machine.
/// </summary>
public static class AnalyseUtils
{
    public const string FileName = "analytics.jsonl";

    private static string? _path;

    public static bool Started => _path != null;

    /// <summary>The channel the service was started with; empty when it was not.</summary>
    public static string Channel { get; private set; } = "";

    public static void Start()
    {
        _path = null;
        Channel = "";
        var sign = SDKUtils.inst.RequestSign();
        if (string.IsNullOrEmpty(sign))
        {
            Platform.Log.Info("analytics: no sign from the native layer; not started");
            return;
        }
        var fields = sign.Split('|');
        Channel = fields.Length > 2 ? fields[2] : "";
        if (!Platform.HasHost) return;
        _path = Path.Combine(Platform.Host.DataDir, FileName);
        // The key stays out of the log.
        Platform.Log.Info($"analytics: started{(Channel.Length > 0 ? " on channel " + Channel : "")}");
    }

    public static void Stop() => _path = null;

    internal static void ResetForTests()
    {
        _path = null;
        Channel = "";
    }

    /// <summary>One event of that name, carrying the value as its label; nothing when the service is off.</summary>
    public static void Event(string name, string value)
    {
        if (_path == null) return;
        var line = Line(Platform.Host.Clock.LocalNow, name, value);
        try
        {
            Directory.CreateDirectory(Platform.Host.DataDir);
            File.AppendAllText(_path, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Error($"analytics: {_path} cannot be written ({e.Message}); events are dropped for this run");
            _path = null;
        }
    }

    public static string Line(DateTime at, string name, string value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteString("value", value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
