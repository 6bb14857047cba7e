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
    public const float DismissSeconds = 0.15f;
    // Room kept between the figures and an area they must stay clear of.
    public const float ClearGap = 12;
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

    /// <summary>True from the show until the label goes back to the pool or is disposed.</summary>
    public bool Showing => !IsPooled && !_label.IsDisposed && _label.Parent != null;

    private bool _dismissed;

    /// <summary>The box the figures take round the label's point, in its parent's units, at full size.</summary>
    public SKRect Ink
    {
        get
        {
            var (w, h) = InkSize();
            return new SKRect(_label.X - w / 2, _label.Y - h / 2, _label.X + w / 2, _label.Y + h / 2);
        }
    }

    /// <summary>What the figures still cover as they float on: their box now and where the float ends.</summary>
    public SKRect InkPath
    {
        get
        {
            var r = Ink;
            var travel = _targetY - _label.Y;
            if (travel < 0) r.Top += travel;
            else r.Bottom += travel;
            return r;
        }
    }

    private float _targetY;

    private (float W, float H) InkSize() =>
        _title is { IsDisposed: false } t ? (Math.Min(t.TextWidth, t.Width), Math.Min(t.TextHeight, t.Height)) : (_label.Width, _label.Height);

    /// <summary>
    /// Shows <paramref name="text"/> centred at (x, y) of <paramref name="parent"/> in colour page
    /// <paramref name="color"/>; it floats up (rise) or down by 70 units and is gone after about
    /// 1.7 s plus the linger time.
    /// </summary>
    /// <remarks>
    /// With <paramref name="clearOf"/> (in the parent's units) the point moves up or down, whichever is the
    /// shorter way, until the figures stay clear of that area over their whole float.
    /// </remarks>
    public static HitTextFx Show(float x, float y, string text, float linger, int color, GComponent parent, bool rise, SKRect? clearOf = null)
    {
        var fx = ObjectPool.Take<HitTextFx>();
        fx.Run(x, y, text, linger, color, parent, rise, clearOf);
        return fx;
    }

    private void Run(float x, float y, string text, float linger, int color, GComponent parent, bool rise, SKRect? clearOf)
    {
        Linger = linger;
        _dismissed = false;
        var run = ++_run;
        var label = _label;
        parent.AddChild(label);
        label.Alpha = 1;
        label.SetScale(0, 0);
        if (_title != null) _title.Text = text;
        if (_color != null && color >= 0 && color < _color.PageCount) _color.SelectedIndex = color;
        var travel = rise ? -Rise : Rise;
        if (clearOf is { } area) y = ClearOf(area, x, y, InkSize(), travel);
        label.SetXY(x, y);
        _targetY = y + travel;

        label.TweenScale(Vector2.One, 0.22f).SetDelay(0.1f).SetEase(EaseType.CircOut);
        label.TweenMoveY(_targetY, 1.7f).SetEase(EaseType.QuadOut);
        // The fade is bound to the label, so a label disposed meanwhile ends it without a callback.
        label.TweenFade(0, 0.95f).SetDelay(0.75f).OnComplete(() =>
            GTween.Delay(linger).OnComplete(() =>
            {
                if (run == _run && !label.IsDisposed && !IsPooled) ObjectPool.GiveBack(this);
            }));
    }

    /// <summary>Fades out quickly and goes back to the pool: something else takes the label's place.</summary>
    public void Dismiss()
    {
        if (!Showing || _dismissed) return;
        _dismissed = true;
        // A new run calls off the show's own return.
        var run = ++_run;
        var label = _label;
        GTween.Kill(label);
        label.TweenFade(0, DismissSeconds).OnComplete(() =>
        {
            if (run == _run && !label.IsDisposed && !IsPooled) ObjectPool.GiveBack(this);
        });
    }

    // The height the figures float from that keeps their box, from start to end, clear of the area.
    private static float ClearOf(SKRect area, float x, float y, (float W, float H) ink, float travel)
    {
        var (halfW, halfH) = (ink.W / 2, ink.H / 2);
        if (x + halfW <= area.Left - ClearGap || x - halfW >= area.Right + ClearGap) return y;
        var top = Math.Min(y, y + travel) - halfH;
        var bottom = Math.Max(y, y + travel) + halfH;
        if (bottom <= area.Top - ClearGap || top >= area.Bottom + ClearGap) return y;
        var up = area.Top - ClearGap - bottom;
        var down = area.Bottom + ClearGap - top;
        return y + (-up <= down ? up : down);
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
