/*
 * Checks that n lines cleared at once score 5 * n * (n + 1), so 3 lines give 5 * 3 * 4 = 60.
 */
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

public sealed class ElsScoreMathTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(5, 150)]
    [InlineData(6, 210)]
    public void Line_scores(int lines, int points) => Assert.Equal(points, ElsScoreData.LineScore(lines));
}
