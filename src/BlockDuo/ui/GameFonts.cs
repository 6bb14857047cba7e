using BlockDuo.Engine.Render;

namespace BlockDuo.UI;

/// <summary>The font the game ships in assets/fonts.</summary>
public static class GameFonts
{
    public static readonly BundledFont Bundled = new("Nunito", "fonts/Nunito-Regular", "fonts/Nunito-Bold");
}
