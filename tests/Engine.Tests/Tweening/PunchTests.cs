/*
 * Checks punch tweens at two levels. The bare curve is sampled through `PunchTween.Shape` with no
 * world behind it, while the transform punches play frame by frame in a `TweenFixture`. Both rest
 * on one rule: a punch is an offset that is zero at its two ends, so the punched value must return
 * exactly to its rest, which is why the end checks use plain equality and no tolerance.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class PunchTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0.25f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    public void The_punch_curve_swings_vibrato_times_with_backswings_scaled_by_elasticity_and_dies_at_rest(int vibrato, float elasticity)
    {
        // Progress steps by 1/2000 from 0 to 1 inclusive, so the first and last samples are the
        // exact ends of the curve.
        var samples = Enumerable.Range(0, 2001).Select(i => PunchTween.Shape(i / 2000f, vibrato, elasticity)).ToArray();

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.True(samples[1] > 0f, "the first swing goes out along the amplitude");
        // Each outward swing is one positive lobe.
        var lobes = samples.Zip(samples.Skip(1), (a, b) => a <= 0f && b > 0f).Count(up => up);
        // `samples[0]` is 0, so the rise out of rest already counts as the first lobe.
        Assert.Equal(vibrato, lobes);
        // Within each oscillation the swing back reaches elasticity times the swing out (the fade aside).
        var oscillation = samples.Length / vibrato;
        var firstOut = samples.Take(oscillation / 2).Max();
        var firstBack = -samples.Skip(oscillation / 2).Take(oscillation / 2).Min();
        // The swing back comes later and has faded further, so it may drop to 0.6 of its elastic
        // share but not exceed it. At elasticity 0 both bounds close in on zero.
        Assert.InRange(firstBack, elasticity * firstOut * 0.6f - 1e-6f, elasticity * firstOut + 1e-6f);
        Assert.All(samples, s => Assert.InRange(s, -elasticity - 1e-6f, 1f));
    }

    [Theory]
    [InlineData(1f / 60f, 0.25f, 3, 0.25f)]
    [InlineData(0.02f, 0.5f, 5, 0.5f)]
    [InlineData(0.1f, 0.35f, 10, 1f)]
    public void A_scale_punch_comes_back_exactly_to_rest(float frame, float duration, int vibrato, float elasticity)
    {
        using var fixture = new TweenFixture(frame);
        var go = fixture.Object();
        var rest = new Vector3(1.5f, 0.75f, 2f);
        go.Transform.LocalScale = rest;
        var moved = false;
        var punch = go.Transform.PunchScale(new Vector3(0.2f, -0.2f, 0.2f), duration, vibrato, elasticity)
            .OnUpdate(() => moved |= go.Transform.LocalScale != rest);

        // The extra frame covers durations that are no whole number of frames, such as 0.35 s at
        // 0.1 s a frame.
        fixture.Host.RunSeconds(duration + frame);

        Assert.True(moved);
        Assert.False(punch.IsActive);
        Assert.Equal(rest, go.Transform.LocalScale);
    }

    [Fact]
    public void Position_and_rotation_punches_come_back_to_rest()
    {
        using var fixture = new TweenFixture(0.02f);
        var t = fixture.Object().Transform;
        var position = new Vector3(3f, 0f, -1f);
        t.LocalPosition = position;
        t.LocalRotation = Quaternion.Euler(0f, 30f, 0f);
        var rotation = t.LocalRotation;
        t.PunchPosition(new Vector3(0f, 1f, 0f), 0.3f, vibrato: 4, elasticity: 0.5f);
        t.PunchRotation(new Vector3(0f, 0f, 20f), 0.3f, vibrato: 4, elasticity: 0.5f);

        // One frame is 0.02 s of a 0.075 s oscillation (0.3 / 4), near the quarter point where the
        // first swing peaks.
        fixture.Frames(1);
        Assert.True(t.LocalPosition.Y > 0.5f);
        Assert.True(Quaternion.AngleBetween(rotation, t.LocalRotation) > 1f);
        fixture.Frames(15);

        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(rotation, t.LocalRotation);
    }

    [Fact]
    public void An_endless_restarting_punch_keeps_its_first_rest_and_killing_it_completed_puts_it_there()
    {
        using var fixture = new TweenFixture(0.02f);
        var t = fixture.Object().Transform;
        var punch = t.PunchScale(new Vector3(0.3f), 0.3f, vibrato: 3, elasticity: 0.2f).SetLoops(-1);

        // A loop of 0.3 s takes 15 frames, so this stops 0.08 s into the eighth loop, in
        // mid-swing.
        fixture.Frames(15 * 7 + 4);
        Assert.True(punch.IsActive);
        Assert.NotEqual(Vector3.One, t.LocalScale);

        punch.Kill(complete: true);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
