using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Devices;

/// <summary>
/// The desktop's haptic facility: each pattern starts a camera shake (the renderer adds <see cref="CameraShake"/>'s
/// offset to the camera it draws with) and is handed to <paramref name="rumble"/>, which the window host wires to a
/// connected gamepad's motors where the platform offers them.
/// </summary>
public sealed class CameraShakeHapticDevice(World world, Action<HapticPattern>? rumble = null) : IHapticDevice
{
    public CameraShake Shake { get; } = new();

    public void Play(HapticKind kind)
    {
        var pattern = HapticPattern.For(kind);
        Shake.Play(pattern, world.Clock.UnscaledTimeAsDouble);
        rumble?.Invoke(pattern);
    }
}
