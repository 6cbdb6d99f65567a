namespace Roomrise.Engine.Animation;

/// <summary>A moment of a clip at which the animator calls a parameterless method of the body by name.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>
/// A named stretch of animation time: how long one play lasts, whether it wraps, and the events it raises. Poses are
/// not stored here: whoever draws the body reads the state and its normalised time and poses the parts itself.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, bool isLooping, params ReadOnlySpan<AnimationEvent> events)
    {
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length above zero.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
        _events = events.ToArray();
        foreach (var e in _events)
        {
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > length)
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"Event '{e.FunctionName}' of clip '{name}' lies outside the clip (0..{length}).");
        }
        Array.Sort(_events, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Name { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; any other one holds its last moment.</summary>
    public bool IsLooping { get; }

    /// <summary>The events in time order.</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;
}
