using BlockDuo.App;
using BlockDuo.Core;

namespace BlockDuo.Tests.Support;

/// <summary>
/// Stands in for the ads module's two requests: a video reports <see cref="VideoOk"/>, an interstitial
/// <see cref="InterstitialOk"/>, at once or, while <see cref="Hold"/> is on, when the test lets the
/// advertisement end (<see cref="Finish"/>). A live run keeps the real ads module and this one stays out of the way.
/// </summary>
public sealed class FakeAds : MsgModule
{
    private readonly List<(Action<bool>? Callback, bool Video)> _pending = new();

    private FakeAds(bool answers)
    {
        if (!answers) return;
        Register(MsgID.ShowInterstitial, a => Show(a, video: false, IntResult.Create(0)));
        Register(MsgID.ShowVideo, a => Show(a, video: true, IntResult.Create(1)));
    }

    public int Interstitials { get; private set; }
    public int Videos { get; private set; }
    /// <summary>What a video reports: true is watched to the end.</summary>
    public bool VideoOk { get; set; } = true;
    /// <summary>What an interstitial reports: false is "no advertisement could be shown".</summary>
    public bool InterstitialOk { get; set; } = true;
    /// <summary>Keep the callbacks until <see cref="Finish"/>, as a running advertisement would.</summary>
    public bool Hold { get; set; }
    public int Pending => _pending.Count;

    private IMsgResult Show(IMsgArgs a, bool video, IMsgResult answer)
    {
        if (video) Videos++;
        else Interstitials++;
        var cb = (a as CallbackArgs)?._Callback;
        if (Hold) _pending.Add((cb, video));
        else cb?.Invoke(video ? VideoOk : InterstitialOk);
        return answer;
    }

    /// <summary>Alone answers the two requests from now on: a real ads module keeps its other messages.</summary>
    public static FakeAds Replacing(bool videoOk = true, bool interstitialOk = true)
    {
        var fake = new FakeAds(answers: true) { VideoOk = videoOk, InterstitialOk = interstitialOk };
        foreach (var listener in MsgDispatcher.Instance?.Listeners ?? [])
        {
            if (listener == fake) continue;
            listener.RemoveHandler((ushort)MsgID.ShowInterstitial);
            listener.RemoveHandler((ushort)MsgID.ShowVideo);
        }
        return fake;
    }

    /// <summary>Made before the feature modules: takes the ads module out of the dispatcher once they are built.</summary>
    public static FakeAds ReplacingOnceBuilt()
    {
        var fake = new FakeAds(answers: true);
        // The host builds the feature modules on this message before this handler runs.
        fake.Register(MsgID.InitMgrCtrl, _ =>
        {
            MainScript.Instance?._Root.Host?.Find<BlockDuo.Services.Ads.AdsMgr>()?.Detach();
            return null;
        });
        return fake;
    }

    /// <summary>Answers nothing: the real ads module does.</summary>
    public static FakeAds Idle() => new(answers: false);

    public void Finish()
    {
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (cb, video) in pending) cb?.Invoke(video ? VideoOk : InterstitialOk);
    }
}
