using BlockDuo.Engine.Render;

namespace BlockDuo.UI;

/// <summary>
/// The fonts the game ships in assets/fonts: the rounded display face for Latin and Cyrillic, then Noto
/// subsets (tools/fonts/subset.py) for what it lacks: wider Latin, Arabic, and one CJK face per language.
/// </summary>
public static class GameFonts
{
    public static readonly IReadOnlyList<FallbackFace> Fallbacks =
    [
        new("fonts/NotoSans-Regular.ttf", "fonts/NotoSans-Bold.ttf"),
        new("fonts/NotoSansArabic-Regular.ttf", "fonts/NotoSansArabic-Bold.ttf"),
        new("fonts/NotoSansCJKSC-Regular.otf", "fonts/NotoSansCJKSC-Bold.otf", "zh-CHS"),
        new("fonts/NotoSansCJKTC-Regular.otf", "fonts/NotoSansCJKTC-Bold.otf", "zh-TW"),
        new("fonts/NotoSansCJKJP-Regular.otf", "fonts/NotoSansCJKJP-Bold.otf", "ja"),
        new("fonts/NotoSansCJKKR-Regular.otf", "fonts/NotoSansCJKKR-Bold.otf", "ko"),
    ];

    public static readonly BundledFont Bundled = new("Nunito", "fonts/Nunito-Regular", "fonts/Nunito-Bold", Fallbacks);
}
