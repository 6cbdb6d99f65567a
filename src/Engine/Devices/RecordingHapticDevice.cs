namespace Roomrise.Engine.Devices;

/// <summary>A haptic device that only remembers what it was asked to play, in order.</summary>
public sealed class RecordingHapticDevice : IHapticDevice
{
    private readonly List<HapticKind> _played = [];

    public IReadOnlyList<HapticKind> Played => _played;

    public void Play(HapticKind kind) => _played.Add(kind);

    public void Clear() => _played.Clear();
}
