using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;
using BlockDuo.Games.Falling;
using BlockDuo.Meta;
using BlockDuo.Services;
using BlockDuo.Shell;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Data;

/// <summary>
/// Every stored number the game reads as it starts, stored out of its range: the real app starts on it,
/// says so once, goes on with the key's default and leaves every other key as it was.
/// </summary>
public sealed class StoredNumberRangeTests : IDisposable
{
    // The test host's clock starts on 14 March 2026.
    private static readonly DateTime Today = new(2026, 3, 14);

    /// <summary>Keys of the saved game that no start writes: a bad neighbour must leave them alone.</summary>
    private static readonly (string Key, int Value)[] Neighbours =
    [
        (CoinMgr.CoinKey, 50), (ElsScoreData.BestKey, 900), (FallStats.KeyBest, 600), (PlayLog.YearKey(Today), 700),
        (FallStats.KeyHints, 4), (ElsPlayStats.FreeRotateKey, 2), (SoundMgr.SoundKey, 0), (MenuWnd.MenuSelectKey, 2),
    ];

    private AppRun? _app;

    public void Dispose() => _app?.Dispose();

    private static int Read(string key) => PlayerPrefsMgr.GetInt(key, -999);

    /// <summary>
    /// Key, a value out of its range, what the game uses instead, and how to see what it uses
    /// ("none": the warning alone shows it).
    /// </summary>
    public static TheoryData<string, int, int, StartGame, string> Cases() => new()
    {
        { CoinMgr.CoinKey, -5, 0, StartGame.Auto, "coins" },
        { CoinMgr.CoinKey, int.MinValue, 0, StartGame.Auto, "coins" },
        { PlayLog.DayKey(Today), -1, 0, StartGame.Auto, "cache" },
        { PlayLog.WeekKey(Today), int.MinValue, 0, StartGame.Block, "cache" },
        { PlayLog.MonthKey(Today), -40, 0, StartGame.Auto, "cache" },
        { PlayLog.YearKey(Today), -2, 0, StartGame.Slide, "cache" },
        { MenuWnd.MenuSelectKey, 7, 1, StartGame.Auto, "cache" },
        { MenuWnd.MenuSelectKey, 0, 1, StartGame.Auto, "cache" },
        { AutoOpenMgr.CountKey, -3, 0, StartGame.Auto, "counter" },
        { AutoOpenMgr.CountKey, int.MaxValue, 0, StartGame.Auto, "counter" },
        { DayGift.Key, 400, 0, StartGame.Auto, "cache" },
        { DayGift.Key, -1, 0, StartGame.Auto, "cache" },
        { DesktopUtils.OpenScreenNumKey, -9, 0, StartGame.Auto, "counter" },
        { MoreGameMgr.PendingKey, -4, 0, StartGame.Auto, "none" },
        { MoreGameMgr.PendingKey, int.MaxValue, 0, StartGame.Auto, "none" },
        { ElsPlayStats.FinishedKey, -6, 0, StartGame.Block, "finished" },
        { ElsPlayStats.ClassicNumKey, int.MaxValue, 0, StartGame.Block, "classic" },
        { ElsScoreData.EndedKey, 2, 0, StartGame.Block, "ended" },
        { FallStats.KeyEnded, -1, 0, StartGame.Slide, "cache" },
        { SoundMgr.SoundKey, 5, 1, StartGame.Auto, "cache" },
        { SoundMgr.BgSoundKey, -1, 1, StartGame.Auto, "cache" },
        { VibratorMgr.VibratorKey, 2, 1, StartGame.Auto, "cache" },
        // Once-only marks the game only ever sets to 1: anything else was still written, and counts as set.
        { AutoOpenMgr.FirstLoadKey, 3, 1, StartGame.Auto, "flag" },
        { ReviewMgr.OpenedStoreKey, -1, 1, StartGame.Auto, "flag" },
        { FallStats.KeyShowHint, 9, 1, StartGame.Slide, "flag" },
        { FallStats.KeyShowBack, -2, 1, StartGame.Slide, "flag" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_number_out_of_range_reads_as_its_default_with_one_warning_and_harms_no_other_key(
        string key, int stored, int expected, StartGame start, string seen)
    {
        var store = new MemoryStore();
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(FallStats.KeyGuide, 1);
        store.SetInt(ElsGuideFlow.GuideKey, 1);
        store.SetString(ElsPlayStats.ScoresKey, "[10,20,30,0,0,0,0]");
        foreach (var (k, v) in Neighbours)
            if (k != key) store.SetInt(k, v);
        store.SetInt(key, stored);

        _app = new AppRun(store, start);
        _app.Scene.Step(600);

        Assert.Equal(1, _app.Host.Sink.Lines.Count(l => l.Level == LogLevel.Warning && l.Line.Contains($"\"{key}\" is {stored}, outside", StringComparison.Ordinal)));
        var used = seen switch
        {
            "coins" => MsgCenter.GetCoin(),
            "cache" => Read(key),
            "flag" => PlayerPrefsMgr.IsFlagSet(key) ? 1 : 0,
            "finished" => _app.Module<Els1010Mgr>().Game.Stats._Finished,
            "classic" => _app.Module<Els1010Mgr>().Game.Stats.ClassicNum,
            "ended" => _app.Module<Els1010Mgr>().ScoreData!.Ended ? 1 : 0,
            _ => expected,
        };
        Assert.Equal(expected, used);

        PlayerPrefsMgr.Flush();
        // A start counter goes on from its default, and is stored again as this start.
        if (seen == "counter") Assert.Equal(expected + 1, store.GetInt(key, -999));
        foreach (var (k, v) in Neighbours)
            if (k != key) Assert.Equal(v, store.GetInt(k, -999));
        Assert.Equal("[10,20,30,0,0,0,0]", store.GetString(ElsPlayStats.ScoresKey));
        Assert.True(store.HasKey(FallStats.KeyGuide) && store.HasKey(ElsGuideFlow.GuideKey));
    }

    private MemoryStore StartWithCoins(int stored)
    {
        var store = new MemoryStore();
        store.SetInt(SplashWnd.OnceLoadKey, 1);
        store.SetInt(CoinMgr.CoinKey, stored);
        _app = new AppRun(store, StartGame.Auto);
        _app.Scene.Step(120);
        return store;
    }

    [Theory]
    [InlineData(-5, 1, false, 0)]
    [InlineData(-5, -10, false, 0)]
    [InlineData(30, -10, false, 30)]
    [InlineData(30, 30, true, 0)]
    public void A_negative_balance_or_price_never_buys_anything(int stored, int price, bool bought, int after)
    {
        StartWithCoins(stored);

        Assert.Equal(bought ? 1 : 0, MsgCenter.Send(MsgID.UseCoin, price)!.AsInt());
        Assert.Equal(after, MsgCenter.GetCoin());
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void Coins_earned_on_a_huge_balance_stop_at_the_top_instead_of_wrapping(int stored, int earned, int after)
    {
        var store = StartWithCoins(stored);

        MsgCenter.Send(MsgID.InCome, earned);
        _app!.Scene.Step(90);

        Assert.Equal(after, MsgCenter.GetCoin());
        PlayerPrefsMgr.Flush();
        Assert.Equal(after, store.GetInt(CoinMgr.CoinKey));
    }
}
