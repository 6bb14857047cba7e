using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>Puts the current language into the texts that came from a UI package.</summary>
public static class UIText
{
    /// <summary>
    /// Every text field below <paramref name="root"/> whose package text is a translation key (the stored
    /// Chinese text) shows its translation; texts set by code are left alone. Rows (the components that
    /// mirror) are laid out in the language's direction and their labels fitted to the new texts.
    /// </summary>
    public static void ApplyLanguage(GComponent root)
    {
        if (root.MirrorsForRtl) root.RightToLeft = Lang.IsRightToLeft;
        foreach (var child in root.Children)
        {
            if (child is GTextField { SourceText: { } key } t && IsKey(key)) t.ShowTranslation(Lang.Get(key));
            if (child is GComponent c) ApplyLanguage(c);
        }
        if (root.MirrorsForRtl) FitLabel(root);
    }
    /// <summary>
    /// Lays out a list's row in the language's direction; list windows call it as they render a row, since
    /// rows are made and reused after the window applied its language.
    /// </summary>
    public static void ApplyDirection(GComponent row) => GComponent.ApplyDirection(row, Lang.IsRightToLeft);

    /// <summary>Room kept between a row's label and what follows it.</summary>
    public const float LabelGap = 16;

    /// <summary>
    /// A row's label takes the row's free width, up to the value's text, the chevron or the switch, whichever
    /// comes first in reading order; it shrinks only when even that is too narrow. Works in either direction.
    /// A mirroring component with none of those (a card, a paragraph) keeps its label as the package gives it.
    /// </summary>
    public static void FitLabel(GComponent row)
    {
        if (row.GetChild("title") is not GTextField title) return;
        if (row.GetChild("value") == null && row.GetChild("chevron") == null && row.GetChild("trackOff") == null) return;
        var rtl = row.RightToLeft;
        // Distance of a box's reading start from the row's reading start.
        float Start(GObject o) => rtl ? row.Width - o.X - o.Width : o.X;
        var start = Start(title);
        var end = row.Width;
        foreach (var name in (ReadOnlySpan<string>)["value", "chevron", "trackOff"])
        {
            if (row.GetChild(name) is not { } o) continue;
            var at = Start(o);
            if (o is GTextField v)
            {
                if (v.Text.Length == 0) continue;
                // The value hugs the far end of its box.
                at += o.Width - Math.Min(v.TextWidth, o.Width);
            }
            end = Math.Min(end, at);
        }
        var width = Math.Max(0, end - LabelGap - start);
        if (rtl) title.X = row.Width - start - width;
        title.Width = width;
    }

    /// <summary>Keys are the designers' Chinese texts; numbers, Latin placeholders and language names are shown as they are.</summary>
    public static bool IsKey(string text)
    {
        if (Lang.IsLanguageName(text)) return false;
        foreach (var ch in text)
            if (ch is >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF') return true;
        return false;
    }
}
