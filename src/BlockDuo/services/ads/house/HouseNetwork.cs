using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Services.Ads.House;

/// <summary>The kinds of house ad, as the settings name them.</summary>
public enum HouseAdKind { Banner, Inter, Video, InterVideo, Open, MedBanner, MedInter, MedVideo }

/// <summary>
/// The stand-in networks' shared back end: loads answer after the load delay, filled or not as the settings
/// say, or never for a hanging kind; a silent kind shows nothing and says nothing. Answers arrive on the
/// frame loop, like any network's events.
/// </summary>
public static class HouseNetwork
{
    public const string NoFill = "no fill";

    public static string Name(HouseAdKind kind) => kind.ToString().ToLowerInvariant();

    public static bool IsSilent(HouseAdKind kind) => GameSettings.Names(GameSettings.Current.AdSilent, Name(kind));

    /// <summary>Asks for one ad; <paramref name="answer"/> gets null when it filled, else the error.</summary>
    public static void Load(HouseAdKind kind, string unitId, Action<string?> answer)
    {
        var s = GameSettings.Current;
        if (GameSettings.Names(s.AdHang, Name(kind))) return;
        var filled = !GameSettings.Names(s.AdNoFill, Name(kind)) &&
                     (s.AdFillRate >= 1f || (Platform.HasHost && Platform.Host.Random.Value < s.AdFillRate));
        var delay = s.NoAdWait ? 0f : Math.Max(0f, s.AdLoadSeconds);
        if (!Platform.HasHost)
        {
            answer(filled ? null : NoFill);
            return;
        }
        Platform.Host.Scheduler.Delay(delay, () => answer(filled ? null : NoFill));

    }
}
