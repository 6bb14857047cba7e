namespace BlockDuo.Engine.Host;

public enum InputKind { TouchBegin, TouchMove, TouchEnd, Key }

/// <summary>
/// One input event in window pixels (touch) or a key name ("escape", "space", "enter"). <see cref="Mouse"/> tells a
/// pointer that hides nothing (a mouse) from a finger on a touch screen.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, float X, float Y, string? Key = null, bool Mouse = false)
{
    public static InputEvent Begin(float x, float y, bool mouse = false) => new(InputKind.TouchBegin, x, y, null, mouse);
    public static InputEvent Move(float x, float y, bool mouse = false) => new(InputKind.TouchMove, x, y, null, mouse);
    public static InputEvent End(float x, float y, bool mouse = false) => new(InputKind.TouchEnd, x, y, null, mouse);
    public static InputEvent KeyPress(string name) => new(InputKind.Key, 0, 0, name);

    /// <summary>Every key name the game hears; the window maps its keys to these, scripts may name only these.</summary>
    public static readonly IReadOnlyList<string> KeyNames =
    [
        "escape", "space", "enter", "backspace", "left", "right", "up", "down",
        "shift+left", "shift+right", "shift+up", "shift+down", "tab", "shift+tab", "1", "2", "3", "s",
    ];
}

/// <summary>The state of the window the game is shown in, as the host reports it.</summary>
public sealed class ScreenInfo
{
    /// <summary>Drawable size in pixels.</summary>
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    /// <summary>Pixels per window point (high-DPI displays report more than 1).</summary>
    public float PixelDensity { get; set; } = 1f;
    public bool KeepAwake { get; set; }
    public bool MultiTouch { get; set; } = true;
    public bool Portrait { get; set; }
    /// <summary>Frames per second asked for; 0 lets the host idle.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public int RefreshRate { get; set; } = 60;
    public bool HasFocus { get; set; } = true;
    public float Brightness { get; set; } = 1f;
}
