/*
 * Tests the frame clock, which hands subscribers elapsed time in whole ticks, and the calendar
 * numbers for day, week and month. OnFrame takes the absolute time in seconds, not the time since
 * the last frame.
 */
using BlockDuo.Data;

namespace BlockDuo.Rules.Tests.Data;

public sealed class TimeMgrTests
{
    [Fact]
    public void Ten_ms_frames_deliver_whole_steps_and_carry_the_rest()
    {
        var time = new TimeMgr();
        var got = new List<int>();
        var sub = time.Subscribe(TimeMgr.FrameTick, (ms, _) => got.Add(ms));
        // Ticks are 16 ms. At 10 ms nothing is due, at 20 ms one tick is, at 30 ms only 14 ms have
        // gathered since 16, and at 40 ms the second is due. The callback runs on each frame, even
        // with 0.
        for (var t = 10; t <= 40; t += 10) time.OnFrame(t / 1000.0);

        Assert.Equal([0, 16, 0, 16], got);
        Assert.Equal(32, sub._Last);
        Assert.Equal(2, sub._Steps);
    }

    [Fact]
    public void A_long_frame_delivers_at_once_and_carries_eight_ms()
    {
        var time = new TimeMgr();
        var got = new List<int>();
        var sub = time.Subscribe(TimeMgr.FrameTick, (ms, _) => got.Add(ms));
        time.OnFrame(1.0);
        // 1000 ms is 62 ticks of 16 ms with 8 left over. The 992 ms arrive in a single call, so a
        // handler must cope with large values.
        Assert.Equal([992], got);
        Assert.Equal(8, time.currentTime - sub._Last);
    }

    [Fact]
    public void Chained_subscriptions_get_the_same_value_in_order()
    {
        var time = new TimeMgr();
        var got = new List<string>();
        time.Subscribe(TimeMgr.FrameTick, (ms, _) => got.Add("a" + ms));
        time.Subscribe(TimeMgr.FrameTick, (ms, _) => got.Add("b" + ms));
        // 33 ms holds two ticks. The first subscriber must not use up the time, or the second
        // would get 0.
        time.OnFrame(0.033);
        Assert.Equal(["a32", "b32"], got);
    }

    /// <summary>
    /// A day number is year * 1000 + day of the year, so 31 December of the leap year 2024 ends in
    /// 366. Week numbers are year * 100 + week, which is why dividing by 100 gives the year back.
    /// </summary>
    [Theory]
    [InlineData("2023-12-31", 2023365, 2023, 12)]
    [InlineData("2024-01-01", 2024001, 2024, 1)]
    [InlineData("2024-12-31", 2024366, 2024, 12)]
    public void Date_numbers(string date, int day, int year, int month)
    {
        var d = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(day, LocalDate.DayNumber(d));
        Assert.Equal(year * 100 + month, LocalDate.MonthNumber(d));
        Assert.Equal(year, LocalDate.WeekNumber(d) / 100);
    }

    [Fact]
    public void Neighbouring_days_and_months_give_different_numbers()
    {
        var eve = new DateTime(2023, 12, 31);
        var newYear = new DateTime(2024, 1, 1);
        Assert.NotEqual(LocalDate.WeekNumber(eve), LocalDate.WeekNumber(newYear));
        Assert.NotEqual(LocalDate.MonthNumber(new DateTime(2023, 12, 5)), LocalDate.MonthNumber(new DateTime(2024, 2, 5)));
        // 31 Dec 2023 is a Sunday, day 365: offset (0 - 365 % 7 + 7) % 7 = 6, week (365 + 6) / 7 = 53.
        Assert.Equal(6, LocalDate.WeekdayOffset(eve));
        Assert.Equal(202353, LocalDate.WeekNumber(eve));
        // 1 January 2024 is a Monday, day 1: the offset is (1 - 1 + 7) % 7 = 0 and the week 1 / 7
        // = 0. Weeks can therefore start at 00.
        Assert.Equal(202400, LocalDate.WeekNumber(newYear));
        // Days within one week share the number; the next Sunday starts a new one.
        Assert.Equal(LocalDate.WeekNumber(new DateTime(2024, 3, 4)), LocalDate.WeekNumber(new DateTime(2024, 3, 9)));
        // With offset 0 in 2024, Saturday 9 March is day 69 and gives week 9, while Sunday the
        // 10th is day 70 and gives week 10.
        Assert.NotEqual(LocalDate.WeekNumber(new DateTime(2024, 3, 9)), LocalDate.WeekNumber(new DateTime(2024, 3, 10)));
    }
}
