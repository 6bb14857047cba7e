/*
 * Checks the weighted draw of shapes at three levels: the weights, the mapping from a bag position
 * to a kind, and the shapes that Make returns. The bag is the weights laid end to end in kind
 * order, so a kind's share of positions is its chance. Difficulty changes only kinds 13 and 11,
 * which have weight 0 below 400 and 800.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Rules.Tests.Games.Els1010;

/// <summary>The shape draw: the weight table, the bag it stands for, and the kinds each difficulty opens.</summary>
public sealed class ElsShapeFactoryTests
{
    [Theory]
    [InlineData(399, new[] { 71, 714, 1428, 714, 571, 214, 857, 857, 357, 428, 428, 0, 107, 0 }, 6746)]
    [InlineData(400, new[] { 71, 714, 1428, 714, 571, 214, 857, 857, 357, 428, 428, 0, 107, 571 }, 7317)]
    [InlineData(799, new[] { 71, 714, 1428, 714, 571, 214, 857, 857, 357, 428, 428, 0, 107, 571 }, 7317)]
    [InlineData(800, new[] { 71, 714, 1428, 714, 571, 214, 857, 857, 357, 428, 428, 285, 107, 571 }, 7602)]
    public void Weights_are_the_exact_integers_of_the_table(int difficulty, int[] weights, int total)
    {
        Assert.Equal(weights, Enumerable.Range(0, 14).Select(k => ElsShapeFactory.Weight(k, difficulty)).ToArray());
        Assert.Equal(total, ElsShapeFactory.TotalWeight(difficulty));
    }

    /// <summary>
    /// At difficulty 800, kind 11 takes positions 6639 to 6923 and pushes kind 12 up by 285, so a
    /// position means a kind only together with its difficulty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(70, 0, 0)]
    [InlineData(71, 0, 1)]
    [InlineData(6745, 399, 12)]   // the last entry of the bag below 400 is a ShapeSquare3
    [InlineData(6746, 400, 13)]
    [InlineData(6638, 800, 10)]
    [InlineData(6639, 800, 11)]   // 71 + ... + 428 + 428 = 6639: the first ShapeS4
    public void Bag_position_maps_to_the_kind_in_table_order(int position, int difficulty, int kind) =>
        Assert.Equal(kind, ElsShapeFactory.KindAt(position, difficulty));

    [Theory]
    [InlineData(399, false, false)]
    [InlineData(400, true, false)]
    [InlineData(800, true, true)]
    public void Late_kinds_come_only_from_their_difficulty(int difficulty, bool t4, bool s4)
    {
        // The fixed seed makes the draws repeatable. The rarest kind, with weight 71 of at most
        // 7602, is expected about 37 times in 4000, enough for the exact count of kinds below.
        var random = new SeededRandom(difficulty);
        var kinds = new HashSet<Type>();
        for (var i = 0; i < 4000; i++)
        {
            var shape = ElsShapeFactory.Make(difficulty, random);
            Assert.InRange(shape._Color, 0, 8);
            Assert.InRange(shape._Variant, 0, shape.Variants.Length - 1);
            kinds.Add(shape.Kind);
        }
        Assert.Equal(t4, kinds.Contains(typeof(ShapeT4)));
        Assert.Equal(s4, kinds.Contains(typeof(ShapeS4)));
        Assert.Equal(12 + (t4 ? 1 : 0) + (s4 ? 1 : 0), kinds.Count);
    }
}
