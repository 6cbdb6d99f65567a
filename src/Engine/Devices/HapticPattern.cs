namespace Roomrise.Engine.Devices;

/// <summary>
/// How one haptic kind feels on the desktop: a camera shake of <paramref name="ShakeAmplitude"/> world units fading out
/// over <paramref name="Duration"/> real seconds, and a gamepad rumble of the two motor strengths (0..1) for as long.
/// </summary>
public readonly record struct HapticPattern(float ShakeAmplitude, float Duration, float LowMotor, float HighMotor)
{
    /// <summary>The pattern of each kind; heavier kinds shake harder and longer.</summary>
    public static HapticPattern For(HapticKind kind) => kind switch
    {
        HapticKind.LightImpact => new(0.03f, 0.08f, 0.15f, 0.35f),
        HapticKind.HeavyImpact => new(0.08f, 0.12f, 0.45f, 0.6f),
        HapticKind.Warning => new(0.12f, 0.2f, 0.6f, 0.4f),
        HapticKind.Failure => new(0.2f, 0.35f, 0.9f, 0.7f),
        _ => default,
    };
}
