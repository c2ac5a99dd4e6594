/*
 * Checks the easing curves by sampling Easing.Evaluate. General properties come first, such as
 * pinned ends and no jumps, then exact values, the symmetry between in and out forms, overshoot
 * and clamping. The theories take the curve as a parameter, and Max and Min scan a curve on a fine
 * grid for the overshoot test.
 */
using System;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // The list comes from the enum itself, Unset included, so a newly added curve is tested
        // without a change here.
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveRunsFromExactlyZeroToExactlyOneWithoutJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The walk starts at f(0) and ends at f(1), so the pinned ends cannot hide a curve that misses them.
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(float.IsFinite(v));
            // With steps of 0.001 in t, a change of 0.05 allows a slope of about 50, which leaves
            // room for steep curves but catches a break between two pieces of one.
            Assert.True(MathF.Abs(v - previous) < 0.05f, ease + " jumps at t = " + (i / 1000f));
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    public void KnownValues(Ease ease, float t, float expected)
    {
        // The in-out curves are sampled at 0.25, because at the middle they give 0.5 whatever
        // their power. InOutQuad gives 2 * 0.25² = 0.125 there, and InOutCubic 4 * 0.25³ = 0.0625.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void UnsetIsTheDefaultOutQuad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        for (int i = 0; i <= 20; i++)
            Assert.Equal(Easing.Evaluate(Ease.OutQuad, i / 20f), Easing.Evaluate(Ease.Unset, i / 20f));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void OutIsInPlayedBackwards(Ease ein, Ease eout)
    {
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            // An out curve at t is one minus its in curve at 1 - t. For the quadratic pair at t =
            // 0.25 that is 1 - 0.75² = 0.4375.
            Assert.Equal(1f - Easing.Evaluate(ein, 1f - t), Easing.Evaluate(eout, t), 1e-5f);
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurvesAreSymmetricAboutTheMiddle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            // Half a turn about (0.5, 0.5) must map the curve onto itself: InOutQuad gives 0.125
            // at 0.25 and 0.875 at 0.75.
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
        }
    }

    [Fact]
    public void BackAndElasticOvershootWhileBounceStaysInside()
    {
        Assert.True(Max(Ease.OutBack) > 1.05f);
        Assert.True(Min(Ease.InBack) < -0.05f);
        Assert.True(Max(Ease.OutElastic) > 1.05f);
        Assert.True(Min(Ease.InElastic) < -0.01f);
        Assert.InRange(Min(Ease.OutBounce), 0f, 1f);
        Assert.InRange(Max(Ease.OutBounce), 0f, 1f);
        Assert.InRange(Min(Ease.InOutBounce), 0f, 1f);
        Assert.InRange(Max(Ease.InOutBounce), 0f, 1f);
    }

    [Fact]
    public void ProgressOutsideTheRangeIsClamped()
    {
        // Back curves leave the 0 to 1 range by themselves, so exact ends show that the progress
        // is limited before the curve is applied. NaN counts as the start.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -3f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 7f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Linear, float.NaN));
    }

    private static float Max(Ease ease)
    {
        // Starting from the lowest float lets the first sample replace it. A NaN sample would
        // carry through to the result and fail the caller's check.
        float m = float.MinValue;
        for (int i = 0; i <= 1000; i++)
            m = MathF.Max(m, Easing.Evaluate(ease, i / 1000f));
        return m;
    }

    private static float Min(Ease ease)
    {
        float m = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
            m = MathF.Min(m, Easing.Evaluate(ease, i / 1000f));
        return m;
    }
}
