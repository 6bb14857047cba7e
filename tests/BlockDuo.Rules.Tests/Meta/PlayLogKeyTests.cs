/*
 * Pins the text of PlayLog's month and week keys around a year's turn: the rows fit weeks that
 * start on Sunday, with days before the year's first Sunday in week 00.
 */
using BlockDuo.Meta;

namespace BlockDuo.Rules.Tests.Meta;

public sealed class PlayLogKeyTests
{
    [Theory]
    [InlineData(2023, 12, 31, "SuduLog Month202312", "SuduLog Week202353")]
    [InlineData(2024, 1, 1, "SuduLog Month202401", "SuduLog Week202400")]
    [InlineData(2024, 2, 10, "SuduLog Month202402", "SuduLog Week202405")]
    public void Period_keys_keep_december_and_the_next_february_apart(int y, int m, int d, string month, string week)
    {
        var day = new DateTime(y, m, d);
        Assert.Equal(month, PlayLog.MonthKey(day));
        Assert.Equal(week, PlayLog.WeekKey(day));
    }
}
