namespace HerdRun.Platform;

public enum Ease
{
    Linear, Spring, Punch,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>
/// Robert Penner's easing curves, plus a spring and a punch, as progress over t in [0, 1].
/// Worked in double so the ends land exactly on 0 and 1 once rounded to float.
/// </summary>
public static class Easing
{
    private const double BackOvershoot = 1.70158;
    private const double BackOvershootInOut = BackOvershoot * 1.525;
    private const double ElasticPeriod = 2 * Math.PI / 3;
    private const double ElasticPeriodInOut = 2 * Math.PI / 4.5;
    private const double PunchHalfWaves = 6;

    public static float Lerp(Ease ease, float start, float end, float t) => start + (end - start) * Evaluate(ease, t);

    public static float Evaluate(Ease ease, float t) => (float)Evaluate(ease, Math.Clamp((double)t, 0, 1));

    private static double Evaluate(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.Spring => Spring(t),
        Ease.Punch => Punch(t),

        Ease.EaseInQuad => EaseIn(t, 2),
        Ease.EaseOutQuad => EaseOut(t, 2),
        Ease.EaseInOutQuad => EaseInOut(t, 2),
        Ease.EaseInCubic => EaseIn(t, 3),
        Ease.EaseOutCubic => EaseOut(t, 3),
        Ease.EaseInOutCubic => EaseInOut(t, 3),
        Ease.EaseInQuart => EaseIn(t, 4),
        Ease.EaseOutQuart => EaseOut(t, 4),
        Ease.EaseInOutQuart => EaseInOut(t, 4),
        Ease.EaseInQuint => EaseIn(t, 5),
        Ease.EaseOutQuint => EaseOut(t, 5),
        Ease.EaseInOutQuint => EaseInOut(t, 5),

        Ease.EaseInSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.EaseOutSine => Math.Sin(t * Math.PI / 2),
        Ease.EaseInOutSine => (1 - Math.Cos(t * Math.PI)) / 2,

        Ease.EaseInExpo => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        Ease.EaseOutExpo => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        Ease.EaseInOutExpo => InOutExpo(t),

        Ease.EaseInCirc => 1 - Math.Sqrt(1 - t * t),
        Ease.EaseOutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.EaseInOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
            : (1 + Math.Sqrt(1 - Square(2 - 2 * t))) / 2,

        Ease.EaseInBounce => 1 - OutBounce(1 - t),
        Ease.EaseOutBounce => OutBounce(t),
        Ease.EaseInOutBounce => t < 0.5
            ? (1 - OutBounce(1 - 2 * t)) / 2
            : (1 + OutBounce(2 * t - 1)) / 2,

        Ease.EaseInBack => InBack(t),
        Ease.EaseOutBack => OutBack(t),
        Ease.EaseInOutBack => InOutBack(t),

        Ease.EaseInElastic => InElastic(t),
        Ease.EaseOutElastic => OutElastic(t),
        Ease.EaseInOutElastic => InOutElastic(t),

        _ => t,
    };

    private static double Square(double x) => x * x;

    private static double EaseIn(double t, int power) => Math.Pow(t, power);

    private static double EaseOut(double t, int power) => 1 - Math.Pow(1 - t, power);

    // First half is the ease-in squeezed into [0, 0.5], second half the mirrored ease-out.
    private static double EaseInOut(double t, int power) => t < 0.5
        ? Math.Pow(2, power - 1) * Math.Pow(t, power)
        : 1 - Math.Pow(2 - 2 * t, power) / 2;

    private static double InOutExpo(double t)
    {
        if (t == 0) return 0;
        if (t == 1) return 1;
        return t < 0.5
            ? Math.Pow(2, 20 * t - 10) / 2
            : (2 - Math.Pow(2, 10 - 20 * t)) / 2;
    }

    // Four parabolas, each bounce a quarter of the height of the last.
    private static double OutBounce(double t)
    {
        const double k = 7.5625, d = 2.75;
        if (t < 1 / d)
            return k * t * t;
        if (t < 2 / d)
            return k * Square(t - 1.5 / d) + 0.75;
        if (t < 2.5 / d)
            return k * Square(t - 2.25 / d) + 0.9375;
        return k * Square(t - 2.625 / d) + 0.984375;
    }

    // Back curves are written as x²·(x + s·(x − 1)) rather than the expanded (s+1)x³ − s·x²:
    // the same polynomial, but its ends cancel exactly instead of leaving a 2e-16 residue.
    private static double InBack(double t) => t * t * (t + BackOvershoot * (t - 1));

    private static double OutBack(double t)
    {
        double u = t - 1;
        return 1 + u * u * (u + BackOvershoot * (u + 1));
    }

    private static double InOutBack(double t)
    {
        const double s = BackOvershootInOut;
        if (t < 0.5)
        {
            double a = 2 * t;
            return a * a * (a + s * (a - 1)) / 2;
        }
        double b = 2 * t - 2;
        return (b * b * (b + s * (b + 1)) + 2) / 2;
    }

    private static double InElastic(double t)
    {
        if (t == 0) return 0;
        if (t == 1) return 1;
        return -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ElasticPeriod);
    }

    private static double OutElastic(double t)
    {
        if (t == 0) return 0;
        if (t == 1) return 1;
        return Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ElasticPeriod) + 1;
    }

    private static double InOutElastic(double t)
    {
        if (t == 0) return 0;
        if (t == 1) return 1;
        double wave = Math.Sin((20 * t - 11.125) * ElasticPeriodInOut);
        return t < 0.5
            ? -Math.Pow(2, 20 * t - 10) * wave / 2
            : Math.Pow(2, 10 - 20 * t) * wave / 2 + 1;
    }

    // A cosine whose frequency rises with t, damped by a power of (1 - t) so it overshoots, then settles exactly on 1.
    private static double Spring(double t) =>
        1 - Math.Cos(t * Math.PI * (0.2 + 2.5 * t * t * t)) * Math.Pow(1 - t, 2.2);

    // A shake that decays linearly and ends where it started.
    private static double Punch(double t) => Math.Sin(t * Math.PI * PunchHalfWaves) * (1 - t);
}
