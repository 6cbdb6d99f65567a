namespace Roomrise.Engine.Devices;

/// <summary>
/// The device's haptic facility. On the desktop it shakes the camera briefly and rumbles a connected gamepad;
/// in tests a recording device stands in.
/// </summary>
public interface IHapticDevice
{
    void Play(HapticKind kind);
}
