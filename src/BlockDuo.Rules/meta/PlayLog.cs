using System.Globalization;
using BlockDuo.Data;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Meta;

/// <summary>
/// The best block-game score of the current day, week, month and year, each under its period's key.
/// A period that ends while the game runs keeps its best in memory; the new period's first best is
/// stored once it beats that.
/// </summary>
public sealed class PlayLog : IElsBestLog
{
    public const string DayPrefix = "SuduLog Day";
    public const string WeekPrefix = "SuduLog Week";
    public const string MonthPrefix = "SuduLog Month";
    public const string YearPrefix = "SuduLog Year";

    public int _DayBest;
    public int _WeekBest;
    public int _MonthBest;
    public int _YearBest;

    public PlayLog()
    {
        var now = LocalDate.Now;
        OfferDay(Stored(DayKey(now)));
        OfferWeek(Stored(WeekKey(now)));
        OfferMonth(Stored(MonthKey(now)));
        OfferYear(Stored(YearKey(now)));
    }

    public static string DayKey(DateTime d) => DayPrefix + Num(LocalDate.DayNumber(d));
    public static string WeekKey(DateTime d) => WeekPrefix + Num(LocalDate.WeekNumber(d));
    public static string MonthKey(DateTime d) => MonthPrefix + Num(LocalDate.MonthNumber(d));
    public static string YearKey(DateTime d) => YearPrefix + Num(LocalDate.Year(d));

    private static int Stored(string key) => PlayerPrefsMgr.GetInt(key, 0, 0, int.MaxValue);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OfferDay(int score) => Offer(ref _DayBest, score, DayKey);
    public void OfferWeek(int score) => Offer(ref _WeekBest, score, WeekKey);
    public void OfferMonth(int score) => Offer(ref _MonthBest, score, MonthKey);
    public void OfferYear(int score) => Offer(ref _YearBest, score, YearKey);

    private static void Offer(ref int best, int score, Func<DateTime, string> key)
    {
        if (score <= best) return;
        best = score;
        PlayerPrefsMgr.SetInt(key(LocalDate.Now), score);
    }
}
