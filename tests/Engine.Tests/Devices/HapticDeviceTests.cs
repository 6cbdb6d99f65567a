/*
 * Checks how a haptic kind becomes a pattern, and how the desktop plays that pattern as a camera
 * shake and a rumble callback. HapticPattern.For gives the strength and duration, CameraShake
 * turns them into an offset for a given time, and the device connects both to a world's clock.
 * CameraShake is told the time by its caller, so most checks need no running world.
 */
using System.Numerics;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Devices;

public sealed class HapticDeviceTests
{
    [Fact]
    public void Heavier_kinds_shake_harder_and_longer()
    {
        // Ordered from lightest to heaviest, as the loop compares each kind with the one before
        // it; a new kind has to go in at its rank.
        var kinds = new[] { HapticKind.LightImpact, HapticKind.HeavyImpact, HapticKind.Warning, HapticKind.Failure };
        var patterns = kinds.Select(HapticPattern.For).ToArray();
        for (var i = 1; i < patterns.Length; i++)
        {
            Assert.True(patterns[i].ShakeAmplitude > patterns[i - 1].ShakeAmplitude, $"{kinds[i]} shakes no harder than {kinds[i - 1]}");
            Assert.True(patterns[i].Duration >= patterns[i - 1].Duration, $"{kinds[i]} is shorter than {kinds[i - 1]}");
        }
        Assert.All(patterns, p => Assert.InRange(p.LowMotor, 0f, 1f));
        Assert.All(patterns, p => Assert.InRange(p.HighMotor, 0f, 1f));
    }

    [Fact]
    public void A_shake_fades_to_nothing_over_its_duration()
    {
        var shake = new CameraShake();
        var pattern = new HapticPattern(0.2f, 0.4f, 0.5f, 0.5f);
        shake.Play(pattern, now: 10.0);

        Assert.Equal(0.2f, shake.AmplitudeAt(10.0), 5);
        // The fade is linear: halfway through the 0.4 s, half of the 0.2 is left.
        Assert.Equal(0.1f, shake.AmplitudeAt(10.2), 5);
        Assert.Equal(0f, shake.AmplitudeAt(10.4));
        Assert.Equal(Vector3.Zero, shake.OffsetAt(10.5));
        // These times lie before the ones already asked for: a query must not use up the shake.
        var offsets = Enumerable.Range(1, 20).Select(i => shake.OffsetAt(10.0 + i * 0.01)).ToArray();
        // 1.42 is just over √2, which leaves room for two axes at full amplitude at once.
        Assert.All(offsets, o => Assert.True(o.Length() <= 0.2f * 1.42f));
        Assert.True(offsets.Distinct().Count() > 10, "the camera does not jitter");
    }

    [Fact]
    public void A_light_tap_does_not_cut_a_heavy_shake_short_but_a_stronger_one_takes_over()
    {
        var shake = new CameraShake();
        shake.Play(HapticPattern.For(HapticKind.Failure), now: 0.0);
        shake.Play(HapticPattern.For(HapticKind.LightImpact), now: 0.01);
        // Had the tap replaced the shake, the amplitude could be no higher than the tap's own at
        // its start.
        Assert.True(shake.AmplitudeAt(0.05) > HapticPattern.For(HapticKind.LightImpact).ShakeAmplitude);

        // With nine tenths of its time gone the failure shake has faded to about a tenth, so a
        // warning, though the lighter kind, is now the stronger and takes over at full strength.
        var late = HapticPattern.For(HapticKind.Failure).Duration * 0.9;
        shake.Play(HapticPattern.For(HapticKind.Warning), now: late);
        Assert.Equal(HapticPattern.For(HapticKind.Warning).ShakeAmplitude, shake.AmplitudeAt(late), 5);
    }

    [Fact]
    public void The_desktop_device_shakes_in_real_time_and_hands_each_pattern_to_the_rumble()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var rumbles = new List<HapticPattern>();
        var device = new CameraShakeHapticDevice(world, rumbles.Add);
        // Game time stands still, as in a pause; a shake timed by the scaled clock would never
        // fade.
        world.Clock.TimeScale = 0f;
        host.RunFrames(3);

        device.Play(HapticKind.Warning);
        Assert.Equal([HapticPattern.For(HapticKind.Warning)], rumbles);
        Assert.True(device.Shake.AmplitudeAt(world.Clock.UnscaledTimeAsDouble) > 0f);

        // The extra 0.05 s carries the clock past the end despite whole frames.
        host.RunSeconds(HapticPattern.For(HapticKind.Warning).Duration + 0.05f);
        Assert.Equal(0f, device.Shake.AmplitudeAt(world.Clock.UnscaledTimeAsDouble));
    }
}
