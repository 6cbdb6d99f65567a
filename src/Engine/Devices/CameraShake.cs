using System.Numerics;

namespace Roomrise.Engine.Devices;

/// <summary>
/// The camera offset of the desktop's haptic feedback: a jitter that fades linearly to nothing over the pattern's
/// duration. A new shake replaces the running one only when it is at least as strong at that moment, so a light tap
/// never cuts a heavy hit short. Times are real seconds, so shakes also run while the game is paused.
/// </summary>
public sealed class CameraShake
{
    private double _start;
    private HapticPattern _pattern;

    public void Play(HapticPattern pattern, double now)
    {
        if (pattern.Duration <= 0f || pattern.ShakeAmplitude <= 0f) return;
        if (AmplitudeAt(now) > pattern.ShakeAmplitude) return;
        _pattern = pattern;
        _start = now;
    }

    /// <summary>The current strength of the shake in world units; 0 once it has faded.</summary>
    public float AmplitudeAt(double now)
    {
        if (_pattern.Duration <= 0f) return 0f;
        var t = (float)((now - _start) / _pattern.Duration);
        return t is < 0f or >= 1f ? 0f : _pattern.ShakeAmplitude * (1f - t);
    }

    /// <summary>The offset to add to the camera's position at <paramref name="now"/> (no allocation).</summary>
    public Vector3 OffsetAt(double now)
    {
        var amplitude = AmplitudeAt(now);
        if (amplitude <= 0f) return Vector3.Zero;
        // Incommensurate frequencies give a jitter that does not repeat visibly within one short shake.
        var phase = (float)(now - _start);
        var x = MathF.Sin(phase * 97f) * 0.6f + MathF.Sin(phase * 151f) * 0.4f;
        var y = MathF.Sin(phase * 113f + 1.3f) * 0.6f + MathF.Sin(phase * 173f + 0.7f) * 0.4f;
        return new Vector3(x * amplitude, y * amplitude, 0f);
    }
}
