using BlockDuo.App;
using BlockDuo.Games;
using BlockDuo.Games.Falling;

namespace BlockDuo.Tests.Support;

/// <summary>The running app's slide game.</summary>
internal static class Slide
{
    /// <summary>
    /// The game of the app's slide-game manager; before the feature modules are built, a fresh game that
    /// holds nothing (an empty board, input on), so a wait for the board reads as not there yet.
    /// </summary>
    public static FallGame Game => MainScript.Instance?._Root.Host?.Find<FallGameMgr>()?.Game ?? new FallGame(PlatformGameHost.Shared);
}
