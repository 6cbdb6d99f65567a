/*
 * Tests how repeated tweens move from loop to loop and where they come to rest. Frames last 0.1
 * seconds and easing is linear, so the value after each frame can be worked out by hand.
 * Restarting loops jump back to the start, yoyo loops turn around, and endless ones run until they
 * are killed.
 */
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

public sealed class LoopTests
{
    private static List<float> Record(TweenFixture fixture, Probe probe, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            fixture.Frames(1);
            // Rounded so that small float errors do not break the exact comparison of the lists.
            values.Add(MathF.Round(probe.Value, 3));
        }
        return values;
    }

    [Fact]
    public void Restart_loops_play_from_the_start_again_and_end_on_the_end_value()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var timeline = new List<string>();
        // Two frames a loop make six frames; the seventh shows that the value stays at 1.
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => timeline.Add("step"));

        for (var i = 0; i < 7; i++)
        {
            fixture.Frames(1);
            timeline.Add(MathF.Round(probe.Value, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Every loop's end is announced in the frame it comes, before the value starts over (or, the last, rests at the end).
        Assert.Equal(["0.5", "step", "0", "0.5", "step", "0", "0.5", "step", "1", "1"], timeline);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_an_even_count_ends_at_the_start()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe { Value = 2f };
        // Four loops of two frames take eight frames; the ninth shows the value resting at 2.
        probe.TweenValue(fixture.Tweens, 4f, 0.2f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);

        var values = Record(fixture, probe, 9);

        Assert.Equal([3f, 4f, 3f, 2f, 3f, 4f, 3f, 2f, 2f], values);
    }

    [Fact]
    public void An_endless_tween_keeps_playing_until_killed_and_completing_it_finishes_its_loop()
    {
        using var fixture = new TweenFixture(0.1f);
        var probe = new Probe();
        var completed = 0;
        var tween = probe.TweenValue(fixture.Tweens, 1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);

        // 4.1 seconds are ten loops of 0.4 and a quarter of the next, hence 0.25.
        fixture.Frames(41);
        Assert.True(tween.IsActive);
        Assert.Equal(10, tween.CompletedLoops);
        Assert.Equal(0.25f, probe.Value, 3);

        // With no last loop to jump to, completion means the end of the current one. OnComplete
        // runs once, not once for each loop played.
        tween.Kill(complete: true);
        Assert.Equal(1f, probe.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }
}
