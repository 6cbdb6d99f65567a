/*
 * Measures one advance of a world's frame provider while Count subscriptions listen to it; Setup
 * registers them and Cleanup releases them, both outside the measured time.
 */
using BenchmarkDotNet.Attributes;
using R3;
using Roomrise.Engine.Scene;

namespace Roomrise.Bench;

/// <summary>One frame of 10,000 per-frame R3 subscriptions on the world's frame provider. The goal is no allocation per frame.</summary>
[MemoryDiagnoser]
public class ReactiveBenchmarks
{
    private World _world = null!;
    private IDisposable[] _subscriptions = [];
    private long _calls;

    [Params(10_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _subscriptions = new IDisposable[Count];
        for (var i = 0; i < Count; i++)
        {
            // The handles are kept so Cleanup can end each subscription.
            _subscriptions[i] = Observable.EveryUpdate(_world.FrameProvider).Subscribe(_ => _calls++);
        }
        // One frame runs before measuring, then the count check stops the benchmark if the
        // provider holds any other number of subscriptions.
        _world.FrameProvider.Advance();
        if (_world.FrameProvider.RegisteredCount != Count) throw new InvalidOperationException($"Expected {Count} subscriptions, found {_world.FrameProvider.RegisteredCount}.");
    }

    [Benchmark]
    public void AdvanceOneFrame() => _world.FrameProvider.Advance();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Subscriptions end before the world whose frame provider drives them.
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _world.Dispose();
    }
}
