using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Items;

/// <summary>A decoration that keeps punching its object's scale, over and over, for as long as the object lives.</summary>
public sealed class IdlePulse : Component
{
    public Vector3 Punch { get; init; } = new(0.12f);
    public float Duration { get; init; } = 0.9f;

    protected override void Awake() =>
        Transform.PunchScale(Punch, Duration, vibrato: 3, elasticity: 0.2f).SetLoops(-1).SetLink(GameObject);
}
