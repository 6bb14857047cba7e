using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Games.Els1010;

/// <summary>Makes single shapes by weighted chance; two kinds come only at higher difficulty.</summary>
public sealed class ElsShapeFactory(ElsGame game)
{
    public const int ColorCount = 9;
    public const int T4Difficulty = 400;
    public const int S4Difficulty = 800;

    /// <summary>The kind table: its order is the kind index that shape codes store.</summary>
    public static readonly Type[] Kinds =
    [
        typeof(ShapeDot), typeof(ShapeDomino), typeof(ShapeCorner3), typeof(ShapeLine3), typeof(ShapeLine4),
        typeof(ShapeLine5), typeof(ShapeL4), typeof(ShapeJ4), typeof(ShapeSquare2), typeof(ShapeCorner5),
        typeof(ShapeCorner5B), typeof(ShapeS4), typeof(ShapeSquare3), typeof(ShapeT4),
    ];

    // The weight of kind k is ((R / n) * 1000) * G in single precision, truncated.
    private static readonly int[] R = [1, 2, 4, 2, 2, 2, 4, 4, 1, 4, 4, 2, 1, 4];
    private static readonly float[] G = [1f, 5f, 5f, 5f, 4f, 1.5f, 3f, 3f, 5f, 1.5f, 1.5f, 2f, 1.5f, 2f];

    private static readonly Dictionary<Type, int> IndexByKind = BuildIndex();

    private static Dictionary<Type, int> BuildIndex()
    {
        var map = new Dictionary<Type, int>();
        for (var i = 0; i < Kinds.Length; i++) map[Kinds[i]] = i;
        return map;
    }

    public static int IndexOf(Type kind) => IndexByKind.TryGetValue(kind, out var i) ? i : -1;

    public static int Weight(int kind, int difficulty)
    {
        if (kind == 11 && difficulty < S4Difficulty) return 0;
        if (kind == 13 && difficulty < T4Difficulty) return 0;
        var n = (float)Kinds.Length;
        return (int)(R[kind] / n * 1000f * G[kind]);
    }

    /// <summary>
    /// The kind at a position of the draw bag (kind k repeated weight(k) times, in kind order);
    /// walking the weights gives the same entry as building the bag.
    /// </summary>
    public static int KindAt(int position, int difficulty)
    {
        for (var k = 0; k < Kinds.Length; k++)
        {
            position -= Weight(k, difficulty);
            if (position < 0) return k;
        }
        return Kinds.Length - 1;
    }

    public static int TotalWeight(int difficulty)
    {
        var total = 0;
        for (var k = 0; k < Kinds.Length; k++) total += Weight(k, difficulty);
        return total;
    }

    /// <summary>One shape by weight at the current difficulty, with random colour and variant.</summary>
    public ElsShape Make() => Make(game.Difficulty());

    public ElsShape Make(int difficulty) => Make(difficulty, game.Host.Random);

    /// <summary>The same draw from a given random source: kind, then colour, then variant.</summary>
    public static ElsShape Make(int difficulty, IRandomSource random)
    {
        var kind = KindAt(random.Range(0, TotalWeight(difficulty)), difficulty);
        var shape = Take(kind);
        shape._Color = random.Range(0, ColorCount);
        shape.RandomizeVariant(random);
        return shape;
    }

    public ElsShape MakeDot()
    {
        var shape = Take(0);
        shape._Color = RandomColor();
        return shape;
    }

    /// <summary>A shape of the kind with a random colour; its variant is left as the pooled object had it.</summary>
    public ElsShape MakeByIndex(int kind)
    {
        var shape = Take(kind);
        shape._Color = RandomColor();
        return shape;
    }

    public static ElsShape Take(int kind) => (ElsShape)ObjectPool.Take(Kinds[kind]);

    private int RandomColor() => game.Host.Random.Range(0, ColorCount);
}
