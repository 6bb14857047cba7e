using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.UI;

namespace BlockDuo.UI;

/// <summary>
/// One icon of "UtilsPkg" (default "_Coin") flying above every window, on the coin layer, from a start to an
/// end point (UI root units) along a curve bent sideways by <see cref="Bend"/> units. The owner advances it
/// each tick with the elapsed milliseconds and learns when it has landed.
/// </summary>
public sealed class FlyIcon
{
    public const string Pkg = "UtilsPkg";
    public const string DefaultIcon = "_Coin";
    /// <summary>Time of a flight: a base plus a little per unit of distance, so long flights do not rush.</summary>
    public const float BaseSeconds = 0.45f;
    public const float SecondsPerUnit = 0.0004f;

    private float _elapsed;

    private FlyIcon(GObject icon, Vector2 from, Vector2 to, float bend, float delay, float scale)
    {
        Icon = icon;
        From = from;
        To = to;
        Bend = bend;
        Delay = Math.Max(0, delay);
        Scale = scale;
        Duration = BaseSeconds + Vector2.Distance(from, to) * SecondsPerUnit;
        var mid = (from + to) / 2;
        var dir = to - from;
        var normal = dir.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(new Vector2(-dir.Y, dir.X));
        Control = mid + normal * bend;
        Icon.Visible = Delay <= 0;
        Place(0);
    }

    public GObject Icon { get; }
    public Vector2 From { get; }
    public Vector2 To { get; }
    public Vector2 Control { get; }
    public float Bend { get; }
    public float Delay { get; }
    public float Scale { get; }
    /// <summary>Seconds in the air, after the delay.</summary>
    public float Duration { get; }
    public bool Landed { get; private set; }

    /// <summary>Makes the icon on the coin layer; null (logged) when the item is missing.</summary>
    public static FlyIcon? Launch(Vector2 from, Vector2 to, float bend, float delay, string? item = null, float scale = 1)
    {
        item ??= DefaultIcon;
        UIPackage.AddPackage("UI/" + Pkg);
        var layer = UIUtils.LayerRoot(AppParam._CoinTopLayer);
        if (UIPackage.CreateObject(Pkg, item) is not { } icon || layer == null)
        {
            Platform.Log.Error($"flying icon {Pkg}/{item} is missing");
            return null;
        }
        icon.Touchable = false;
        icon.SetPivot(0.5f, 0.5f, asAnchor: true);
        layer.AddChild(icon);
        return new FlyIcon(icon, from, to, bend, delay, scale);
    }

    /// <summary>The point of the path at t in [0, 1].</summary>
    public Vector2 PointAt(float t)
    {
        var u = 1 - t;
        return u * u * From + 2 * u * t * Control + t * t * To;
    }

    /// <summary>Moves on by <paramref name="ms"/>; true once it has landed (it is then removed).</summary>
    public bool Advance(int ms)
    {
        if (Landed) return true;
        _elapsed += ms / 1000f;
        var t = (_elapsed - Delay) / Duration;
        if (t < 0) return false;
        Icon.Visible = true;
        if (t >= 1)
        {
            Place(1);
            Land();
            return true;
        }
        Place(t);
        return false;
    }

    private void Place(float t)
    {
        // Quick start, soft landing; the icon swells a little mid-flight.
        var eased = Ease.Evaluate(EaseType.QuadInOut, Math.Clamp(t, 0, 1));
        Icon.Position = PointAt(eased);
        var s = Scale * (1 + 0.25f * MathF.Sin(MathF.PI * eased));
        Icon.SetScale(s, s);
    }

    private void Land()
    {
        Landed = true;
        Icon.Dispose();
    }

    /// <summary>Takes the icon away without landing.</summary>
    public void Cancel()
    {
        if (Landed) return;
        Landed = true;
        Icon.Dispose();
    }
}
