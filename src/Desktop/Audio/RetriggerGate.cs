using System.Diagnostics;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// Lets each effect start at most once in <see cref="MinimumGapSeconds"/>: five shotgun pellets striking a wall in the
/// same frame are one impact to the ear, and five copies started together would only add up to one loud, clipped one.
/// </summary>
internal sealed class RetriggerGate(Func<long>? timestamp = null)
{
    /// <summary>About two frames: shorter than any burst meant to be heard as several sounds.</summary>
    public const double MinimumGapSeconds = 0.03;

    private readonly Func<long> _timestamp = timestamp ?? Stopwatch.GetTimestamp;
    private readonly long[] _lastStart = Enumerable.Repeat(long.MinValue, Enum.GetValues<SoundCue>().Length).ToArray();

    /// <summary>True, and the start noted, when <paramref name="cue"/> may start now.</summary>
    public bool TryStart(SoundCue cue)
    {
        var now = _timestamp();
        ref var last = ref _lastStart[(int)cue];
        if (last != long.MinValue && now - last < (long)(MinimumGapSeconds * Stopwatch.Frequency)) return false;
        last = now;
        return true;
    }
}
