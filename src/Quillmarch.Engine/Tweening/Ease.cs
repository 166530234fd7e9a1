/*
 * Turns the elapsed fraction of a tween's pass into eased progress, keeping no state between
 * calls. Evaluate settles both ends itself, then splits every ease but Linear into a curve family
 * and a direction. In holds or calls the formula of each family, and Out and InOut reuse it with
 * time and progress reversed. Bounce alone is written in its out form, which In reverses.
 * Tween.ApplyPass feeds the result to Apply.
 */
namespace Quillmarch.Engine.Tweening;

/// <summary>The curve that maps a tween's time (0..1) to its progress; Back and Elastic overshoot 0..1.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InCirc,
    OutCirc,
    InOutCirc,
    /// <summary>
    /// Dips below 0 first: with the default overshoot, t = 0.5 gives about -0.088.
    /// </summary>
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>Ease functions: each maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>The overshoot of the Back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the Elastic eases when none is given.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>
    /// Progress at time <paramref name="t"/> (0..1). <paramref name="overshoot"/> is the Back overshoot or the
    /// Elastic amplitude; <paramref name="period"/> is the Elastic period (0 or less takes the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0)
    {
        // Exact ends matter because a formula may miss them: elastic with amplitude 1 and period
        // 0.3 gives about -0.0005 at 0.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => In(EaseKind.Sine, t, overshoot, period),
            Ease.OutSine => Out(EaseKind.Sine, t, overshoot, period),
            Ease.InOutSine => InOut(EaseKind.Sine, t, overshoot, period),
            Ease.InQuad => In(EaseKind.Quad, t, overshoot, period),
            Ease.OutQuad => Out(EaseKind.Quad, t, overshoot, period),
            Ease.InOutQuad => InOut(EaseKind.Quad, t, overshoot, period),
            Ease.InCubic => In(EaseKind.Cubic, t, overshoot, period),
            Ease.OutCubic => Out(EaseKind.Cubic, t, overshoot, period),
            Ease.InOutCubic => InOut(EaseKind.Cubic, t, overshoot, period),
            Ease.InCirc => In(EaseKind.Circ, t, overshoot, period),
            Ease.OutCirc => Out(EaseKind.Circ, t, overshoot, period),
            Ease.InOutCirc => InOut(EaseKind.Circ, t, overshoot, period),
            Ease.InBack => In(EaseKind.Back, t, overshoot, period),
            Ease.OutBack => Out(EaseKind.Back, t, overshoot, period),
            Ease.InOutBack => InOut(EaseKind.Back, t, overshoot, period),
            Ease.InElastic => In(EaseKind.Elastic, t, overshoot, period),
            Ease.OutElastic => Out(EaseKind.Elastic, t, overshoot, period),
            Ease.InOutElastic => InOut(EaseKind.Elastic, t, overshoot, period),
            Ease.InBounce => In(EaseKind.Bounce, t, overshoot, period),
            Ease.OutBounce => Out(EaseKind.Bounce, t, overshoot, period),
            Ease.InOutBounce => InOut(EaseKind.Bounce, t, overshoot, period),
            _ => t,
        };
    }

    /// <summary>
    /// A new member needs an arm in In, whose fallback is linear.
    /// </summary>
    private enum EaseKind
    {
        Sine,
        Quad,
        Cubic,
        Circ,
        Back,
        Elastic,
        Bounce,
    }

    // Every curve is defined by its "in" form; "out" and "in-out" are its mirrors.
    private static float In(EaseKind kind, float t, float overshoot, float period) => kind switch
    {
        EaseKind.Sine => 1 - MathF.Cos(t * MathF.PI / 2),
        EaseKind.Quad => t * t,
        EaseKind.Cubic => t * t * t,
        EaseKind.Circ => 1 - MathF.Sqrt(1 - t * t),
        EaseKind.Back => t * t * ((overshoot + 1) * t - overshoot),
        EaseKind.Elastic => InElastic(t, overshoot, period),
        EaseKind.Bounce => 1 - OutBounce(1 - t),
        _ => t,
    };

    /// <summary>
    /// Quad at 0.25 gives 1 - 0.75² = 0.4375. Bounce goes straight to its own formula, since In
    /// would only reverse it twice.
    /// </summary>
    private static float Out(EaseKind kind, float t, float overshoot, float period) =>
        kind == EaseKind.Bounce ? OutBounce(t) : 1 - In(kind, 1 - t, overshoot, period);

    /// <summary>
    /// Each half runs the full curve at half height, and both meet at 0.5. Quad at 0.75 gives 1 -
    /// 0.5² / 2 = 0.875.
    /// </summary>
    private static float InOut(EaseKind kind, float t, float overshoot, float period) =>
        t < 0.5f ? In(kind, 2 * t, overshoot, period) / 2 : 1 - In(kind, 2 - 2 * t, overshoot, period) / 2;

    private static float InElastic(float t, float amplitude, float period)
    {
        // Tween.Period is 0 unless set, and the period is a divisor below.
        if (period <= 0) period = DefaultPeriod;
        float s;
        // Below 1, Asin would get an argument over 1 and return NaN. A quarter period is what the
        // other branch gives at amplitude 1.
        if (amplitude < 1)
        {
            amplitude = 1;
            s = period / 4;
        }
        else
        {
            // This shift makes the wave equal exactly 1 at t = 1; amplitude 2 gives period / 12.
            s = period / (2 * MathF.PI) * MathF.Asin(1 / amplitude);
        }
        float u = t - 1;
        // The power term swells the swing from 1/1024 at t = 0 to full size at t = 1.
        return -(amplitude * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches 1 exactly at t = 1 / d; change both together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d)
        {
            // Measures time from the arc's lowest point: t = 0.5 becomes about -0.045 and yields
            // 0.765625.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        // The last arc is centred at 2.625 / d and so returns to 1 at t = 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
