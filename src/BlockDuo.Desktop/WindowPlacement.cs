using System.Globalization;
using System.Text.Json;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop;

/// <summary>A window's place on the desktop in window points.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(WindowRect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} x {Height} at ({X}, {Y})");
}

/// <summary>
/// Where the window opens: the last run's place when it still fits a display, else the 9:16 design at
/// about 85 % of the display's usable height, centred, never larger than the display. Kept in
/// "window.json" in the data folder.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";
    public const float HeightShare = 0.85f;
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>The first size and place on a display whose usable area is <paramref name="usable"/>.</summary>
    public static WindowRect First(WindowRect usable)
    {
        var h = (int)MathF.Round(usable.Height * HeightShare);
        var w = (int)MathF.Round(h * 9f / 16f);
        if (w > usable.Width)
        {
            w = usable.Width;
            h = (int)MathF.Round(w * 16f / 9f);
        }
        w = Math.Clamp(w, 1, Math.Max(1, usable.Width));
        h = Math.Clamp(h, 1, Math.Max(1, usable.Height));
        return new WindowRect(usable.X + (usable.Width - w) / 2, usable.Y + (usable.Height - h) / 2, w, h);
    }

    /// <summary>The saved place when some display still holds it whole; null otherwise.</summary>
    public static WindowRect? Restore(WindowRect? saved, IEnumerable<WindowRect> displays)
    {
        if (saved is not { } s || s.Width < 1 || s.Height < 1) return null;
        return displays.Any(d => d.Contains(s)) ? s : null;
    }

    public static (WindowRect Rect, bool FullScreen)? Load(string dataDir, Logger log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            return (new WindowRect(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                    r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32()),
                r.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            log.Warn($"window: {path} cannot be read ({e.Message}); opening at the usual size");
            return null;
        }
    }

    public static void Save(string dataDir, WindowRect rect, bool fullScreen, Logger log)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(new { x = rect.X, y = rect.Y, width = rect.Width, height = rect.Height, fullScreen }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"window: {path} cannot be written ({e.Message}); the next start opens at the usual size");
        }
    }
}
