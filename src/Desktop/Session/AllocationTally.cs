namespace Roomrise.Desktop.Session;

/// <summary>
/// The bytes each frame allocated, counted by value after the warm-up, so that the median is exact while the memory it
/// takes stays flat however long the run: a frame's figure repeats (most frames allocate nothing once warm).
/// </summary>
public sealed class AllocationTally(int warmUpFrames)
{
    private readonly Dictionary<long, int> _framesByBytes = [];
    private long _seen;
    private long _measured;

    public void Add(long bytes)
    {
        if (_seen++ < warmUpFrames) return;
        _measured++;
        _framesByBytes[bytes] = _framesByBytes.GetValueOrDefault(bytes) + 1;
    }

    /// <summary>The median of the frames after the warm-up; null when fewer than 100 were measured.</summary>
    public long? Median()
    {
        if (_measured < 100) return null;
        var middle = _measured / 2;
        long passed = 0;
        foreach (var bytes in _framesByBytes.Keys.Order())
        {
            passed += _framesByBytes[bytes];
            if (passed > middle) return bytes;
        }
        return null;
    }
}
