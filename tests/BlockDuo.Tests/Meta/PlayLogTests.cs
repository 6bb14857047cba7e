using BlockDuo.Data;
using BlockDuo.Games.Els1010;
using BlockDuo.Meta;

namespace BlockDuo.Tests.Meta;

public sealed class PlayLogTests
{
    private static readonly string[] SundayKeys =
        ["SuduLog Day2024063", "SuduLog Month202403", "SuduLog Week202409", "SuduLog Year2024"];

    [Fact]
    public void A_new_best_of_the_block_game_is_logged_for_its_day_week_month_and_year()
    {
        using var f = new MetaFixture();
        var score = f.Root.Find<Els1010Mgr>()!.ScoreData!;

        score.AddScore(500);
        Assert.All(SundayKeys, k => Assert.Equal(500, PlayerPrefsMgr.GetInt(k, -1)));

        // A later log of the same day starts from what is stored and ignores a lower score.
        var log = new PlayLog();
        log.OfferDay(300);
        log.OfferYear(300);
        Assert.Equal(500, log._DayBest);
        Assert.All(SundayKeys, k => Assert.Equal(500, PlayerPrefsMgr.GetInt(k, -1)));
    }
}
