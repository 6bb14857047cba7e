/*
 * Maps normalised time to eased progress along a chosen curve, and turns a written curve name into
 * the enum value that selects it. Evaluate handles the ends of the range, then picks a formula.
 * The power, circular, elastic and back families are written once as their "in" form, and Out and
 * InOut derive the rest; bounce starts from its "out" form instead. Nothing here keeps state, so
 * calls may come in any order.
 */
namespace BlockDuo.Engine.UI;

public enum EaseType
{
    Linear,
    SineIn, SineOut, SineInOut,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    BackIn, BackOut, BackInOut,
    BounceIn, BounceOut, BounceInOut,
}

/// <summary>Easing curves on normalised time: every curve gives 0 at 0 and 1 at 1.</summary>
public static class Ease
{
    private const double Back = 1.70158;
    /// <summary>
    /// InOut halves its curve, so the larger factor keeps the dip below 0 at about 10%, the same as
    /// Back gives alone.
    /// </summary>
    private const double BackInOut = Back * 1.525;

    public static float Evaluate(EaseType type, float t)
    {
        // The ends are returned exactly because some formulas miss them: ExpoIn at 0 would give
        // 2^-10, about 0.001.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        double x = t;
        var v = type switch
        {
            EaseType.Linear => x,
            EaseType.SineIn => 1 - Math.Cos(x * Math.PI / 2),
            EaseType.SineOut => Math.Sin(x * Math.PI / 2),
            EaseType.SineInOut => -(Math.Cos(Math.PI * x) - 1) / 2,
            EaseType.QuadIn => Pow(x, 2),
            EaseType.QuadOut => Out(Pow, x, 2),
            EaseType.QuadInOut => InOut(Pow, x, 2),
            EaseType.CubicIn => Pow(x, 3),
            EaseType.CubicOut => Out(Pow, x, 3),
            EaseType.CubicInOut => InOut(Pow, x, 3),
            EaseType.QuartIn => Pow(x, 4),
            EaseType.QuartOut => Out(Pow, x, 4),
            EaseType.QuartInOut => InOut(Pow, x, 4),
            EaseType.QuintIn => Pow(x, 5),
            EaseType.QuintOut => Out(Pow, x, 5),
            EaseType.QuintInOut => InOut(Pow, x, 5),
            EaseType.ExpoIn => Math.Pow(2, 10 * x - 10),
            EaseType.ExpoOut => 1 - Math.Pow(2, -10 * x),
            EaseType.ExpoInOut => x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2,
            EaseType.CircIn => Circ(x, 0),
            EaseType.CircOut => Out(Circ, x, 0),
            EaseType.CircInOut => InOut(Circ, x, 0),
            EaseType.ElasticIn => Elastic(x, 0),
            EaseType.ElasticOut => Out(Elastic, x, 0),
            EaseType.ElasticInOut => InOut(Elastic, x, 0),
            EaseType.BackIn => BackCurve(x, Back),
            EaseType.BackOut => Out(BackCurve, x, Back),
            EaseType.BackInOut => InOut(BackCurve, x, BackInOut),
            EaseType.BounceIn => 1 - Bounce(1 - x),
            EaseType.BounceOut => Bounce(x),
            EaseType.BounceInOut => x < 0.5 ? (1 - Bounce(1 - 2 * x)) / 2 : (1 + Bounce(2 * x - 1)) / 2,
            _ => x,
        };
        // Back and elastic curves leave 0..1 on the way, so callers must accept values outside it.
        return (float)v;
    }

    // Every "out" curve mirrors its "in" curve; every "in-out" joins the two halves.
    private static double Out(Func<double, double, double> curveIn, double x, double p) => 1 - curveIn(1 - x, p);

    /// <summary>
    /// QuadInOut at 0.25 gives 0.5² / 2 = 0.125 and at 0.75 gives 1 - 0.125 = 0.875; both halves
    /// meet at 0.5.
    /// </summary>
    private static double InOut(Func<double, double, double> curveIn, double x, double p) =>
        x < 0.5 ? curveIn(2 * x, p) / 2 : 1 - curveIn(2 - 2 * x, p) / 2;

    private static double Pow(double x, double p) => Math.Pow(x, p);

    /// <summary>
    /// The unused second parameter lets this match the delegate that Out and InOut take.
    /// </summary>
    private static double Circ(double x, double _) => 1 - Math.Sqrt(1 - x * x);

    private static double BackCurve(double x, double s) => x * x * ((s + 1) * x - s);

    private static double Elastic(double x, double _) =>
        -Math.Pow(2, 10 * x - 10) * Math.Sin((x * 10 - 10.75) * (2 * Math.PI / 3));

    private static double Bounce(double x)
    {
        // n equals d², so the first arc reaches exactly 1 at x = 1 / d, and each later arc starts
        // from 1 again.
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d) return n * x * x;
        // The assignment runs first, so the shifted x is squared: 0.5 becomes about -0.045, giving
        // 0.7656.
        if (x < 2 / d) return n * (x -= 1.5 / d) * x + 0.75;
        if (x < 2.5 / d) return n * (x -= 2.25 / d) * x + 0.9375;
        return n * (x -= 2.625 / d) * x + 0.984375;
    }

    /// <summary>Parses "quadOut", "Quad.Out", "quad_out" and the like; unknown names give null.</summary>
    public static EaseType? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        // Separators are dropped and case is ignored, so "quad.in-out" matches QuadInOut.
        var key = name.Replace(".", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal)
            .Replace("-", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        return Enum.TryParse<EaseType>(key, ignoreCase: true, out var e) ? e : null;
    }
}
