namespace BlockDuo.UI;

/// <summary>
/// The burst over one cell of a block removed in the slide game. The six classes differ only in their
/// effect; colour 1..5 has its own, the lightning block (0) and anything unknown use the first.
/// </summary>
public abstract class ClearBlockFx : LayerFx
{
    protected sealed override bool StaysOnBoard => true;

    public const float Seconds = 2f;
    public const float CellSize = 79f;

    protected ClearBlockFx()
    {
    }

    protected sealed override float Lifetime => Seconds;

    public static Type TypeForColor(int color) => color switch
    {
        1 => typeof(ClearBlockFx1),
        2 => typeof(ClearBlockFx2),
        3 => typeof(ClearBlockFx3),
        4 => typeof(ClearBlockFx4),
        5 => typeof(ClearBlockFx5),
        _ => typeof(ClearBlockFx0),
    };

    /// <summary>Takes the burst of <paramref name="color"/> from the pool and plays it at UI point (x, y).</summary>
    public static ClearBlockFx PlayColor(int color, float x, float y) => (ClearBlockFx)PlayNew(TypeForColor(color), x, y);

    /// <summary>
    /// One burst at the centre of every cell of a block <paramref name="width"/> cells wide whose top-left
    /// corner is at UI point (left, top).
    /// </summary>
    public static void PlayOverBlock(float left, float top, int width, int color)
    {
        const float half = CellSize / 2;
        for (var i = 0; i < width; i++) PlayColor(color, left + half + CellSize * i, top + half);
    }
}

public sealed class ClearBlockFx0 : ClearBlockFx
{
    private ClearBlockFx0()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_0";
}

public sealed class ClearBlockFx1 : ClearBlockFx
{
    private ClearBlockFx1()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_1";
}

public sealed class ClearBlockFx2 : ClearBlockFx
{
    private ClearBlockFx2()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_2";
}

public sealed class ClearBlockFx3 : ClearBlockFx
{
    private ClearBlockFx3()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_3";
}

public sealed class ClearBlockFx4 : ClearBlockFx
{
    private ClearBlockFx4()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_4";
}

public sealed class ClearBlockFx5 : ClearBlockFx
{
    private ClearBlockFx5()
    {
    }

    protected override string EffectPath => "Effect/ClearBlockEff_5";
}
