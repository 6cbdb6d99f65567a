/*
 * Checks the easing curves by rules that hold for whole families instead of by long tables of
 * values. Every curve must meet 0 and 1 at its ends, an out curve must mirror its in curve, and an
 * in-out curve must be symmetric. A few exact points then tell apart curves that would satisfy
 * these rules equally well, and the last test ties the default ease to a real tween.
 */
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_meets_its_ends_without_a_jump(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held at the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The formula itself must approach the pinned ends: a wrong curve would jump there.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void An_out_curve_is_its_in_curve_turned_around(Ease easeIn, Ease easeOut)
    {
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // For the quadratic pair at t = 0.25, 1 - 0.75² = 0.4375 on both sides. The last
            // argument compares to four decimals, which absorbs the rounding of the summed t.
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void An_in_out_curve_is_symmetric_about_its_middle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        for (var t = 0.05f; t < 0.5f; t += 0.05f)
        {
            // InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75, which add up to 1.
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
        }
    }

    /// <summary>
    /// The less obvious rows: OutSine at 1/3 is sin(30°) = 0.5, and OutBounce first touches the end
    /// at 1/2.75, where 7.5625 · t² is 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_overshoots_elastic_wobbles_and_bounce_stays_between_the_ends()
    {
        // From 0.005 to 0.995, leaving out the ends, which are pinned whatever the formula says.
        var samples = Enumerable.Range(1, 199).Select(i => i / 200f).ToArray();
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutBack, t) > 1.05f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.InBack, t) < -0.05f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutElastic, t) > 1.1f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutElastic, t) < 1f);
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1f));
    }

    [Fact]
    public void Out_quadratic_is_the_default_of_value_tweens()
    {
        using var fixture = new TweenFixture();
        var probe = new Probe();
        Assert.Equal(Ease.OutQuad, probe.TweenValue(fixture.Tweens, 1f, 1f).Ease);
    }
}
