using BlockDuo.Engine.Host;
using SDL;

namespace BlockDuo.Desktop;

/// <summary>
/// The keys and gamepad buttons the game hears, as key names. A gamepad plays as the keyboard does: the
/// pad's arrows are the arrows, A is Enter, B and Start are Escape, X is Tab (the next piece), Y is S (the
/// storage box), and a shoulder button held makes left and right the Shift+arrows that slide a block.
/// </summary>
public sealed class SdlInput
{
    private int _shouldersDown;

    /// <summary>The input event for one SDL key or gamepad event, or none when the game does not hear it.</summary>
    public InputEvent? Translate(in SDL_Event ev)
    {
        switch ((SDL_EventType)ev.type)
        {
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !ev.key.repeat:
                return KeyName(ev.key.key, (ev.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) is { } key ? InputEvent.KeyPress(key) : null;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                return PadDown((SDL_GamepadButton)ev.gbutton.button) is { } pad ? InputEvent.KeyPress(pad) : null;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (IsShoulder((SDL_GamepadButton)ev.gbutton.button)) _shouldersDown = Math.Max(0, _shouldersDown - 1);
                return null;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                _shouldersDown = 0;
                return null;
        }
        return null;
    }

    public static string? KeyName(SDL_Keycode key, bool shift) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE => "escape",
        SDL_Keycode.SDLK_AC_BACK => "escape",
        SDL_Keycode.SDLK_SPACE => "space",
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => "enter",
        SDL_Keycode.SDLK_BACKSPACE => "backspace",
        SDL_Keycode.SDLK_TAB => shift ? "shift+tab" : "tab",
        SDL_Keycode.SDLK_LEFT => shift ? "shift+left" : "left",
        SDL_Keycode.SDLK_RIGHT => shift ? "shift+right" : "right",
        SDL_Keycode.SDLK_UP => shift ? "shift+up" : "up",
        SDL_Keycode.SDLK_DOWN => shift ? "shift+down" : "down",
        SDL_Keycode.SDLK_1 or SDL_Keycode.SDLK_KP_1 => "1",
        SDL_Keycode.SDLK_2 or SDL_Keycode.SDLK_KP_2 => "2",
        SDL_Keycode.SDLK_3 or SDL_Keycode.SDLK_KP_3 => "3",
        SDL_Keycode.SDLK_S => "s",
        _ => null,
    };

    private string? PadDown(SDL_GamepadButton button)
    {
        if (IsShoulder(button))
        {
            _shouldersDown++;
            return null;
        }
        var shift = _shouldersDown > 0;
        return button switch
        {
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => shift ? "shift+left" : "left",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => shift ? "shift+right" : "right",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => "up",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => "down",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => "enter",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST or SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START
                or SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => "escape",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => "tab",
            SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => "s",
            _ => null,
        };
    }

    private static bool IsShoulder(SDL_GamepadButton button) =>
        button is SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER or SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER;
}
