/*
 * Drives the gate with a hand-moved clock counting Stopwatch ticks, so the gap is tested without
 * waiting.
 */
using System.Diagnostics;
using Roomrise.Desktop.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class RetriggerGateTests
{
    [Fact]
    public void An_effect_asked_for_again_within_the_gap_is_started_once_and_others_are_not_held_back()
    {
        long now = 0;
        var gate = new RetriggerGate(() => now);
        long Seconds(double s) => (long)(s * Stopwatch.Frequency);

        // Five pellets striking in one frame, a shot among them, then a strike two frames later.
        bool[] frame = [.. Enumerable.Range(0, 5).Select(_ => gate.TryStart(SoundCue.BulletImpact))];
        var shot = gate.TryStart(SoundCue.Shot);
        now += Seconds(RetriggerGate.MinimumGapSeconds * 0.9);
        var tooSoon = gate.TryStart(SoundCue.BulletImpact);
        // 0.9 + 0.2 makes 1.1 gaps since the strike that was let through. The refused try at 0.9
        // must not restart the gap, or only 0.2 of it would have passed here.
        now += Seconds(RetriggerGate.MinimumGapSeconds * 0.2);
        var later = gate.TryStart(SoundCue.BulletImpact);

        Assert.Equal([true, false, false, false, false], frame);
        Assert.True(shot);
        Assert.False(tooSoon);
        Assert.True(later);
    }
}
