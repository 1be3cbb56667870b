/*
 * Checks Easing.Evaluate, which turns a progress from 0 to 1 into an eased value. One test holds
 * every EaseType to its end points, one compares single points with known values, and one samples
 * curves for overshoot and symmetry.
 */
using Apex.Engine;

namespace Apex.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<EaseType> AllEases => new(Enum.GetValues<EaseType>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_exactly_at_its_end_and_has_no_jump_there(EaseType ease)
    {
        // A punch swings out and comes back, so it ends at 0 where the others end at 1.
        var end = ease == EaseType.punch ? 0f : 1f;

        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(end, Easing.Evaluate(ease, 1f));
        Assert.Equal(end, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        // A millionth inside each end the curve must already be within 0.01 of its end value; a
        // formula that only the exact ends correct would show a jump here.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), end - 0.01f, end + 0.01f);
    }

    /// <summary>
    /// For example easeInOutQuint at 0.75 is 1 - 16 * 0.25^5 = 0.984375.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.25f, 0.25f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.easeInOutQuint, 0.75f, 0.984375f)]
    [InlineData(EaseType.easeInSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.easeInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInCirc, 0.5f, 0.13397f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.easeInOutBack, 0.5f, 0.5f)]
    public void Curves_follow_their_named_shape(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);

    [Fact]
    public void Back_curves_overshoot_and_in_out_curves_are_point_symmetric()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(EaseType.easeOutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(EaseType.easeInBack, t)) < -0.05f);
        Assert.True(samples.Max(t => Easing.Evaluate(EaseType.spring, t)) > 1.05f);
        Assert.True(samples.Max(t => Easing.Evaluate(EaseType.punch, t)) > 0.5f);

        // Point symmetry means f(t) + f(1 - t) = 1: easeInOutQuad gives 0.125 at 0.25 and 0.875 at
        // 0.75.
        foreach (var ease in Enum.GetValues<EaseType>().Where(e => e.ToString().StartsWith("easeInOut", StringComparison.Ordinal)))
            foreach (var t in samples)
                Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 0.001f);
    }
}
