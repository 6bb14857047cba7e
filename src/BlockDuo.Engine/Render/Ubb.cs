using System.Globalization;
using System.Text;
using SkiaSharp;

namespace BlockDuo.Engine.Render;

/// <summary>A piece of text with the colour and size its enclosing tags gave it (null = the style's own).</summary>
public readonly record struct UbbRun(string Text, SKColor? Color, float? Size);

/// <summary>
/// The rich-text tags of translated texts: [color=#rrggbb]..[/color] and [size=N]..[/size], nested.
/// A tag that is unknown, has a bad value, is never closed or closes out of order is kept as
/// plain text, so a broken translation still shows every character it has.
/// </summary>
public static class Ubb
{
    private enum Kind { Text, Color, Size, CloseColor, CloseSize }

    private readonly record struct Token(Kind Kind, int Start, int Length, SKColor Color = default, float Size = 0);

    public static List<UbbRun> Parse(string text)
    {
        var runs = new List<UbbRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var tokens = Tokenize(text);
        var matched = MatchPairs(tokens);

        var colors = new Stack<SKColor>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        SKColor? runColor = null;
        float? runSize = null;

        void Flush()
        {
            if (sb.Length > 0) runs.Add(new UbbRun(sb.ToString(), runColor, runSize));
            sb.Clear();
        }

        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!matched[i])
            {
                sb.Append(text, t.Start, t.Length);
                continue;
            }
            Flush();
            switch (t.Kind)
            {
                case Kind.Color: colors.Push(t.Color); break;
                case Kind.Size: sizes.Push(t.Size); break;
                case Kind.CloseColor: colors.Pop(); break;
                case Kind.CloseSize: sizes.Pop(); break;
            }
            runColor = colors.Count > 0 ? colors.Peek() : null;
            runSize = sizes.Count > 0 ? sizes.Peek() : null;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its well-formed tags; malformed ones stay, as they are shown.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[', StringComparison.Ordinal) < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        var textStart = 0;
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '[')
            {
                var close = s.IndexOf(']', i + 1);
                if (close > 0 && TryTag(s.AsSpan(i + 1, close - i - 1), out var kind, out var color, out var size))
                {
                    if (i > textStart) tokens.Add(new Token(Kind.Text, textStart, i - textStart));
                    tokens.Add(new Token(kind, i, close - i + 1, color, size));
                    i = close + 1;
                    textStart = i;
                    continue;
                }
            }
            i++;
        }
        if (s.Length > textStart) tokens.Add(new Token(Kind.Text, textStart, s.Length - textStart));
        return tokens;
    }

    private static bool TryTag(ReadOnlySpan<char> body, out Kind kind, out SKColor color, out float size)
    {
        kind = Kind.Text;
        color = default;
        size = 0;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = Kind.CloseColor; return true; }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) { kind = Kind.CloseSize; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim();
            // Only an explicit hex colour counts; "[color=red]" is shown as it stands.
            if (value.Length == 0 || value[0] != '#') return false;
            var parsed = Draw.Parse(value.ToString(), SKColors.Transparent);
            if (parsed == SKColors.Transparent && !IsTransparentLiteral(value)) return false;
            kind = Kind.Color;
            color = parsed;
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(body[5..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out size)) return false;
            if (!float.IsFinite(size) || size <= 0 || size > 1000) return false;
            kind = Kind.Size;
            return true;
        }
        return false;
    }

    private static bool IsTransparentLiteral(ReadOnlySpan<char> v) => v.Length == 9 && v[1..].SequenceEqual("00000000");

    // Pairs each close with the open on top of the stack of its kind; only properly nested pairs count.
    private static bool[] MatchPairs(List<Token> tokens)
    {
        var matched = new bool[tokens.Count];
        var open = new Stack<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var k = tokens[i].Kind;
            if (k is Kind.Color or Kind.Size)
            {
                open.Push(i);
            }
            else if (k is Kind.CloseColor or Kind.CloseSize)
            {
                var wants = k == Kind.CloseColor ? Kind.Color : Kind.Size;
                if (open.Count > 0 && tokens[open.Peek()].Kind == wants)
                {
                    matched[open.Pop()] = true;
                    matched[i] = true;
                }
            }
        }
        return matched;
    }
}
