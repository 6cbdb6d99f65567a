using R3;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Reactive;

/// <summary>
/// R3's frame source, advanced by the world once per update phase. Per-frame operators
/// (<c>EveryUpdate</c>, <c>TimerFrame</c>, <c>DelayFrame</c>) registered on it run in registration order.
/// PERF: work items live in an array that is compacted in place, so a warm frame allocates nothing.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly FailureReporter _failures;
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[64];
    private int _count;
    private long _frameCount;

    public LoopFrameProvider(FailureReporter failures) => _failures = failures;

    public int RegisteredCount => _count;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = callback;
    }

    /// <summary>Runs every work item once; items that report they are done are dropped.</summary>
    public void Advance()
    {
        _frameCount++;
        // Items registered during this walk run from the next frame on.
        var end = _count;
        var write = 0;
        for (var read = 0; read < end; read++)
        {
            var item = _items[read]!;
            var keep = false;
            try
            {
                keep = item.MoveNext(_frameCount);
            }
            catch (Exception e) when (_failures.Handle(e, "a per-frame subscription"))
            {
                keep = false;
            }
            if (keep) _items[write++] = item;
        }
        // Move the items added during the walk down behind the kept ones.
        var added = _count - end;
        if (added > 0) Array.Copy(_items, end, _items, write, added);
        var newCount = write + added;
        Array.Clear(_items, newCount, _count - newCount);
        _count = newCount;
    }
}
