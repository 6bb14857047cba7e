using BlockDuo.Core;
using BlockDuo.Engine.Particles;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>
/// A pooled, short-lived particle effect drawn on the effect layer: it loads its effect on first use,
/// keeps it across recycling, and goes back to its pool when its time is up.
/// </summary>
public abstract class LayerFx : IPoolable
{
    private ParticleInstance? _instance;
    private GTweener? _timer;

    /// <summary>Resource path of the effect; read once, when the object first plays.</summary>
    protected abstract string EffectPath { get; }

    /// <summary>Seconds from Play until the object returns to its pool.</summary>
    protected abstract float Lifetime { get; }

    /// <summary>True for the bursts of cleared cells: their sparks stop at the board's frame.</summary>
    protected virtual bool StaysOnBoard => false;

    /// <summary>The loaded effect; null until the first Play.</summary>
    public ParticleInstance? Instance => _instance;

    /// <summary>Shown on the layer now.</summary>
    public bool IsPlaying => _instance != null && FxLayer.Contains(_instance);

    /// <summary>Takes an effect of <paramref name="type"/> (a LayerFx class) from its pool and plays it at (x, y).</summary>
    public static LayerFx PlayNew(Type type, float x, float y, float scaleX = 1, float scaleY = 1)
    {
        var fx = (LayerFx)ObjectPool.Take(type);
        fx.PlayAt(x, y, scaleX, scaleY);
        return fx;
    }

    /// <summary>Plays at UI point (x, y) of the root with the given scale.</summary>
    public void PlayAt(float x, float y, float scaleX = 1, float scaleY = 1)
    {
        _instance ??= FxLayer.Create(EffectPath);
        _timer?.Kill();
        FxLayer.Add(_instance);
        _instance.Clip = StaysOnBoard ? FxLayer.BoardFrame?.Invoke() : null;
        _instance.Play(x, y, scaleX, scaleY);
        _timer = GTween.Delay(Lifetime).OnComplete(Expire);
    }

    /// <summary>Ends the effect now and hands the object back.</summary>
    public void Stop()
    {
        if (!IsPooled) ObjectPool.GiveBack(this);
    }

    private void Expire()
    {
        _timer = null;
        if (!IsPooled) ObjectPool.GiveBack(this);
    }

    public Type PoolType() => GetType();

    public void Reset()
    {
        _timer?.Kill();
        _timer = null;
        if (_instance == null) return;
        FxLayer.Remove(_instance);
        _instance.Stop(clear: true);
    }

    public void Destroy() => Reset();

    public bool IsPooled { get; set; }
}
