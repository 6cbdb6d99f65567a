using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Weapons;

/// <summary>
/// A decoration that keeps any object alive on screen: it turns the object by fixed Euler degrees every physics step
/// and, when asked, pulses its scale with a punch repeated forever.
/// </summary>
public sealed class TweenAnimator : Component
{
    public bool ScalePulse { get; init; }
    public float ScalePulseDuration { get; init; } = 1f;
    public Vector3 ScalePunch { get; init; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Degrees per physics step, in the object's own space.</summary>
    public Vector3 RotateEulers { get; init; }

    protected override void Awake()
    {
        if (!ScalePulse) return;
        Transform.PunchScale(ScalePunch, ScalePulseDuration, 3, 0.2f).SetLoops(-1, LoopType.Restart).SetLink(GameObject);
    }

    protected override void FixedUpdate()
    {
        if (RotateEulers != Vector3.Zero) Transform.LocalRotation *= Quaternion.Euler(RotateEulers);
    }

    /// <summary>Stops the pulse where it stands; the turning goes on.</summary>
    public void StopAnimate() => Transform.KillTweens();
}
