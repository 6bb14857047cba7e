using BlockDuo.Services;

namespace BlockDuo.UI;

/// <summary>
/// The burst of a cleared cell of the block game, one class per colour. Older devices (API level 23 and
/// below, or no answer from the native layer yet) get the lighter "Min_" variant of each effect.
/// </summary>
public abstract class BurstFx : LayerFx
{
    protected sealed override bool StaysOnBoard => true;

    public const float Seconds = 1f;

    protected BurstFx()
    {
    }

    /// <summary>The full effect, for devices above API level 23.</summary>
    public abstract string FullPath { get; }

    /// <summary>The reduced effect, for older devices.</summary>
    public abstract string ReducedPath { get; }

    /// <summary>True while the device's API level asks for the reduced effects (unknown counts as old).</summary>
    public static bool UseReduced => SDKUtils._VersionNum < 24;

    protected sealed override string EffectPath => UseReduced ? ReducedPath : FullPath;

    protected sealed override float Lifetime => Seconds;

    /// <summary>Plays at a point of the UI root; the object returns to its pool after a second.</summary>
    public void Play(float x, float y) => PlayAt(x, y);

    /// <summary>The burst class of a block colour 0..8; colours without their own burst use the red one.</summary>
    public static Type TypeForColor(int color) => color switch
    {
        1 => typeof(BurstFxYellow),
        3 => typeof(BurstFxBlue),
        4 => typeof(BurstFxGreen),
        5 => typeof(BurstFxPink),
        6 => typeof(BurstFxCobalt),
        7 => typeof(BurstFxPurple),
        _ => typeof(BurstFxRed),
    };

    /// <summary>Takes the burst of <paramref name="color"/> from the pool and plays it at (x, y).</summary>
    public static BurstFx PlayColor(int color, float x, float y) => (BurstFx)PlayNew(TypeForColor(color), x, y);
}

public sealed class BurstFxYellow : BurstFx
{
    private BurstFxYellow()
    {
    }

    public override string FullPath => "Effect/Huang";
    public override string ReducedPath => "Effect/Min_Huang";
}

public sealed class BurstFxBlue : BurstFx
{
    private BurstFxBlue()
    {
    }

    public override string FullPath => "Effect/Lan";
    public override string ReducedPath => "Effect/Min_Lan";
}

public sealed class BurstFxGreen : BurstFx
{
    private BurstFxGreen()
    {
    }

    public override string FullPath => "Effect/Lv";
    public override string ReducedPath => "Effect/Min_Lv";
}

public sealed class BurstFxPink : BurstFx
{
    private BurstFxPink()
    {
    }

    public override string FullPath => "Effect/Fen";
    public override string ReducedPath => "Effect/Min_Fen";
}

public sealed class BurstFxCobalt : BurstFx
{
    private BurstFxCobalt()
    {
    }

    public override string FullPath => "Effect/GuLan";
    public override string ReducedPath => "Effect/Min_GuLan";
}

public sealed class BurstFxPurple : BurstFx
{
    private BurstFxPurple()
    {
    }

    public override string FullPath => "Effect/ZiBao";
    public override string ReducedPath => "Effect/Min_ZiBao";
}

public sealed class BurstFxRed : BurstFx
{
    private BurstFxRed()
    {
    }

    public override string FullPath => "Effect/Hong";
    public override string ReducedPath => "Effect/Min_Hong";
}
