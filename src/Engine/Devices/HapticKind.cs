namespace Roomrise.Engine.Devices;

/// <summary>The haptic patterns a device can play, from the lightest to the most insistent.</summary>
public enum HapticKind
{
    LightImpact = 0,
    HeavyImpact = 1,
    Warning = 2,
    Failure = 3,
}
