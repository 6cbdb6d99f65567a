namespace Roomrise.Desktop.Session;

/// <summary>
/// Each frame's simulation time after the first (which builds the scene), kept in flat memory however long the run:
/// the worst frame exactly, with its number, and the rest counted in buckets, exact below 1,024 ticks and 1 % wide
/// above, so that a percentile reads to within 1 %.
/// </summary>
public sealed class FrameTimeTally
{
    private const int ExactBelow = 1024;
    private static readonly double BucketWidth = Math.Log(1.01);

    private readonly Dictionary<int, long> _framesByBucket = [];
    private long _frames;
    private long _measured;

    /// <summary>The slowest frame after the first; 0 when there is none.</summary>
    public long Worst { get; private set; }

    /// <summary>The number of the slowest frame, counted from 1; 0 when there is none.</summary>
    public long WorstFrame { get; private set; }

    public void Add(long ticks)
    {
        if (++_frames == 1) return;
        _measured++;
        if (ticks > Worst)
        {
            Worst = ticks;
            WorstFrame = _frames;
        }
        var bucket = BucketOf(ticks);
        _framesByBucket[bucket] = _framesByBucket.GetValueOrDefault(bucket) + 1;
    }

    /// <summary>The time that <paramref name="fraction"/> of the frames after the first stay within; 0 when there is none.</summary>
    public long Percentile(double fraction)
    {
        if (_measured == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(fraction * _measured) - 1, 0, _measured - 1);
        long passed = 0;
        foreach (var bucket in _framesByBucket.Keys.Order())
        {
            passed += _framesByBucket[bucket];
            if (passed > rank) return Math.Min(UpperEdge(bucket), Worst);
        }
        return Worst;
    }

    private static int BucketOf(long ticks) =>
        ticks < ExactBelow ? (int)Math.Max(ticks, 0) : ExactBelow + (int)(Math.Log(ticks / (double)ExactBelow) / BucketWidth);

    private static long UpperEdge(int bucket) =>
        bucket < ExactBelow ? bucket : (long)Math.Ceiling(ExactBelow * Math.Exp((bucket - ExactBelow + 1) * BucketWidth));
}
