using BlockDuo.Core;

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
