/*
 * Gives the tween tests a small world to play in and a plain object to tween. `TweenFixture` ties
 * a `World` to a `HeadlessHost` with a fixed frame length, so a test moves time on by counting
 * frames. `Probe` hands its own getters and setters to the tween system, so its values can be
 * read, or changed by the test, between frames.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Engine.Tests.Tweening;

/// <summary>A real world driven by the headless host at a fixed frame length, with its tween system.</summary>
internal sealed class TweenFixture : IDisposable
{
    public TweenFixture(float frameSeconds = 0.02f)
    {
        World = new World(seed: 1);
        Host = new HeadlessHost(World, frameSeconds);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public TweenSystem Tweens => World.Tweens;

    public void Frames(int count) => Host.RunFrames(count);

    public GameObject Object(string name = "object") => new(World, name);

    /// <summary>
    /// The world belongs to the fixture, so tests hold the fixture in a `using`.
    /// </summary>
    public void Dispose() => World.Dispose();
}

/// <summary>Plain values for getter/setter tweens, and a colour holder.</summary>
internal sealed class Probe : IHasColor
{
    public float Value { get; set; }
    public Vector3 Vector { get; set; }
    public Color Color { get; set; } = Color.White;
    public int Writes { get; private set; }

    /// <summary>
    /// The getter reads `Value` when the tween asks for it, so a test can still change the start
    /// during a delay. `Writes` counts what goes through this setter, not what a test assigns to
    /// `Value` directly.
    /// </summary>
    public ValueTween<float> TweenValue(TweenSystem tweens, float end, float duration) =>
        tweens.To(() => Value, v => { Value = v; Writes++; }, end, duration, this);

    public ValueTween<Vector3> TweenVector(TweenSystem tweens, Vector3 end, float duration) =>
        tweens.To(() => Vector, v => { Vector = v; Writes++; }, end, duration, this);
}
