using BlockDuo.Engine.Host;
using SDL;
using static SDL.SDL3;

namespace BlockDuo.Desktop;

/// <summary>The window's platform services through SDL3: clipboard, the URL opener, gamepad rumble and the title's badge.</summary>
public sealed unsafe class SdlDevice(SDL_Window* window) : IDeviceServices
{
    /// <summary>Where failures are told; the host's log once it exists.</summary>
    public Logger Log { get; set; } = new();

    public void SetClipboard(string text)
    {
        if (!SDL_SetClipboardText(text ?? "")) Log.Warn("clipboard: " + SDL_GetError());
    }

    public string GetClipboard() => SDL_GetClipboardText() ?? "";

    public bool OpenUrl(Uri address)
    {
        if (SDL_OpenURL(address.AbsoluteUri)) return true;
        Log.Warn("open url: " + SDL_GetError());
        return false;
    }

    public bool Rumble(int ms, float strength)
    {
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null) return false;
        var level = (ushort)Math.Clamp(strength * ushort.MaxValue, 0, ushort.MaxValue);
        var any = false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Opening an open gamepad again only counts it once more; it stays open for the next rumble.
                var pad = SDL_OpenGamepad(ids[i]);
                if (pad != null && SDL_RumbleGamepad(pad, level, level, (uint)Math.Max(0, ms))) any = true;
            }
        }
        finally
        {
            SDL_free(ids);
        }
        return any;
    }

    public void SetBadge(int count) =>
        SDL_SetWindowTitle(window, count > 0 ? $"{SdlWindow.Title} ({count})" : SdlWindow.Title);
}
