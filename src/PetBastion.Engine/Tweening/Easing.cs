/*
 * Turns a tween's linear progress into the weight Tween.Apply blends its start and end values
 * with. Evaluate settles out-of-range input and both ends first, then one switch picks the
 * formula. An out curve is its in curve turned around, 1 - f(1 - t), and the in-out curves change
 * formula or sign at t = 0.5, where the value is 0.5. The power curves share Pow, OutPow and
 * InOutPow, and the bounces share OutBounce. Nothing is stored between calls, so order and thread
 * don't matter.
 */
namespace PetBastion.Engine;

/// <summary>The easing curves as functions of progress: t in 0..1 maps to 0 at t = 0 and exactly 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>The ease of a tween that never calls <c>SetEase</c> (and what <see cref="Ease.Unset"/> stands for).</summary>
    public const Ease Default = Ease.OutQuad;

    private const float HalfPi = MathF.PI * 0.5f;
    /// <summary>
    /// With this value InBack dips to about -0.1 near t = 0.42, and OutBack peaks at about 1.1 near
    /// t = 0.58.
    /// </summary>
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves its height: the dip and peak still reach about 0.1 beyond
    /// the ends.
    /// </summary>
    private const float OvershootInOut = Overshoot * 1.525f;
    /// <summary>
    /// A factor in radians, not a length of time: the sine gets 10t times this, so one wave takes
    /// 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Here the sine gets 20t times the factor, so one wave takes 4.5 / 20 = 0.225 of the progress.
    /// </summary>
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The eased value at progress <paramref name="t"/> (clamped to 0..1). Back and elastic curves leave
    /// 0..1 in between; every curve starts on exactly 0 and ends on exactly 1. An unknown value eases linearly.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends are pinned here so curves like the exponential ones (2^-10 at 0) land exactly.
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        // NaN fails the t > 0 test and has already returned 0, so the formulas see only values
        // strictly between 0 and 1.
        switch (ease)
        {
            // Has to stay the same curve as Default, which this switch does not read.
            case Ease.Unset:
                return OutPow(t, 2);
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return OutPow(t, 2);
            case Ease.InOutQuad:
                return InOutPow(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return OutPow(t, 3);
            case Ease.InOutCubic:
                return InOutPow(t, 3);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return OutPow(t, 4);
            case Ease.InOutQuart:
                return InOutPow(t, 4);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return OutPow(t, 5);
            case Ease.InOutQuint:
                return InOutPow(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t);
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
            {
                float u = t - 1f;
                return MathF.Sqrt(1f - u * u);
            }
            case Ease.InOutCirc:
            {
                float u = 2f * t;
                if (t < 0.5f)
                    return 0.5f * (1f - MathF.Sqrt(1f - u * u));
                // Shifts the second half to -1..0, which keeps the root's argument from going
                // negative: t = 0.75 gives u = -0.5 and a result of about 0.933.
                u -= 2f;
                return 0.5f * (1f + MathF.Sqrt(1f - u * u));
            }
            case Ease.InBack:
                return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
            }
            case Ease.InOutBack:
            {
                float u = 2f * t;
                if (t < 0.5f)
                    return 0.5f * u * u * ((OvershootInOut + 1f) * u - OvershootInOut);
                u -= 2f;
                return 0.5f * (u * u * ((OvershootInOut + 1f) * u + OvershootInOut) + 2f);
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                // The 0.75 shift puts the sine at -1 for t = 0, so the curve leaves from 1 - 1 =
                // 0.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
            {
                // At t = 0.5 the angle is -1.125 * 2π / 4.5 = -π/2, so s is -1 and both branches
                // give 0.5.
                float s = MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut);
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * s
                    : 0.5f * MathF.Pow(2f, 10f - 20f * t) * s + 1f;
            }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - OutBounce(1f - 2f * t))
                    : 0.5f * (1f + OutBounce(2f * t - 1f));
            default:
                return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times; an n below 2 returns t itself.
    /// </summary>
    private static float Pow(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++)
            r *= t;
        return r;
    }

    private static float OutPow(float t, int n) => 1f - Pow(1f - t, n);

    /// <summary>
    /// For t = 0.75 and n = 2 this is 1 - 0.5 * 0.5² = 0.875.
    /// </summary>
    private static float InOutPow(float t, int n)
    {
        if (t < 0.5f)
            return 0.5f * Pow(2f * t, n);
        return 1f - 0.5f * Pow(2f - 2f * t, n);
    }

    /// <summary>Four parabolic hops, each lower than the last, the last one landing on 1.</summary>
    private static float OutBounce(float t)
    {
        // k is w squared, so the first parabola reaches exactly 1 at t = 1 / w; changing one
        // without the other breaks the joins between hops.
        const float k = 7.5625f;
        const float w = 2.75f;
        if (t < 1f / w)
            return k * t * t;
        if (t < 2f / w)
        {
            // Measures t from the middle of the hop, its lowest point. The hop's edges lie 0.5 / w
            // away, where k * t * t is 0.25 and the sum is 1 again; the later hops reach 1 the
            // same way with 0.0625 and 0.015625.
            t -= 1.5f / w;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / w)
        {
            t -= 2.25f / w;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
