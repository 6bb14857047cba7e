using BlockDuo.Core;
using BlockDuo.Engine.UI;
using SkiaSharp;

namespace BlockDuo.UI;

/// <summary>How a shine looks and moves: a soft band of <see cref="Color"/> crossing the button every cycle.</summary>
public readonly record struct FlashStyle(SKColor Color, float AngleDegrees, float Width, float LoopSeconds, float IntervalSeconds)
{
    /// <summary>A gentle white shine, slanted, once every 2.4 s.</summary>
    public static readonly FlashStyle Default = new(new SKColor(255, 255, 255, 150), 20, 60, 0.9f, 1.5f);
}

/// <summary>
/// A looping shine across a button, drawn over its face and under its title and clipped to the face's
/// rounded shape. A module with nothing to set up; windows use the static operations.
/// </summary>
public sealed class ButtonFlash : IMgr
{
    public const string ShineName = "_Shine";

    public void InitMgr() { }

    public void Dispose() { }

    /// <summary>Adds (or restyles) the shine of a button; returns the shine object.</summary>
    public static GGraph Add(GComponent button, FlashStyle? style = null)
    {
        var s = style ?? FlashStyle.Default;
        if (button.GetChild(ShineName) is GGraph { CustomDrawer: Shine old } existing)
        {
            old.Restyle(s);
            return existing;
        }
        var g = new GGraph { Name = ShineName, Touchable = false };
        g.SetSize(button.Width, button.Height);
        g.Relations = Relation.Width | Relation.Height;
        var radius = button.GetChild("face") is GGraph face ? face.CornerRadius : button.Height / 2;
        var shine = new Shine(s, radius, GTween.Manager.Time, g);
        g.CustomDrawer = shine;
        GTween.Manager.AddTicker(shine);
        var title = button.GetChild("title");
        button.AddChildAt(g, title == null ? button.NumChildren : button.GetChildIndex(title));
        return g;
    }

    public static void Remove(GComponent button)
    {
        if (button.GetChild(ShineName) is { } g) g.Dispose();
    }

    public static bool Has(GComponent button) => button.GetChild(ShineName) is GGraph { CustomDrawer: Shine };

    /// <summary>Where the band's centre is at a moment, as a fraction of the crossing (null between crossings).</summary>
    public static float? Phase(FlashStyle s, double secondsSinceStart)
    {
        var loop = Math.Max(0.05, s.LoopSeconds);
        var cycle = loop + Math.Max(0, s.IntervalSeconds);
        var t = secondsSinceStart % cycle;
        return t <= loop ? (float)(t / loop) : null;
    }

    // Frames come while the band crosses (and once more to take it away); between crossings the button rests.
    private sealed class Shine(FlashStyle style, float radius, double start, GGraph graph) : ICustomDraw, IUITicker, IDisposable
    {
        private readonly SKPaint _paint = new() { IsAntialias = true };
        private FlashStyle _style = style;
        private bool _dirty = true;
        private bool _crossing;

        public bool IsAnimating => false;

        public bool Tick(float dt)
        {
            if (graph.IsDisposed || !ReferenceEquals(graph.CustomDrawer, this)) return false;
            var crossing = Phase(_style, GTween.Manager.Time - start) != null;
            if (crossing || _crossing) graph.Invalidate();
            _crossing = crossing;
            return true;
        }

        public void Restyle(FlashStyle s)
        {
            _style = s;
            _dirty = true;
        }

        public void Draw(SKCanvas canvas, GGraph g)
        {
            if (Phase(_style, GTween.Manager.Time - start) is not { } p || g.Width <= 0 || g.Height <= 0) return;
            if (_dirty)
            {
                // The band is made once in its own frame; each frame only moves the canvas.
                _dirty = false;
                var half = Math.Max(1, _style.Width / 2);
                var clear = _style.Color.WithAlpha(0);
                _paint.Shader?.Dispose();
                _paint.Shader = SKShader.CreateLinearGradient(new SKPoint(-half, 0), new SKPoint(half, 0),
                    [clear, _style.Color, clear], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            }
            var w = g.Width;
            var h = g.Height;
            var r = Math.Min(radius, Math.Min(w, h) / 2);
            var x = -_style.Width + (w + 2 * _style.Width) * p;
            canvas.Save();
            using (var clip = new SKRoundRect(new SKRect(0, 0, w, h), r))
                canvas.ClipRoundRect(clip, antialias: true);
            canvas.Translate(x, h / 2);
            canvas.RotateDegrees(_style.AngleDegrees);
            var reach = w + h;
            canvas.DrawRect(new SKRect(-_style.Width / 2, -reach, _style.Width / 2, reach), _paint);
            canvas.Restore();
        }

        // The band is clipped to the button's face.
        public SKRect? Bounds(GGraph g) => new SKRect(0, 0, g.Width, g.Height);

        public void Dispose() => _paint.Dispose();
    }
}
