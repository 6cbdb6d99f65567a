/*
 * Pins down how a sequence lays tweens, intervals and callbacks on one timeline and plays them.
 * The tests build a sequence through the fixture's tween system, step a fixed number of frames and
 * compare a log or a probe's values with times worked out by hand. A sequence has to be put
 * together before its first frame, because once it plays, or sits inside another, it refuses
 * changes. Expected times are frame ends, so something due at time 0 shows up at the end of the
 * first frame.
 */
using System.Numerics;
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Appended_tweens_play_one_after_another_and_each_begins_from_where_the_last_left_off()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        // Both tweens are built while the probe is at 0. The second must read its start when its
        // turn comes, or it would run from 0 to 0 and not from 4 down.
        var sequence = fixture.Tweens.Sequence()
            .Append(probe.TweenValue(fixture.Tweens, 4f, 0.2f).SetEase(Ease.Linear))
            .Append(probe.TweenValue(fixture.Tweens, 0f, 0.4f).SetEase(Ease.Linear));
        Assert.Equal(0.6f, sequence.Duration, 5);

        var values = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            fixture.Frames(1);
            values.Add(MathF.Round(probe.Value, 3));
        }

        // The first tween covers 0 to 4 in two frames, the second 4 to 0 in four, so the values
        // fall by 1 a frame after the peak.
        Assert.Equal([2f, 4f, 3f, 2f, 1f, 0f], values);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, fixture.Tweens.ActiveCount);
    }

    [Fact]
    public void Join_insert_interval_and_callbacks_land_at_their_times()
    {
        using var fixture = new TweenFixture(0.05f);
        var log = new List<string>();
        var clock = fixture.World.Clock;
        void Mark(string what) => log.Add($"{what}@{clock.Time:0.00}");
        // A delayed call serves as a step with a length: it logs when its time is up, so the mark
        // shows where the step ends, not where it begins.
        Tween Step(string name, float seconds) => fixture.Tweens.DelayedCall(seconds, () => Mark(name));

        // Like a coin jumping: rise, turn and grow together; then a pause while it shrinks; then a callback.
        var sequence = fixture.Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Step("rise", 0.25f))
            .Join(Step("turn", 0.25f))
            .Join(Step("grow", 0.25f))
            .AppendInterval(0.2f)
            .Join(Step("shrink", 0.15f))
            .Insert(0.1f, Step("inserted", 0.05f))
            .AppendCallback(() => Mark("end"))
            .OnComplete(() => Mark("complete"));
        // 0.25 s of rise plus the 0.2 s interval. The joined and inserted steps all end inside
        // that span and add nothing.
        Assert.Equal(0.45f, sequence.Duration, 5);

        fixture.Frames(12);

        // `Join` starts a step together with the item appended last. "shrink" therefore starts
        // with the interval at 0.25 and ends at 0.40, before the interval does. "inserted" runs
        // from 0.10 to 0.15 whatever was appended around it.
        Assert.Equal(
            ["begin@0.05", "inserted@0.15", "rise@0.25", "turn@0.25", "grow@0.25", "shrink@0.40", "end@0.45", "complete@0.45"],
            log);
    }

    [Fact]
    public void Prepend_puts_a_tween_first_and_moves_the_rest_later()
    {
        using var fixture = new TweenFixture(0.1f);
        var log = new List<string>();
        var clock = fixture.World.Clock;
        // The callback sits at 0 at first, the prepended call pushes it to 0.2, and the interval
        // pushes both on by 0.1. Call and callback then fall due together at 0.3, and the log
        // shows that the earlier item still goes first.
        var sequence = fixture.Tweens.Sequence()
            .AppendCallback(() => log.Add($"was first@{clock.Time:0.0}"))
            .Prepend(fixture.Tweens.DelayedCall(0.2f, () => log.Add($"prepended@{clock.Time:0.0}")))
            .PrependInterval(0.1f);

        fixture.Frames(4);

        Assert.Equal(0.3f, sequence.Duration, 5);
        Assert.Equal(["prepended@0.3", "was first@0.3"], log);
    }

    [Fact]
    public void A_punch_after_a_scale_rests_on_the_scale_reached_and_the_sequence_ends_exactly_there()
    {
        using var fixture = new TweenFixture(1f / 60f);
        var view = fixture.Object().Transform;
        // Starting from zero tells the two possible rests apart: a punch that took its rest when
        // it was built would end at zero, not at one.
        view.LocalScale = Vector3.Zero;
        fixture.Tweens.Sequence()
            .Append(view.ScaleTo(1f, 0.2f))
            .Append(view.PunchScale(new Vector3(0.15f, 0f, 0.3f), 0.25f, vibrato: 3, elasticity: 0.4f));

        // The scaling takes 12 frames, so the 13th is the first of the punch. The whole lasts 27
        // frames, and the 17 that follow run past its end.
        fixture.Frames(13);
        Assert.True(view.LocalScale.Z > 1.1f, "the punch swings out past the scale reached");
        fixture.Frames(17);

        Assert.Equal(Vector3.One, view.LocalScale);
    }

    [Fact]
    public void Nested_sequences_joined_at_time_0_all_start_together_with_their_own_delays()
    {
        using var fixture = new TweenFixture(0.1f);
        var log = new List<string>();
        var clock = fixture.World.Clock;
        Sequence Panel(string name, float delay) => fixture.Tweens.Sequence()
            .AppendInterval(delay)
            .AppendCallback(() => log.Add($"{name}@{clock.Time:0.0}"));

        // The empty sequence has no length and must not disturb the joins around it. "next" waits
        // 0.2 s of its own delay and then 0.2 s of its interval, which makes it the longest at
        // 0.4.
        var screen = fixture.Tweens.Sequence()
            .Append(Panel("ribbon", 0.3f))
            .Join(Panel("reward", 0.1f))
            .Join(fixture.Tweens.Sequence())
            .Join(Panel("next", 0.2f).SetDelay(0.2f));

        fixture.Frames(5);

        Assert.Equal(0.4f, screen.Duration, 5);
        Assert.Equal(["reward@0.1", "ribbon@0.3", "next@0.4"], log);
        Assert.False(screen.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_calls_back_every_loop()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var timeline = new List<string>();
        // The prepended interval makes a loop 0.5 s long, five frames, so two loops end on the
        // tenth frame and the eleventh shows that the value stays put.
        fixture.Tweens.Sequence()
            .Append(probe.TweenValue(fixture.Tweens, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(probe.TweenValue(fixture.Tweens, 3f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => timeline.Add("call"))
            .PrependInterval(0.1f)
            .SetLoops(2);

        for (var i = 0; i < 11; i++)
        {
            fixture.Frames(1);
            timeline.Add(Shown(probe.Value));
        }

        // Each loop calls back as it ends; at the restart the value goes back to where the first tween began, before
        // that tween plays again.
        Assert.Equal(["0", "0.5", "1", "2", "call", "0", "0", "0.5", "1", "2", "call", "3", "3"], timeline);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_without_calling_back()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var timeline = new List<string>();
        fixture.Tweens.Sequence()
            .Append(probe.TweenValue(fixture.Tweens, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => timeline.Add("call"))
            .Append(probe.TweenValue(fixture.Tweens, 3f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        for (var i = 0; i < 8; i++)
        {
            fixture.Frames(1);
            timeline.Add(Shown(probe.Value));
        }

        // Four frames go forward and four back. The callback at 0.2 s is logged ahead of the value
        // 1 of its frame, and passing the same point backwards logs nothing.
        Assert.Equal(["0.5", "call", "1", "2", "3", "2", "1", "0.5", "0"], timeline);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_a_sequence_ends_everything_in_it_with_or_without_completing(bool complete)
    {
        using var fixture = new TweenFixture(0.1f);
        var first = new Probe();
        var second = new Probe();
        var called = false;
        var firstTween = first.TweenValue(fixture.Tweens, 1f, 0.2f);
        var secondTween = second.TweenValue(fixture.Tweens, 1f, 0.2f);
        var sequence = fixture.Tweens.Sequence().Append(firstTween).Append(secondTween).AppendCallback(() => called = true);
        // One frame leaves the first tween halfway and the second not yet begun, so the kill has
        // to deal with both states.
        fixture.Frames(1);

        sequence.Kill(complete);
        // These frames would finish the whole sequence if anything in it were still playing after
        // the kill.
        fixture.Frames(5);

        Assert.Equal(complete ? 1f : 0f, second.Value);
        Assert.Equal(complete, first.Value == 1f);
        Assert.Equal(complete, called);
        Assert.False(firstTween.IsActive);
        Assert.False(secondTween.IsActive);
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_frame()
    {
        using var fixture = new TweenFixture(0.1f);
        var completed = false;
        fixture.Tweens.Sequence().OnComplete(() => completed = true);

        fixture.Frames(1);

        Assert.True(completed);
    }

    [Fact]
    public void Tweens_that_cannot_take_part_in_a_sequence_are_refused()
    {
        using var fixture = new TweenFixture(0.1f);
        var tweens = fixture.Tweens;
        var probe = new Probe();
        var started = probe.TweenValue(tweens, 1f, 1f);
        var playing = tweens.Sequence().AppendInterval(5f);
        // This frame starts `started` and `playing`. The tweens and sequences below are made after
        // it, so they have not begun and are refused for other reasons.
        fixture.Frames(1);
        var placed = probe.TweenValue(tweens, 1f, 1f);
        var fresh = tweens.Sequence().Append(placed);
        var nested = tweens.Sequence();
        var outer = tweens.Sequence().Append(nested);

        Assert.Throws<InvalidOperationException>(() => fresh.Append(started));
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => playing.Append(probe.TweenValue(tweens, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(probe.TweenValue(tweens, 1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(fresh));
        // `outer` already holds `nested`, so this would close a circle.
        Assert.Throws<InvalidOperationException>(() => nested.Append(outer));
        Assert.Throws<InvalidOperationException>(() => nested.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
        using var otherWorld = new TweenFixture();
        Assert.Throws<InvalidOperationException>(() => fresh.Append(otherWorld.Tweens.Sequence()));
    }

    /// <summary>
    /// Rounding hides float error, and the invariant culture keeps the decimal point the expected
    /// strings use on any machine.
    /// </summary>
    private static string Shown(float value) => MathF.Round(value, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
