using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services;

/// <summary>
/// The desktop's game services: a local player profile (a display name in the store) and leaderboards in the
/// local database. A returning player is signed in silently; the first interactive sign-in asks for a name.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const string PlayerNameKey = "_PlayerName";
    /// <summary>How long the stand-in takes to answer a sign-in, like a platform round trip.</summary>
    public const float AnswerDelay = 0.3f;

    private SignInCard? _card;
    private LeaderboardWnd? _boards;

    public static string PlayerName => PlayerPrefsMgr.GetString(PlayerNameKey);

    public SignInCard? Card => _card;
    public LeaderboardWnd? BoardsWindow => _boards;

    public bool SignedIn { get; private set; }

    public void Activate() { }

    public void SignIn(bool interactive, Action<bool> answer)
    {
        if (PlayerName.Length > 0 || !interactive)
        {
            var known = PlayerName.Length > 0;
            Platform.Host.Scheduler.Delay(AnswerDelay, () =>
            {
                SignedIn = known;
                answer(known);
            });
            return;
        }
        (_card ??= new SignInCard()).Ask(name =>
        {
            if (name != null)
            {
                PlayerPrefsMgr.SetString(PlayerNameKey, name);
                Platform.Log.Info($"game services: signed in as {name}");
            }
            SignedIn = name != null;
            answer(SignedIn);
        });
    }

    public void Submit(string leaderboardId, long score) =>
        Platform.Host.Boards.Add(leaderboardId, PlayerName, score, Platform.Host.Clock.LocalNow);

    public void ShowBoards() => (_boards ??= new LeaderboardWnd()).Open();

    public void SetPopupsTop() { }
}

/// <summary>The first sign-in: the player takes a display name for the leaderboards (another one on request).</summary>
public sealed class SignInCard : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_SignInCard";
    public const string TitleKey = "登录";

    public static readonly string[] Names =
    [
        "Nova", "Pixel", "Comet", "Maple", "Orbit", "Pebble", "Ziggy", "Luna", "Echo", "Sunny",
        "Jade", "Kiwi", "Blaze", "Coral", "Indigo", "Mochi", "Rocket", "Saffron", "Tango", "Willow",
    ];

    private Action<string?>? _answer;
    private string? _chosen;
    private GTextField? _name;
    private GButton? _ok;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public string Suggested { get; private set; } = "";

    /// <summary>Opens the card; the answer is the chosen name, or null when the card is closed without one.</summary>
    public void Ask(Action<string?> answer)
    {
        // A card already open keeps its first asker; the sign-in above drops second requests anyway.
        if (IsOpen()) return;
        _answer = answer;
        _chosen = null;
        Open();
    }

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle(TitleKey);
        _name = c.GetChild("_Name") as GTextField;
        _ok = c.GetChild("_OkBtn") as GButton;
        Bind(c, "_OkBtn", () =>
        {
            _chosen = Suggested;
            Close();
        });
        Bind(c, "_Another", Suggest);
        Suggest();
        return base.OnOpen();
    }

    // Enter takes the name shown.
    public override GButton? PrimaryButton() => _ok;

    private static void Bind(GComponent c, string name, Action onClick)
    {
        if (c.GetChild(name) is GButton b) b.OnClick.Add(onClick);
        else Platform.Log.Error($"sign-in card: no button '{name}' in {Package}/{WndName}");
    }

    private void Suggest()
    {
        var random = Platform.Host.Random;
        string next;
        do next = Names[random.Range(0, Names.Length)] + random.Range(10, 100).ToString(CultureInfo.InvariantCulture);
        while (next == Suggested);
        Suggested = next;
        if (_name != null) _name.Text = next;
    }

    public override bool OnClose()
    {
        var answer = _answer;
        _answer = null;
        _name = null;
        _ok = null;
        base.OnClose();
        answer?.Invoke(_chosen);
        return true;
    }
}
