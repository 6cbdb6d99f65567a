using Roomrise.Engine.Devices;
using Roomrise.Framework;

namespace Roomrise.Fx;

/// <summary>
/// Plays a haptic pattern on the device while the player has haptics switched on. The switch is read at every call,
/// so turning it off in the settings takes effect at the next event.
/// </summary>
public sealed class HapticService(GameStorage storage, IHapticDevice device)
{
    private readonly IReadOnlyObservableValue<bool> _haptic = storage.Haptic;

    public void Haptic(HapticKind kind)
    {
        if (_haptic.Value) device.Play(kind);
    }
}
