using BlockDuo.Core;

namespace BlockDuo.Games.Els1010;

/// <summary>One step of a variant: the offset of a cell from the previous cell of the list.</summary>
public readonly record struct ElsStep(int Dx, int Dy);

/// <summary>
/// One piece kind in every orientation, plus the colour and orientation this piece got.
/// A plain model object; the tray and the generator hold it, the pool of its kind keeps it.
/// </summary>
public abstract class ElsShape : IPoolable
{
    public int _Variant;
    public int _Color;

    public bool IsPooled { get; set; }

    /// <summary>The kind's static variants, shared by every shape of the kind; step 0 is the anchor.</summary>
    public abstract ElsStep[][] Variants { get; }

    /// <summary>The concrete kind: the pool key and the key into the factory's kind table.</summary>
    public abstract Type Kind { get; }

    public ElsStep[] Cells => Variants[_Variant];

    public int KindIndex => ElsShapeFactory.IndexOf(Kind);

    public int Code => _Color * 256 + KindIndex + 1;

    public static int KindIndexOf(int code) => (code & 0xFF) - 1;

    public static int ColorOf(int code) => (code >> 8) & 0xFF;

    public void RandomizeVariant(Engine.Host.IRandomSource random) => _Variant = random.Range(0, Variants.Length);

    public bool FitsAt(ElsBoard board, int x, int y) => board.Fits(Cells, x, y);

    /// <summary>True if the current variant fits anywhere on the board.</summary>
    public bool FitsAnywhere(ElsBoard board)
    {
        for (var x = 0; x < ElsBoard.Size; x++)
            for (var y = 0; y < ElsBoard.Size; y++)
                if (FitsAt(board, x, y)) return true;
        return false;
    }

    public Type PoolType() => Kind;

    // A recycled shape keeps its variant and colour until they are set again.
    public void Reset() { }

    // The pool's capacity is never reached; a dropped shape is simply forgotten.
    public void Destroy() { }

    /// <summary>Builds a variant from its steps written as pairs: (0,0)(0,1) is S(0, 0, 0, 1).</summary>
    protected static ElsStep[] S(params int[] pairs)
    {
        var steps = new ElsStep[pairs.Length / 2];
        for (var i = 0; i < steps.Length; i++) steps[i] = new ElsStep(pairs[2 * i], pairs[2 * i + 1]);
        return steps;
    }
}

public sealed class ShapeDot : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeDot);
}

public sealed class ShapeDomino : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1), S(0, 0, 1, 0)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeDomino);
}

public sealed class ShapeCorner3 : ElsShape
{
    private static readonly ElsStep[][] V =
    [
        S(0, 0, 0, 1, 1, 0),
        S(0, 0, 0, -1, 1, 0),
        S(0, 0, 1, 0, 0, 1),
        S(0, 0, 1, 0, 0, -1),
    ];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeCorner3);
}

public sealed class ShapeLine3 : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1, 0, 1), S(0, 0, 1, 0, 1, 0)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeLine3);
}

public sealed class ShapeLine4 : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1, 0, 1, 0, 1), S(0, 0, 1, 0, 1, 0, 1, 0)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeLine4);
}

public sealed class ShapeLine5 : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1, 0, 1, 0, 1, 0, 1), S(0, 0, 1, 0, 1, 0, 1, 0, 1, 0)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeLine5);
}

public sealed class ShapeL4 : ElsShape
{
    private static readonly ElsStep[][] V =
    [
        S(0, 0, 1, 0, 0, 1, 0, 1),
        S(0, 0, 1, 0, 1, 0, 0, -1),
        S(0, 0, 0, 1, 0, 1, 1, 0),
        S(0, 0, 0, -1, 1, 0, 1, 0),
    ];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeL4);
}

public sealed class ShapeJ4 : ElsShape
{
    private static readonly ElsStep[][] V =
    [
        S(0, 0, 0, -1, 0, -1, 1, 0),
        S(0, 0, 1, 0, 1, 0, 0, 1),
        S(0, 0, 1, 0, 0, -1, 0, -1),
        S(0, 0, 0, 1, 1, 0, 1, 0),
    ];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeJ4);
}

public sealed class ShapeSquare2 : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1, 1, 0, 0, -1)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeSquare2);
}

public sealed class ShapeCorner5 : ElsShape
{
    internal static readonly ElsStep[][] V =
    [
        S(0, 0, 0, -1, 0, -1, 1, 0, 1, 0),
        S(0, 0, 1, 0, 1, 0, 0, 1, 0, 1),
        S(0, 0, 1, 0, 1, 0, 0, -1, 0, -1),
        S(0, 0, 0, 1, 0, 1, 1, 0, 1, 0),
    ];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeCorner5);
}

/// <summary>The patterns of <see cref="ShapeCorner5"/> in another order, drawn as a kind of its own.</summary>
public sealed class ShapeCorner5B : ElsShape
{
    private static readonly ElsStep[][] V = [ShapeCorner5.V[1], ShapeCorner5.V[2], ShapeCorner5.V[3], ShapeCorner5.V[0]];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeCorner5B);
}

public sealed class ShapeS4 : ElsShape
{
    private static readonly ElsStep[][] V = [S(0, 0, 1, 0, 0, -1, 1, 0), S(0, 0, 0, 1, 1, 0, 0, 1)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeS4);
}

public sealed class ShapeSquare3 : ElsShape
{
    // Walked column by column in a snake.
    private static readonly ElsStep[][] V = [S(0, 0, 0, 1, 0, 1, 1, 0, 0, -1, 0, -1, 1, 0, 0, 1, 0, 1)];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeSquare3);
}

public sealed class ShapeT4 : ElsShape
{
    private static readonly ElsStep[][] V =
    [
        S(0, 0, 1, 0, 0, -1, 1, 1),
        S(0, 0, 0, 1, 0, 1, 1, -1),
        S(0, 0, 1, 0, 1, 0, -1, 1),
        S(0, 0, 1, -1, 0, 1, 0, 1),
    ];
    public override ElsStep[][] Variants => V;
    public override Type Kind => typeof(ShapeT4);
}
