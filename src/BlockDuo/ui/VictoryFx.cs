using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>The confetti of a celebration; each side fires from the point it is played at.</summary>
public abstract class VictoryFx : LayerFx
{
    public const float Seconds = 30f;
    public const string Sound = "1010-烟花声音";

    protected VictoryFx()
    {
    }

    protected sealed override float Lifetime => Seconds;

    /// <summary>
    /// The new-record celebration: the firework sound and confetti from both lower corners of the root.
    /// Nothing is shown while there is no root.
    /// </summary>
    public static void PlayCelebration()
    {
        MsgCenter.PlaySound(Sound);
        var root = GRoot.Inst;
        if (root == null) return;
        VictoryLeftFx.Play(0, root.Height, 1, 1);
        VictoryRightFx.Play(root.Width, root.Height, 1, 1);
    }
}

public sealed class VictoryLeftFx : VictoryFx
{
    private VictoryLeftFx()
    {
    }

    protected override string EffectPath => "Effect/Victory_Left";

    public static VictoryLeftFx Play(float x, float y, float scaleX, float scaleY) =>
        (VictoryLeftFx)PlayNew(typeof(VictoryLeftFx), x, y, scaleX, scaleY);
}

public sealed class VictoryRightFx : VictoryFx
{
    private VictoryRightFx()
    {
    }

    protected override string EffectPath => "Effect/Victory_Right";

    public static VictoryRightFx Play(float x, float y, float scaleX, float scaleY) =>
        (VictoryRightFx)PlayNew(typeof(VictoryRightFx), x, y, scaleX, scaleY);
}
