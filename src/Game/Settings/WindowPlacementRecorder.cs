namespace Roomrise.Settings;

/// <summary>
/// Saves the window's place and size once the player has finished moving or resizing it, not on every frame of the
/// drag: a placement is written when it has stayed the same for <see cref="SettleSeconds"/>, or when the window closes.
/// The window host reports the placement each frame while the game is in a window (not while fullscreen).
/// </summary>
public sealed class WindowPlacementRecorder(WindowPlacementSetting setting)
{
    private WindowPlacement? _lastSeen;
    private double _seenSince;

    /// <summary>How long a placement must hold before it is worth a write.</summary>
    public double SettleSeconds { get; init; } = 0.5;

    /// <summary>
    /// The placement as it stands at <paramref name="now"/> (seconds of real time). One that no window can have (a
    /// minimised window's size) is ignored.
    /// </summary>
    public void Observe(WindowPlacement placement, double now)
    {
        if (placement.Problem is not null) return;
        if (placement != _lastSeen)
        {
            _lastSeen = placement;
            _seenSince = now;
            return;
        }
        if (now - _seenSince >= SettleSeconds) Save();
    }

    /// <summary>Writes the last placement seen, if it differs from the one stored (the window is closing).</summary>
    public void Flush() => Save();

    private void Save()
    {
        if (_lastSeen is { } placement && setting.Value != placement) setting.Value = placement;
    }
}
