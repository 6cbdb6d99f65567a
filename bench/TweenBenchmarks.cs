using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Bench;

/// <summary>
/// One frame of 10,000 running tweens of every kind the game uses (move, scale, rotation, punch, a float field),
/// once they have all begun. The goal is no allocation per frame and well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private World _world = null!;
    private TweenSystem _tweens = null!;
    private float _field;

    [Params(10_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _tweens = _world.Tweens;
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject(_world, "tweened");
            var t = go.Transform;
            // Endless loops, so that every tween is still running in every measured frame.
            Tween tween = (i % 5) switch
            {
                0 => t.ScaleTo(2f, 0.5f).SetLoops(-1, LoopType.Yoyo),
                1 => t.MoveTo(new Vector3(i, 1f, 0f), 0.7f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo),
                2 => t.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo),
                3 => t.PunchScale(new Vector3(0.2f, -0.1f, 0.2f), 0.3f, vibrato: 3, elasticity: 0.25f).SetLoops(-1),
                _ => _tweens.To(() => _field, v => _field = v, 1f, 0.6f).SetLoops(-1, LoopType.Yoyo),
            };
            tween.SetLink(go);
        }
        // Two frames: every tween begins (reads its start value) before measuring.
        _world.Tick(1f / 60f);
        _world.Tick(1f / 60f);
        if (_tweens.ActiveCount != Count) throw new InvalidOperationException($"Expected {Count} running tweens, found {_tweens.ActiveCount}.");
    }

    /// <summary>The tween system's share of a frame: what the update phase spends on tweens.</summary>
    [Benchmark]
    public void AdvanceOneFrame() => _tweens.Update(_world.Clock);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
