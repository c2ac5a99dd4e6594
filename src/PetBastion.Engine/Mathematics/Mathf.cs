/*
 * Provides stateless scalar maths: clamping, interpolation, stepping and angle wrapping. The angle
 * methods work in degrees and build on each other: MoveTowardsAngle gets the short way round from
 * DeltaAngle, which wraps with Repeat, and then steps through MoveTowards.
 */
namespace PetBastion.Engine;

/// <summary>Single-precision helpers in the shape game code expects.</summary>
public static class Mathf
{
    public const float PI = 3.1415927f;
    public const float Deg2Rad = PI / 180f;
    public const float Rad2Deg = 180f / PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>The shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 wraps to 20; from 10 to 350, 340 exceeds 180 and becomes
        // -20.
        float d = Repeat(target - current, 360f);
        if (d > 180f)
            d -= 360f;
        return d;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        // The result is not wrapped: 358 towards 10 by 5 gives 363.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Floor makes negative input wrap upwards, so -30 with length 360 gives 330. The clamp catches
    /// rounding that would stray past either end.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Eases with zero slope at both ends: t = 0.25 becomes 0.15625, while 0.5 stays 0.5.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
