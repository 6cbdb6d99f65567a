/*
 * Covers a single tween's life in time: start, delay, progress, pause, completion and kill, along
 * with the transform, colour and rotation helpers. The tests choose a frame length that divides
 * the duration into a few frames, step the fixture and compare the value with the fraction of time
 * gone by. They mostly set a linear ease, so that fraction can be read straight off the value.
 * Ends are compared exactly wherever the tween writes the end value itself, and halfway values
 * with a tolerance.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// The last number is the duration divided by the frame length, rounded up: 0.25 s at 0.1 s a
    /// frame needs 3 frames, and the third overshoots without carrying the value past its end.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.25f, 3)]
    public void A_tween_lands_exactly_on_its_end_value_on_the_frame_its_duration_is_up(float frame, float duration, int frames)
    {
        using var fixture = new TweenFixture(frame);
        var probe = new Probe { Value = 2f };
        var tween = probe.TweenValue(fixture.Tweens, 7f, duration).SetEase(Ease.Linear);

        fixture.Frames(frames - 1);
        Assert.True(tween.IsActive);
        // One frame early the value is under way but not there: with 3 frames for 0.3 s, two
        // thirds of the way from 2 to 7 is about 5.33.
        Assert.InRange(probe.Value, 2.01f, 6.99f);

        fixture.Frames(1);
        Assert.Equal(7f, probe.Value);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, fixture.Tweens.ActiveCount);
    }

    [Fact]
    public void Progress_follows_the_ease_and_the_default_ease_is_out_quadratic()
    {
        using var fixture = new TweenFixture(0.1f);
        var linear = new Probe();
        var byDefault = new Probe();
        linear.TweenValue(fixture.Tweens, 10f, 1f).SetEase(Ease.Linear);
        byDefault.TweenValue(fixture.Tweens, 10f, 1f);

        fixture.Frames(5);

        Assert.Equal(5f, linear.Value, 3);
        // Out-quadratic is 1 - (1 - t)², which gives 0.75 at half time, so 7.5 out of 10.
        Assert.Equal(7.5f, byDefault.Value, 3);
    }

    /// <summary>
    /// Makes its tween from inside a frame's update, which a test body, running between frames,
    /// cannot do.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Probe Probe { get; } = new();
        public ValueTween<float>? Tween { get; private set; }

        /// <summary>
        /// `??=` makes the tween in the first update and leaves it alone in later ones.
        /// </summary>
        protected override void Update() => Tween ??= Probe.TweenValue(World.Tweens, 1f, 0.3f).SetEase(Ease.Linear);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        using var fixture = new TweenFixture(0.1f);
        var spawner = fixture.Object().AddComponent<Spawner>();

        fixture.Frames(1);
        Assert.NotNull(spawner.Tween);
        Assert.Equal(0f, spawner.Probe.Value);

        fixture.Frames(1);
        // The frame that made the tween does not count towards its 0.3 s, so the second frame
        // brings the first third.
        Assert.Equal(1f / 3f, spawner.Probe.Value, 4);
        fixture.Frames(2);
        Assert.Equal(1f, spawner.Probe.Value);
        Assert.False(spawner.Tween.IsActive);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var started = 0;
        probe.TweenValue(fixture.Tweens, 10f, 0.2f).SetEase(Ease.Linear).SetDelay(0.3f).OnStart(() => started++);

        fixture.Frames(2);
        // The value changes while the delay still runs. A start read at creation would be 0 and
        // give 5 at half time, whereas a start read after the delay gives 7.
        probe.Value = 4f;
        Assert.Equal(0, started);

        fixture.Frames(1);
        Assert.Equal(1, started);
        // The delay uses up exactly three frames, so the tween has started but has no time of its
        // own yet and still shows its start value.
        Assert.Equal(4f, probe.Value, 4);
        fixture.Frames(1);
        Assert.Equal(7f, probe.Value, 4);
        fixture.Frames(1);
        Assert.Equal(10f, probe.Value);
    }

    [Fact]
    public void Update_runs_every_frame_complete_once_and_kill_once_after_it()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var log = new List<string>();
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.3f)
            .OnUpdate(() => log.Add($"update {probe.Value:0.##}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // The ease is set after the callbacks, which is still in time because no frame has run
        // yet.
        tween.SetEase(Ease.Linear);

        // The tween needs three frames. The other two would show a second "complete" or "kill", or
        // an update after the end.
        fixture.Frames(5);

        Assert.Equal(["update 0.33", "update 0.67", "update 1", "complete", "kill"], log);
    }

    [Fact]
    public void Vector_colour_alpha_and_rotation_tweens_reach_their_ends_and_alpha_leaves_the_other_channels_alone()
    {
        using var fixture = new TweenFixture(0.1f);
        var tweens = fixture.Tweens;
        var probe = new Probe { Color = new Color(1f, 1f, 1f, 1f) };
        var colour = new Probe { Color = Color.Black };
        var rotation = Quaternion.Identity;
        var end = Quaternion.Euler(10f, 80f, 0f);

        probe.TweenVector(tweens, new Vector3(1f, -2f, 3f), 0.4f);
        tweens.FadeTo(probe, 0.25f, 0.4f).SetEase(Ease.Linear);
        tweens.ColorTo(colour, new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.4f);
        // A local variable will do as the target, since the tween reaches it through the getter
        // and setter alone.
        tweens.To(() => rotation, q => rotation = q, end, 0.4f);

        fixture.Frames(2);
        // Halfway from 1 to 0.25.
        Assert.Equal(0.625f, probe.Color.A, 4);
        // Something else recolours the holder while its alpha fades.
        probe.Color = probe.Color with { R = 0.5f };
        fixture.Frames(2);

        Assert.Equal(new Vector3(1f, -2f, 3f), probe.Vector);
        // The new red survives because the fade writes the alpha into the colour it finds. Writing
        // back a whole colour remembered from the start would return red to 1.
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.25f), probe.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), colour.Color);
        Assert.Equal(end, rotation);
    }

    [Fact]
    public void A_rotation_turns_the_shortest_way_round()
    {
        using var fixture = new TweenFixture(0.1f);
        var go = fixture.Object();
        go.Transform.Rotation = Quaternion.Euler(0f, 350f, 0f);
        go.Transform.RotateTo(new Vector3(0f, 10f, 0f), 0.2f).SetEase(Ease.Linear);

        fixture.Frames(1);
        // From 350 to 10 degrees the short way is 20 degrees, so half time lies at 0. The long way
        // round would be at 180 here.
        Assert.True(Quaternion.AngleBetween(go.Transform.Rotation, Quaternion.Identity) < 0.01f);
        fixture.Frames(1);
        Assert.True(Quaternion.AngleBetween(go.Transform.Rotation, Quaternion.Euler(0f, 10f, 0f)) < 0.01f);
    }

    [Fact]
    public void Transform_helpers_move_scale_and_turn_the_values_they_name()
    {
        using var fixture = new TweenFixture(0.1f);
        var parent = fixture.Object("parent");
        // The shifted parent makes world and local positions differ, so the check on `child` shows
        // that `MoveTo` aims at a world position: its local x has to become -10.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child", parent.Transform).Transform;
        child.LocalPosition = new Vector3(1f, 1f, 1f);
        var other = fixture.Object("other").Transform;
        other.LocalPosition = new Vector3(4f, 5f, 6f);
        var turned = fixture.Object("turned").Transform;

        child.MoveTo(new Vector3(0f, 2f, 0f), 0.2f);
        other.MoveYTo(0.2f, 0.2f);
        other.ScaleZTo(0.5f, 0.2f);
        turned.ScaleTo(2f, 0.2f);
        turned.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.2f);
        fixture.Frames(2);

        // The child's position passes through its parent's transform and is compared with a
        // tolerance. The values written directly below are compared exactly.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), child.Position) < 1e-4f);
        // x and z keep their odd values, which shows that the one-axis helpers leave the other
        // axes alone.
        Assert.Equal(new Vector3(4f, 0.2f, 6f), other.LocalPosition);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), other.LocalScale);
        Assert.Equal(new Vector3(2f), turned.LocalScale);
        Assert.True(Quaternion.AngleBetween(Quaternion.Euler(0f, 90f, 0f), turned.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_tween_of_zero_length_completes_on_its_first_frame()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var completed = false;
        // With a duration of 0 there is no fraction of time to work out, so the tween must go
        // straight to its end and still report completion.
        probe.TweenValue(fixture.Tweens, 3f, 0f).OnComplete(() => completed = true);

        fixture.Frames(1);

        Assert.Equal(3f, probe.Value);
        Assert.True(completed);
    }

    [Fact]
    public void Real_time_tweens_and_delayed_calls_play_while_the_time_scale_is_0_and_game_time_ones_wait()
    {
        using var fixture = new TweenFixture(0.1f);
        var scaled = new Probe();
        var real = new Probe();
        var calls = new List<string>();
        scaled.TweenValue(fixture.Tweens, 1f, 0.2f);
        real.TweenValue(fixture.Tweens, 1f, 0.2f).SetRealTime();
        fixture.Tweens.DelayedCall(0.2f, () => calls.Add("real"), realTime: true);
        fixture.Tweens.DelayedCall(0.2f, () => calls.Add("game"));
        // Stopping the clock before the first frame means that the game-time tween and call get no
        // time at all, while the real-time ones get 0.1 s a frame.
        fixture.World.Clock.TimeScale = 0f;

        fixture.Frames(2);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, real.Value);
        Assert.Equal(["real"], calls);

        fixture.World.Clock.TimeScale = 1f;
        // The game-time tween and call still need their full 0.2 s from here, as the stopped
        // frames gave them nothing.
        fixture.Frames(2);
        Assert.Equal(1f, scaled.Value);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void A_delayed_call_runs_once_when_its_game_time_is_up()
    {
        using var fixture = new TweenFixture(0.05f);
        var calls = 0;
        var call = fixture.Tweens.DelayedCall(0.2f, () => calls++);

        // Three frames make 0.15 s, one short of the 0.2 s that the call waits.
        fixture.Frames(3);
        Assert.Equal(0, calls);
        fixture.Frames(1);
        Assert.Equal(1, calls);
        fixture.Frames(5);
        Assert.Equal(1, calls);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_still_and_plays_on_when_resumed()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.4f).SetEase(Ease.Linear);
        fixture.Frames(1);

        tween.Pause();
        // Without the pause these three frames would finish the tween.
        fixture.Frames(3);
        Assert.Equal(0.25f, probe.Value, 4);
        Assert.False(tween.IsPlaying);

        tween.Play();
        // The remaining 0.3 s takes three frames, so the time spent paused is neither counted nor
        // caught up.
        fixture.Frames(3);
        Assert.Equal(1f, probe.Value);
    }

    [Fact]
    public void A_throwing_callback_kills_only_its_own_tween_when_failures_are_logged()
    {
        using var fixture = new TweenFixture(0.1f);
        // With rethrowing off, a failure is counted and logged and the frame goes on, which lets
        // the other tween be checked.
        fixture.World.Failures.Rethrow = false;
        using var capture = global::Roomrise.Engine.Diagnostics.Logger.BeginCapture();
        var broken = new Probe();
        var healthy = new Probe();
        var tween = broken.TweenValue(fixture.Tweens, 1f, 0.3f).OnUpdate(() => throw new InvalidOperationException("boom"));
        healthy.TweenValue(fixture.Tweens, 1f, 0.3f);

        fixture.Frames(4);

        Assert.False(tween.IsActive);
        // One failure over four frames means that the tween was dropped at its first throw and not
        // called again.
        Assert.Equal(1, fixture.World.Failures.Count);
        Assert.Contains(capture.Lines, l => l.Level == global::Roomrise.Engine.Diagnostics.LogLevel.Error && l.Message.Contains("boom"));
        Assert.Equal(1f, healthy.Value);
    }

    [Fact]
    public void Bad_settings_are_refused_naming_the_setting()
    {
        using var fixture = new TweenFixture();
        var tweens = fixture.Tweens;
        var probe = new Probe();
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => probe.TweenValue(tweens, 1f, -1f)).ParamName);
        // NaN needs its own case because comparisons such as `duration < 0` are false for it.
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => probe.TweenValue(tweens, 1f, float.NaN)).ParamName);
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => probe.TweenValue(tweens, 1f, 1f).SetDelay(-0.1f)).ParamName);
        Assert.Equal("loops", Assert.Throws<ArgumentOutOfRangeException>(() => probe.TweenValue(tweens, 1f, 1f).SetLoops(0)).ParamName);
        // -1 stands for endless loops and is accepted, so the refused values lie on either side: 0
        // and anything below -1.
        Assert.Equal("loops", Assert.Throws<ArgumentOutOfRangeException>(() => probe.TweenValue(tweens, 1f, 1f).SetLoops(-2)).ParamName);
        var go = fixture.Object();
        Assert.Equal("vibrato", Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.PunchScale(Vector3.One, 1f, vibrato: 0)).ParamName);
        // Elasticity runs from 0 to 1 with both ends allowed, as the punch curve is tested at each
        // of them.
        Assert.Equal("elasticity", Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.PunchScale(Vector3.One, 1f, elasticity: 1.5f)).ParamName);
    }
}
