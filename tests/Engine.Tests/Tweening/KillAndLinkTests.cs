/*
 * Tests the ways a tween ends early: by its handle, by its target, or through a link to a game
 * object that is destroyed or disabled. Each test starts tweens on a fixture whose frames last 0.1
 * seconds, plays a few frames, stops something, and plays on to see that stopped values rest while
 * the others arrive. Plain killing leaves a value where it is; killing with completion writes the
 * end value first. Linear easing is set where a test needs an exact value midway.
 */
using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class KillAndLinkTests
{
    /// <summary>
    /// Two frames of 0.1 seconds are half of 0.4, so a plain kill leaves 0.5, while completing
    /// jumps to 1 and calls OnComplete before OnKill.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, "kill")]
    [InlineData(true, 1f, "complete kill")]
    public void Kill_stops_where_the_tween_is_or_first_jumps_to_the_end(bool complete, float expected, string expectedLog)
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var log = new List<string>();
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.4f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        fixture.Frames(2);

        tween.Kill(complete);
        fixture.Frames(3);
        // A second kill of a dead tween does nothing; otherwise the log would hold its callbacks
        // twice.
        tween.Kill(complete);

        Assert.Equal(expected, probe.Value);
        Assert.Equal(expectedLog, string.Join(" ", log));
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_writes_its_end_value()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe { Value = 3f };
        // After two frames only 0.2 of the delay's 1 second has passed, so the tween has not moved
        // anything yet. Completing it must still reach 8 and not leave the 3.
        var tween = probe.TweenValue(fixture.Tweens, 8f, 0.4f).SetDelay(1f);
        fixture.Frames(2);

        tween.Kill(complete: true);

        Assert.Equal(8f, probe.Value);
    }

    [Fact]
    public void A_kept_handle_of_a_finished_tween_never_stops_a_later_one()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var first = probe.TweenValue(fixture.Tweens, 1f, 0.1f);
        // Two frames outlast the 0.1 seconds of the first tween, so it has ended before the second
        // one starts.
        fixture.Frames(2);

        var second = probe.TweenValue(fixture.Tweens, 5f, 0.2f).SetEase(Ease.Linear);
        // The old handle is used while the second tween plays. If finished tween objects were
        // reused for new tweens, this call would stop the wrong one.
        first.Kill();
        fixture.Frames(2);

        Assert.False(first.IsActive);
        Assert.NotSame(first, second);
        Assert.Equal(5f, probe.Value);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_stops_only_those_also_inside_sequences_which_play_on()
    {
        using var fixture = new TweenFixture(0.1f);
        var a = fixture.Object("a").Transform;
        var b = fixture.Object("b").Transform;
        var sequenceDone = false;
        a.MoveTo(new Vector3(1f, 0f, 0f), 1f);
        a.ScaleTo(3f, 1f);
        b.MoveTo(new Vector3(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear);
        fixture.Tweens.Sequence()
            .Append(a.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.2f))
            .Join(b.ScaleTo(2f, 0.2f))
            .OnComplete(() => sequenceDone = true);
        fixture.Frames(1);
        // Taken after one frame, in mid-movement, so that any step after the kill would show as a
        // difference.
        var aPosition = a.Position;
        var aScale = a.LocalScale;
        var aRotation = a.LocalRotation;

        Assert.True(fixture.Tweens.IsTweening(a));
        // The move, the scaling and the rotation inside the sequence make three. Neither the
        // tweens of b nor the sequence itself are counted.
        Assert.Equal(3, a.KillTweens());
        // Three frames in all outlast the 0.2 seconds of the sequence, which completes although
        // one of its children was killed.
        fixture.Frames(2);

        Assert.False(fixture.Tweens.IsTweening(a));
        Assert.Equal(aPosition, a.Position);
        Assert.Equal(aScale, a.LocalScale);
        Assert.Equal(aRotation, a.LocalRotation);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Position);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.True(sequenceDone);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_with_completion_sets_their_end_values()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var other = new Probe();
        probe.TweenValue(fixture.Tweens, 1f, 1f);
        probe.TweenVector(fixture.Tweens, Vector3.One, 1f);
        other.TweenValue(fixture.Tweens, 1f, 1f);
        fixture.Frames(1);

        // Both tweens of the probe are hit, whatever type of value they drive. The other probe is
        // one frame into ten and plays on as the single active tween.
        Assert.Equal(2, fixture.Tweens.KillTweensOf(probe, complete: true));

        Assert.Equal(1f, probe.Value);
        Assert.Equal(Vector3.One, probe.Vector);
        Assert.True(other.Value < 1f);
        Assert.Equal(1, fixture.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_linked_to_an_object_dies_when_the_object_is_destroyed()
    {
        using var fixture = new TweenFixture(0.1f);
        var go = fixture.Object();
        var killed = false;
        var tween = go.Transform.ScaleTo(2f, 1f).SetEase(Ease.Linear).SetLink(go).OnKill(() => killed = true);
        fixture.Frames(2);

        go.Destroy();
        fixture.Frames(1);
        // Read one frame after the destruction, so the test allows the kill to come with the next
        // update instead of inside Destroy.
        var scaleWhenDestroyed = go.Transform.LocalScale;
        fixture.Frames(1);

        Assert.False(tween.IsActive);
        Assert.True(killed);
        // Death by link counts as a kill, not as completion: OnKill runs, but the tween never
        // becomes complete.
        Assert.False(tween.IsComplete);
        Assert.Equal(scaleWhenDestroyed, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(LinkBehaviour.KillOnDestroy, true)]
    [InlineData(LinkBehaviour.KillOnDisable, false)]
    public void Disabling_a_linked_object_or_its_parent_kills_only_tweens_linked_on_disable(LinkBehaviour behaviour, bool survives)
    {
        using var fixture = new TweenFixture(0.1f);
        var parent = fixture.Object("parent");
        var child = new GameObject("child", parent.Transform);
        var probe = new Probe();
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.5f).SetLink(child, behaviour);
        fixture.Frames(1);

        // The child itself is never switched off; it is inactive through its parent, and that has
        // to count as disabled.
        parent.SetActive(false);
        fixture.Frames(1);
        parent.SetActive(true);
        // The tween needs five frames. Enabling the object again does not revive a tween killed on
        // disable, while the other has had time to finish.
        fixture.Frames(5);

        Assert.Equal(survives, tween.IsComplete);
        Assert.Equal(survives, probe.Value == 1f);
        // Inactive in both cases: one tween has finished, the other was killed.
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_sequence_linked_on_disable_stops_with_its_object_and_a_linked_child_stops_alone()
    {
        using var fixture = new TweenFixture(0.1f);
        var popUp = fixture.Object("pop-up");
        var bystander = fixture.Object("bystander");
        var kept = new Probe();
        var dropped = new Probe();
        var sequence = fixture.Tweens.Sequence()
            .Append(popUp.Transform.ScaleTo(0f, 0.5f))
            .SetLink(popUp, LinkBehaviour.KillOnDisable);
        // No behaviour is given for the bystander's link, and destroying the object is enough to
        // end that tween.
        var other = fixture.Tweens.Sequence()
            .Append(kept.TweenValue(fixture.Tweens, 1f, 0.3f))
            .Join(dropped.TweenValue(fixture.Tweens, 1f, 0.3f).SetLink(bystander));
        fixture.Frames(1);

        popUp.SetActive(false);
        bystander.Destroy();
        // Five frames in all are 0.5 seconds, in which the pop-up would have shrunk to zero had
        // its sequence played on. The other sequence needs just 0.3 and completes without its
        // dropped child.
        fixture.Frames(4);

        Assert.False(sequence.IsActive);
        Assert.NotEqual(Vector3.Zero, popUp.Transform.LocalScale);
        Assert.True(other.IsComplete);
        Assert.Equal(1f, kept.Value);
        Assert.True(dropped.Value < 1f);
    }
}
