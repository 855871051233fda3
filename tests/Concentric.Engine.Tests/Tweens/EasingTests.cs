/*
 * Pins the numeric shape of the easing curves by calling Easing.Evaluate with a progress between 0
 * and 1. A table of known points fixes single values, while the mirror and symmetry tests tie Out
 * curves to their In curves and the two halves of InOut curves to each other, so an error between
 * the known points shows up too. The remaining tests cover the end points, the default ease and
 * the size of the Back overshoot.
 */
using Concentric.Engine.Tweens;

namespace Concentric.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The expected values follow from the curve formulas: OutQuad at 0.25 is 1 - 0.75² = 0.4375,
    /// and InBack at 0.5 is 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975, below zero because Back
    /// curves leave the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Evaluate_MatchesKnownPoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Reads the enum at run time, so a newly added ease gets the end-point test without an edit
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Five decimals are strict enough to catch an exponential curve without exact ends: 2^(10t
        // - 10) is still about 0.00098 at t = 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Evaluate_OutCurveMirrorsInCurve(Ease inEase, Ease outEase)
    {
        // The step is a power of two, so t adds up without rounding and the loop really reaches 1.
        // For OutQuad at 0.25 the mirror gives 1 - 0.75² = 0.4375.
        for (float t = 0f; t <= 1f; t += 0.0625f)
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void Evaluate_InOutCurvesPassTheMiddleAndArePointSymmetric(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Half the range is enough, because each check pairs t with 1 - t: InOutQuad gives 0.125
        // at 0.25 and 0.875 at 0.75.
        for (float t = 0f; t <= 0.5f; t += 0.0625f)
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Default_IsOutQuad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        Assert.Equal(Ease.OutQuad, new Tweener().To(() => 0f, _ => { }, 1f, 1f).Ease);
        Assert.Equal(Ease.OutQuad, new Tweener().To(() => 0, _ => { }, 1, 1f).Ease);
    }

    [Fact]
    public void BackCurves_OvershootByTheUsualAmount()
    {
        float peak = 0f;
        // The top lies near t = 0.58 and is flat there, so steps of 0.001 find it well within the
        // tolerance.
        for (float t = 0f; t <= 1f; t += 0.001f) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, t));
        Assert.InRange(peak, 1.099f, 1.101f); // overshoot 1.70158 gives a 10 % peak
    }
}
