using System.Globalization;

namespace BlockDuo.Engine.Host;

public enum ScriptOp { Wait, Down, Move, Up, Tap, Drag, Key, Shot, Quit }

/// <summary>A point in design units, or a named object whose centre is looked up when the line runs.</summary>
public readonly record struct ScriptPoint(float X, float Y, string? Name)
{
    public override string ToString() => Name != null ? "@" + Name : $"{X} {Y}";
}

/// <summary>One script line; <see cref="Mouse"/> marks a touch made with a mouse rather than a finger.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, ScriptPoint A = default, ScriptPoint B = default, int Ms = 0, string? Text = null,
    bool Mouse = false);

public sealed class ScriptException(string message) : Exception(message);

/// <summary>A file the run was asked to write (a shot, a render) could not be written.</summary>
public sealed class OutputFileException(string message) : Exception(message);

/// <summary>
/// Headless scripts: one command a line, '#' comments, times in ms, points in design units or @NAME/NAME.
/// </summary>
public static class Script
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        // Editors may start the file with a byte-order mark; it is not part of the first command.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            list.Add(ParseLine(i + 1, t));
        }
        return list;
    }

    private static ScriptCommand ParseLine(int n, string[] t)
    {
        var pos = 1;
        ScriptPoint Point()
        {
            if (pos < t.Length && t[pos].StartsWith('@'))
            {
                var name = t[pos++][1..];
                if (name.Length == 0) throw Bad(n, "an empty @name");
                return new ScriptPoint(0, 0, name);
            }
            var x = Number(); var y = Number();
            return new ScriptPoint(x, y, null);
        }
        float Number()
        {
            if (pos >= t.Length || !float.TryParse(t[pos], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                throw Bad(n, $"'{t[0]}' wants a number or @name at word {pos + 1}");
            pos++;
            return v;
        }
        int Ms()
        {
            if (pos >= t.Length || !int.TryParse(t[pos], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
                throw Bad(n, $"'{t[0]}' wants a time in milliseconds at word {pos + 1}");
            pos++;
            return v;
        }
        string Key()
        {
            var name = Word().ToLowerInvariant();
            return InputEvent.KeyNames.Contains(name)
                ? name
                : throw Bad(n, $"no key '{name}'; keys are {string.Join(", ", InputEvent.KeyNames)}");
        }
        string Word()
        {
            if (pos >= t.Length) throw Bad(n, $"'{t[0]}' wants a name");
            return t[pos++];
        }

        var op = t[0].ToLowerInvariant();
        ScriptCommand cmd = op switch
        {
            "wait" => new ScriptCommand(n, ScriptOp.Wait, Ms: Ms()),
            "down" => new ScriptCommand(n, ScriptOp.Down, Point(), Mouse: MouseFlag()),
            "move" => new ScriptCommand(n, ScriptOp.Move, Point(), Mouse: MouseFlag()),
            "up" => new ScriptCommand(n, ScriptOp.Up, Point(), Mouse: MouseFlag()),
            "tap" => new ScriptCommand(n, ScriptOp.Tap, Point(), Mouse: MouseFlag()),
            "drag" => Drag(),
            "key" => new ScriptCommand(n, ScriptOp.Key, Text: Key()),
            "shot" => new ScriptCommand(n, ScriptOp.Shot, Text: Word()),
            "quit" => new ScriptCommand(n, ScriptOp.Quit),
            _ => throw Bad(n, $"unknown command '{t[0]}'"),
        };
        if (pos < t.Length) throw Bad(n, $"unexpected '{t[pos]}' after '{t[0]}'");
        return cmd;

        ScriptCommand Drag()
        {
            var a = Point(); var b = Point();
            var ms = Ms();
            return new ScriptCommand(n, ScriptOp.Drag, a, b, ms, Mouse: MouseFlag());
        }

        // A touch line may end in the word "mouse": the pointer is a mouse, not a finger.
        bool MouseFlag()
        {
            if (pos >= t.Length || !t[pos].Equals("mouse", StringComparison.OrdinalIgnoreCase)) return false;
            pos++;
            return true;
        }
    }

    private static ScriptException Bad(int line, string what) => new($"script line {line}: {what}");
}
