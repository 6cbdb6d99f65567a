using Raylib_cs;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Session;

/// <summary>Plays haptic patterns on the first gamepad's motors, when one is connected and the window is open.</summary>
public static class GamepadRumble
{
    public static void Play(HapticPattern pattern)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, pattern.LowMotor, pattern.HighMotor, pattern.Duration);
    }
}
