using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.Render;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>The floating score of the block game: pops up, drifts, fades, and goes back to its pool.</summary>
public sealed class HitTextFx : IPoolable
{
    public const float Rise = 70;
    private const float Parked = -5000;

    private readonly GComponent _label;
    private readonly GTextField? _title;
    private readonly Controller? _color;
    private int _run;

    private HitTextFx()
    {
        _label = FxLayer.CreateComponent("Els1010", "HitTxt") ?? Fallback();
        _label.Touchable = false;
        _label.SetPivot(0.5f, 0.5f, asAnchor: true);
        _title = _label.GetChild<GTextField>("title");
        _color = _label.GetController("c1");
        _label.SetXY(Parked, Parked);
    }

    /// <summary>The label on screen.</summary>
    public GComponent Label => _label;

    public float Linger { get; private set; }

    /// <summary>
    /// Shows <paramref name="text"/> centred at (x, y) of <paramref name="parent"/> in colour page
    /// <paramref name="color"/>; it floats up (rise) or down by 70 units and is gone after about
    /// 1.7 s plus the linger time.
    /// </summary>
    public static HitTextFx Show(float x, float y, string text, float linger, int color, GComponent parent, bool rise)
    {
        var fx = ObjectPool.Take<HitTextFx>();
        fx.Run(x, y, text, linger, color, parent, rise);
        return fx;
    }

    private void Run(float x, float y, string text, float linger, int color, GComponent parent, bool rise)
    {
        Linger = linger;
        var run = ++_run;
        var label = _label;
        parent.AddChild(label);
        label.SetXY(x, y);
        label.Alpha = 1;
        label.SetScale(0, 0);
        if (_title != null) _title.Text = text;
        if (_color != null && color >= 0 && color < _color.PageCount) _color.SelectedIndex = color;

        label.TweenScale(Vector2.One, 0.22f).SetDelay(0.1f).SetEase(EaseType.CircOut);
        label.TweenMoveY(rise ? y - Rise : y + Rise, 1.7f).SetEase(EaseType.QuadOut);
        // The fade is bound to the label, so a label disposed meanwhile ends it without a callback.
        label.TweenFade(0, 0.95f).SetDelay(0.75f).OnComplete(() =>
            GTween.Delay(linger).OnComplete(() =>
            {
                if (run == _run && !label.IsDisposed && !IsPooled) ObjectPool.GiveBack(this);
            }));
    }

    // Without its package component the score still shows, plainly.
    private static GComponent Fallback()
    {
        var c = new GComponent { Name = "HitTxt" };
        c.SetSize(300, 100);
        var title = new GTextField
        {
            Name = "title",
            AutoSize = AutoSizeType.None,
            Style = new TextStyle { Size = 64, Bold = true, Color = SKColors.White, Align = TextAlign.Center, VAlign = VerticalAlign.Middle },
        };
        title.SetSize(300, 100);
        c.AddChild(title);
        return c;
    }

    public Type PoolType() => typeof(HitTextFx);

    public void Reset()
    {
        GTween.Kill(_label);
        _label.RemoveFromParent();
        _label.SetXY(Parked, Parked);
        if (_title != null) _title.Text = "";
    }

    public void Destroy() => _label.Dispose();

    public bool IsPooled { get; set; }
}
