using BlockDuo.Data;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>Puts the current language into the texts that came from a UI package.</summary>
public static class UIText
{
    /// <summary>
    /// Every text field below <paramref name="root"/> whose package text is a translation key (the stored
    /// Chinese text) shows its translation; texts set by code are left alone.
    /// </summary>
    public static void ApplyLanguage(GComponent root)
    {
        foreach (var child in root.Children)
        {
            if (child is GTextField { SourceText: { } key } t && IsKey(key)) t.ShowTranslation(Lang.Get(key));
            if (child is GComponent c) ApplyLanguage(c);
        }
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
