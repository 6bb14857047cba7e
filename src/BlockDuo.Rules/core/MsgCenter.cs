using System.Numerics;

namespace BlockDuo.Core;

/// <summary>How all code sends: takes a record of the right shape from the pool and dispatches it.</summary>
public static class MsgCenter
{
    public static IMsgResult? Send(MsgID id) => MsgDispatcher.Send(IdArgs.Create(id));
    public static IMsgResult? Send(MsgID id, int value) => MsgDispatcher.Send(IntArgs.Create(id, value));
    public static IMsgResult? Send(MsgID id, int value, int value2) => MsgDispatcher.Send(Int2Args.Create(id, value, value2));
    public static IMsgResult? Send(MsgID id, int value, int value2, Action? action) => MsgDispatcher.Send(Int2ActionArgs.Create(id, value, value2, action));
    public static IMsgResult? Send(MsgID id, int value, int value2, int value3) => MsgDispatcher.Send(Int3Args.Create(id, value, value2, value3));
    public static IMsgResult? Send(MsgID id, string? text) => MsgDispatcher.Send(StrArgs.Create(id, text));
    public static IMsgResult? Send(MsgID id, string? text, string? text2) => MsgDispatcher.Send(Str2Args.Create(id, text, text2));
    public static IMsgResult? Send(MsgID id, Action<bool>? callback) => MsgDispatcher.Send(CallbackArgs.Create(id, callback));

    public static IMsgResult? Send(MsgID id, Vector2 from, Vector2 to, Action? onDone, object? target, float scale, string? icon) =>
        MsgDispatcher.Send(FlyArgs.Create(id, onDone, from, to, target, icon, scale));

    public static IMsgResult? Send(MsgID id, Vector2 pos, bool flag) => MsgDispatcher.Send(BoolVecArgs.Create(id, flag, pos));
    public static IMsgResult? Send(MsgID id, string? text, long value) => MsgDispatcher.Send(StrLongArgs.Create(id, text, value));

    public static void PlaySound(string name) => Send(MsgID.PlayClipSound, name);
    public static void LogEvent(string eventName, string value) => Send(MsgID.UmengLog, eventName, value);

    // These read their answer at once; their handlers are registered at start-up.
    public static bool HasVideo() => Send(MsgID.HasVideo)?.AsBool() ?? false;
    public static bool HasInterstitial() => Send(MsgID.HasInterstitialVideo)?.AsBool() ?? false;
    public static int GetCoin() => Send(MsgID.GetCoin)?.AsInt() ?? 0;
    public static int GetTaskRedCount() => Send(MsgID.GetTaskRed)?.AsInt() ?? 0;

    public static void UseCoin(int amount) => Send(MsgID.UseCoin, amount);
    public static void AddCoin(int amount) => Send(MsgID.InCome, amount);

    public static void AddCoinLogged(int amount, string source)
    {
        Send(MsgID.InCome, amount);
        Send(MsgID.UmengLog, "InCome", source);
    }

    public static void ShowVideo(Action<bool>? callback) => Send(MsgID.ShowVideo, callback);
    public static void ShowInterstitial(Action<bool>? callback) => Send(MsgID.ShowInterstitial, callback);
    public static void ShowInterstitialVideo(Action<bool>? callback) => Send(MsgID.ShowIntersVideo, callback);

    /// <summary>
    /// A rewarded video whose outcome is reported exactly once: a second report is ignored, and with no ads
    /// module to answer the video counts as not watched.
    /// </summary>
    public static void ShowVideoOnce(Action<bool> then) => AskOnce(MsgID.ShowVideo, then);

    /// <summary>An interstitial that runs <paramref name="then"/> once when it ends, whatever it reports; at once with no ads module.</summary>
    public static void ShowInterstitialOnce(Action then) => AskOnce(MsgID.ShowInterstitial, _ => then());

    private static void AskOnce(MsgID id, Action<bool> then) => AskOnce(MsgDispatcher.Handles, MsgDispatcher.Send, id, then);

    /// <summary>
    /// A request whose answer comes back once through <paramref name="then"/>: a second answer is ignored,
    /// and with no module to answer it is false at once. The sender is the caller's (a game on a host of its own).
    /// </summary>
    public static void AskOnce(Func<MsgID, bool> handles, Func<IMsgArgs, IMsgResult?> send, MsgID id, Action<bool> then)
    {
        if (!handles(id))
        {
            then(false);
            return;
        }
        var done = false;
        send(CallbackArgs.Create(id, ok =>
        {
            if (done) return;
            done = true;
            then(ok);
        }));
    }

    public static void FlyCoins(Vector2 from, Vector2 to, Action? onDone, object? target, float scale, string? icon) =>
        Send(MsgID.PlayLoopBeizer, from, to, onDone, target, scale, icon);
}
