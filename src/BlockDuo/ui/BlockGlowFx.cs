using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>The glow inside a lightning block of the slide game; it rides along in the block's view.</summary>
public sealed class BlockGlowFx : IPoolable
{
    public const string EffectPath = "Effect/BlockGlow";

    private readonly GComponent _component;
    private readonly ParticleView? _view;

    private BlockGlowFx()
    {
        _component = FxLayer.CreateComponent("Falling", "_UIGraph") ?? Fallback();
        _component.Touchable = false;
        _component.Visible = false;
        if (_component.GetChild("_Graph") is GGraph graph) _view = new ParticleView(graph, EffectPath);
    }

    public GComponent Component => _component;
    public ParticleView? View => _view;

    /// <summary>Shows the glow filling <paramref name="parent"/>'s box (a block cell's centre holder).</summary>
    public void Show(GComponent parent)
    {
        parent.AddChild(_component);
        _component.SetXY(0, 0);
        _component.SetSize(parent.Width, parent.Height);
        _component.Visible = true;
        _view?.Play();
    }

    /// <summary>Takes a glow from the pool and shows it in <paramref name="parent"/>.</summary>
    public static BlockGlowFx ShowIn(GComponent parent)
    {
        var fx = ObjectPool.Take<BlockGlowFx>();
        fx.Show(parent);
        return fx;
    }

    /// <summary>Takes the glow away and hands it back to its pool.</summary>
    public void Stop()
    {
        if (!IsPooled) ObjectPool.GiveBack(this);
    }

    // The glow still shows without its package component.
    private static GComponent Fallback()
    {
        var c = new GComponent { Name = "_UIGraph" };
        c.SetSize(79, 79);
        var graph = new GGraph { Name = "_Graph", Touchable = false, Relations = Relation.Width | Relation.Height };
        graph.SetSize(79, 79);
        c.AddChild(graph);
        return c;
    }

    public Type PoolType() => typeof(BlockGlowFx);

    public void Reset()
    {
        _view?.Stop();
        _component.Visible = false;
        _component.RemoveFromParent();
    }

    public void Destroy() => _component.Dispose();

    public bool IsPooled { get; set; }
}
