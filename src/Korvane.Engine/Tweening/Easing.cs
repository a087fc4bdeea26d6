/*
 * Maps linear progress to eased progress, with no stored state, so a result depends only on the
 * ease and t. Evaluate settles NaN and the two ends itself and hands EvaluateCore only values
 * strictly between 0 and 1. EvaluateCore picks the formula and works in double; the power and
 * bounce eases share the helpers below it.
 */
namespace Korvane.Engine;

/// <summary>
/// Linear is value 0, so a default Ease is linear; inserting a name in the middle shifts the number
/// of each later one.
/// </summary>
public enum Ease
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InQuart, OutQuart,
    InOutQuart, InQuint, OutQuint, InOutQuint, InExpo, OutExpo, InOutExpo, InCirc, OutCirc, InOutCirc, InBack, OutBack,
    InOutBack, InElastic, OutElastic, InOutElastic, InBounce, OutBounce, InOutBounce,
}

/// <summary>The standard easing functions over t in 0..1. Every ease gives exactly 0 at t = 0 and 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease e, float t)
    {
        // NaN fails both range comparisons, so it is tested by name. The ends return early because
        // some formulas miss them: InExpo at 0 would give 2^-10, about 0.001.
        if (float.IsNaN(t) || t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return (float)EvaluateCore(e, t);
    }

    private static double EvaluateCore(Ease e, double t)
    {
        // c3 - c1 is 1, which makes InBack end at 1; it stays below 0 until t = c1 / c3, about
        // 0.63. c4 and c5 set the elastic wave's period: 0.3 and 0.225 of t.
        const double c1 = BackOvershoot, c2 = c1 * 1.525, c3 = c1 + 1, c4 = 2 * Math.PI / 3, c5 = 2 * Math.PI / 4.5;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return Math.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(1 - t * t);
            case Ease.OutCirc: return Math.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5 ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (2 * t - 2) + c2) + 2) / 2;
            case Ease.InElastic: return -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * c4);
            case Ease.OutElastic: return Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * c4) + 1;
            case Ease.InOutElastic:
                return t < 0.5
                    ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * c5)) / 2
                    : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * c5) / 2 + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half plays a whole bounce at half height, mirrored in the first.
            case Ease.InOutBounce: return t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            // A number outside the enum eases linearly instead of throwing.
            default: return t;
        }
    }

    private static double In(double t, int p) => Power(t, p);
    private static double Out(double t, int p) => 1 - Power(1 - t, p);
    /// <summary>
    /// The factor 2^(p-1) brings the first half to 0.5 at the middle, where the second takes over.
    /// For p = 3, 0.25 gives 4 * 0.015625 = 0.0625 and 0.75 gives 0.9375.
    /// </summary>
    private static double InOut(double t, int p) => t < 0.5 ? (1 << (p - 1)) * Power(t, p) : 1 - Power(-2 * t + 2, p) / 2;

    /// <summary>A small whole power by multiplying (the idle sways run these every frame; the general power is far slower).</summary>
    private static double Power(double x, int p)
    {
        // Starts from x, so p must be at least 1.
        double r = x;
        for (int i = 1; i < p; i++) r *= x;
        return r;
    }

    private static double OutBounce(double t)
    {
        // Four parabolas that meet at 1; n1 is d1 squared, so the first gets there at t = 1 / d1.
        // Each later one shifts t to its own low point: 0.5 becomes about -0.045, giving 0.0156 +
        // 0.75 = 0.7656.
        const double n1 = 7.5625, d1 = 2.75;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5 / d1; return n1 * t * t + 0.75; }
        if (t < 2.5 / d1) { t -= 2.25 / d1; return n1 * t * t + 0.9375; }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
