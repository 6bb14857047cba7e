using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;
using BlockDuo.UI;

namespace BlockDuo.Services;

/// <summary>The game-services operations every platform offers, with what a platform without them does.</summary>
public class UserSDK
{
    /// <summary>The interactive sign-in.</summary>
    public virtual bool Login_Zhudong(Action<bool>? callback) => true;

    /// <summary>The silent sign-in, without any screen.</summary>
    public virtual bool Login_JinMo(Action<bool>? callback) => true;

    public virtual bool Status() => true;

    public virtual void ReportScore(long score, string leaderboardId) { }

    public virtual void ShowLeaderboards() { }
}

/// <summary>What the game needs of a platform's game services.</summary>
public interface IGameServicesPlatform
{
    bool SignedIn { get; }
    void Activate();
    /// <summary>Starts a sign-in; the answer comes later, on the frame thread.</summary>
    void SignIn(bool interactive, Action<bool> answer);
    /// <summary>Sends a score; whatever the platform answers is not needed.</summary>
    void Submit(string leaderboardId, long score);
    void ShowBoards();
    /// <summary>The platform's own pop-ups (signed in, achievements) show at the top of the screen.</summary>
    void SetPopupsTop();
}

/// <summary>Signs the player in and reaches the leaderboards of the platform's game services.</summary>
public sealed class GameServicesSDK : UserSDK
{
    public const float SilentSignInDelay = 2f;

    private readonly IGameServicesPlatform _platform;
    private bool _signingIn;

    public GameServicesSDK(IGameServicesPlatform platform)
    {
        _platform = platform;
        _platform.Activate();
    }

    public bool SigningIn => _signingIn;
    public IGameServicesPlatform Services => _platform;

    /// <summary>A returning player is signed in without a screen, shortly after start.</summary>
    public void Start()
    {
        if (Platform.HasHost) Platform.Host.Scheduler.Delay(SilentSignInDelay, () => Login_JinMo(null));
    }

    public override bool Status() => _platform.SignedIn;

    public override bool Login_Zhudong(Action<bool>? callback) => SignIn(true, callback);

    public override bool Login_JinMo(Action<bool>? callback) => SignIn(false, callback);

    // A second request while one runs is dropped, callback and all.
    private bool SignIn(bool interactive, Action<bool>? callback)
    {
        if (_platform.SignedIn)
        {
            callback?.Invoke(true);
            return true;
        }
        if (_signingIn) return true;
        _signingIn = true;
        _platform.SignIn(interactive, ok =>
        {
            _signingIn = false;
            if (callback == null) return;
            if (ok) _platform.SetPopupsTop();
            callback(ok);
        });
        return true;
    }

    // Without a signed-in player the score is not kept for later.
    public override void ReportScore(long score, string leaderboardId)
    {
        if (_platform.SignedIn) _platform.Submit(leaderboardId, score);
    }

    public override void ShowLeaderboards() => _platform.ShowBoards();
}

/// <summary>Makes the game-services wrapper; the other modules reach it through <see cref="Instance"/>.</summary>
public sealed class GameServicesMgr : IMgr
{
    /// <summary>The platform the wrapper is made on; the desktop's local profile when none is given.</summary>
    public static Func<IGameServicesPlatform>? PlatformFactory { get; set; }

    public static GameServicesMgr? Instance { get; private set; }

    public GameServicesSDK? SDK { get; private set; }

    public void InitMgr()
    {
        Instance = this;
        SDK = new GameServicesSDK(PlatformFactory?.Invoke() ?? new LocalGameServices());
        SDK.Start();
    }

    public void Dispose()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        PlatformFactory = null;
    }
}

/// <summary>Passes the score reports and the rank buttons to the game-services wrapper.</summary>
public sealed class LeaderboardMgr : MsgModule, IMgr, ITick
{
    private readonly Dictionary<string, string> _boards = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Boards => _boards.Keys;

    public void InitMgr()
    {
        var settings = GameSettings.Current;
        foreach (var id in new[] { settings.LeaderboardBlock, settings.LeaderboardSlide })
            if (id.Length > 0) _boards[id] = id;
        Register(MsgID.ReportScore, OnReportScore);
        Register(MsgID.OpenSourcePhb, OnOpenBoards);
        Register(MsgID.CompareScore, _ => IntResult.True());
        Register(MsgID.GetRank, _ => LongResult.Create(0));
    }

    private static UserSDK? Sdk => GameServicesMgr.Instance?.SDK;

    private IMsgResult? OnReportScore(IMsgArgs args)
    {
        if (args is StrLongArgs { _Text: { } id } a && _boards.TryGetValue(id, out var board)) Sdk?.ReportScore(a._Long, board);
        return IntResult.True();
    }

    private static IMsgResult? OnOpenBoards(IMsgArgs args)
    {
        var sdk = Sdk;
        sdk?.Login_Zhudong(ok =>
        {
            if (ok) sdk.ShowLeaderboards();
        });
        return IntResult.True();
    }

    public void Tick(int ms) { }

    public void Dispose() => ClearHandlers();
}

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
        Bind(c, "_OkBtn", () =>
        {
            _chosen = Suggested;
            Close();
        });
        Bind(c, "_Another", Suggest);
        Suggest();
        return base.OnOpen();
    }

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
        base.OnClose();
        answer?.Invoke(_chosen);
        return true;
    }
}

/// <summary>
/// The local leaderboards: one tab per game with its ten best scores and their dates; the player's best
/// row is lit in gold.
/// </summary>
public sealed class LeaderboardWnd : BaseWnd
{
    public const string Package = "Falling";
    public const string WndName = "_RankWnd";
    public const string TitleKey = "排行榜";
    public const string EmptyKey = "还没有分数，快去玩一局吧！";
    public const int Rows = 10;

    private GList? _list;
    private Controller? _tab;
    private IReadOnlyList<ScoreEntry> _entries = [];
    private int _mine = -1;

    public override string _PkgName => Package;
    public override string _WndName => WndName;
    public override byte GetAdsPos() => 6;

    public IReadOnlyList<ScoreEntry> Entries => _entries;
    /// <summary>The row of the player's best score, -1 when the player has none on this board.</summary>
    public int MineRow => _mine;
    public int Tab => _tab?.SelectedIndex ?? 0;

    public override bool OnOpen()
    {
        var c = Component!;
        SetTitle(TitleKey);
        _list = c.GetChild("_List") as GList;
        _tab = c.GetController("tab");
        if (_list == null || _tab == null) Platform.Log.Error($"leaderboard window: no '_List' or 'tab' in {Package}/{WndName}");
        if (_list != null) _list.ItemRenderer = RenderRow;
        if (c.GetChild("_TabBlock") is GButton block) block.OnClick.Add(() => ShowTab(0));
        if (c.GetChild("_TabSlide") is GButton slide) slide.OnClick.Add(() => ShowTab(1));
        return base.OnOpen();
    }

    // A new score may have come in since the last look.
    public override bool OnShow()
    {
        ShowTab(Tab);
        return base.OnShow();
    }

    public void ShowTab(int tab)
    {
        if (_tab != null) _tab.SelectedIndex = tab;
        if (Component?.GetChild("_TabBlock") is GButton block) block.Selected = tab == 0;
        if (Component?.GetChild("_TabSlide") is GButton slide) slide.Selected = tab == 1;
        var settings = GameSettings.Current;
        var board = tab == 0 ? settings.LeaderboardBlock : settings.LeaderboardSlide;
        _entries = Platform.Host.Boards.Top(board, Rows);
        var me = LocalGameServices.PlayerName;
        _mine = -1;
        for (var i = 0; i < _entries.Count && me.Length > 0; i++)
        {
            if (_entries[i].Player != me) continue;
            _mine = i;
            break;
        }
        if (Component?.GetChild("_Empty") is GTextField empty)
        {
            empty.Visible = _entries.Count == 0;
            empty.Text = Lang.Get(EmptyKey);
        }
        if (_list != null) _list.NumItems = _entries.Count;
    }

    private void RenderRow(int i, GObject item)
    {
        if (item is not GComponent row || i >= _entries.Count) return;
        var e = _entries[i];
        Set(row, "rank", (i + 1).ToString(CultureInfo.InvariantCulture));
        Set(row, "name", e.Player.Length > 0 ? e.Player : "—");
        Set(row, "date", e.At == DateTime.MinValue ? "" : e.At.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Set(row, "score", e.Score.ToString("N0", CultureInfo.InvariantCulture));
        if (row.GetController("place") is { } place) place.SelectedIndex = Math.Min(i, 3);
        if (row.GetController("me") is { } mine) mine.SelectedIndex = i == _mine ? 1 : 0;
    }

    private static void Set(GComponent row, string child, string text)
    {
        if (row.GetChild(child) is GTextField t) t.Text = text;
    }

    public override bool OnClose()
    {
        _list = null;
        _tab = null;
        return base.OnClose();
    }
}
