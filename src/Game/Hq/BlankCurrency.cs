using System.Collections;
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Hq;

/// <summary>
/// One coin or crystal icon in flight: an arc from the player to a pad being paid, or a jump from a pick-up point into
/// the player. It is pooled: stopping it hides it and frees it for the next flight.
/// </summary>
public sealed class BlankCurrency : Component
{
    /// <summary>Seconds the blank spends on the arc before it drops onto the pad.</summary>
    public const float ArcTime = 0.5f;

    private float _maxDistanceDelta = 10f;

    /// <summary>World units per second at which a taken coin flies into the player.</summary>
    public float MaxDistanceDelta
    {
        get => _maxDistanceDelta;
        set => _maxDistanceDelta = value;
    }

    /// <summary>The blank is in flight.</summary>
    public bool IsPlayed { get; private set; }

    /// <summary>Flies over the midpoint from <paramref name="fromPosition"/>, then drops to the pad near <paramref name="worldPosition"/>.</summary>
    public void AnimateMoveFromToPosition(Vector3 fromPosition, Vector3 worldPosition)
    {
        Begin(fromPosition);
        var random = World.Random;
        Transform.LocalRotation = Quaternion.Euler(random.Range(-25, 25), random.Range(-180, 180), random.Range(-25, 25));
        StartRoutine(PlaySlerpMove(fromPosition, worldPosition));
    }

    /// <summary>Jumps up from <paramref name="takePosition"/>, then flies into <paramref name="targetTransform"/>.</summary>
    public void AnimateTakeAnim(Vector3 takePosition, Transform targetTransform)
    {
        Begin(takePosition);
        var random = World.Random;
        var spin = new Vector3(random.Range(-20f, 20f), random.Range(-90f, 90f), random.Range(-20f, 20f));
        var sequence = World.Tweens.Sequence(Transform).SetLink(GameObject, LinkBehaviour.KillOnDisable);
        sequence.Insert(0f, Transform.LocalMoveYTo(2.25f, 0.25f))
            .Insert(0f, Transform.LocalRotateTo(spin, 0.25f))
            .Insert(0f, Transform.ScaleTo(1.3f, 0.25f))
            .AppendInterval(0.2f)
            .Join(Transform.ScaleTo(0.7f, 0.15f));
        sequence.OnComplete(() => StartRoutine(MoveToTransform(targetTransform)));
    }

    private void Begin(Vector3 position)
    {
        IsPlayed = true;
        Transform.Position = position;
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);
    }

    private IEnumerator PlaySlerpMove(Vector3 from, Vector3 to)
    {
        var center = (from + to) / 2f - new Vector3(0f, 0.1f, 0f);
        var t = 0f;
        // The parameter is the elapsed time, so the blank leaves the arc half way, above the midpoint.
        while (t <= ArcTime)
        {
            Transform.Position = center + SlerpUnclamped(from - center, to - center, Math.Clamp(t, 0f, 1f));
            t += World.Clock.DeltaTime;
            yield return null;
        }
        Transform.MoveYTo(0.2f, 0.4f).SetLink(GameObject).OnComplete(Stop);
    }

    private IEnumerator MoveToTransform(Transform target)
    {
        while (true)
        {
            // A target gone with its level leaves nothing to fly to.
            if (!target.GameObject.IsAlive)
            {
                Stop();
                yield break;
            }
            var goal = target.Position + new Vector3(0f, 1f, 0f);
            if (Vector3.Distance(Transform.Position, goal) <= 0.25f)
            {
                Stop();
                yield break;
            }
            Transform.Position = Vector3.MoveTowards(Transform.Position, goal, _maxDistanceDelta * World.Clock.DeltaTime);
            yield return null;
        }
    }

    private void Stop()
    {
        IsPlayed = false;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Turns the direction of <paramref name="a"/> towards that of <paramref name="b"/> by <paramref name="t"/> of the angle
    /// between them, in their plane, while the length goes linearly from |a| to |b|. Opposite vectors turn over the top.
    /// </summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        var length = lengthA + (lengthB - lengthA) * t;
        if (lengthA < 1e-6f || lengthB < 1e-6f) return Vector3.Lerp(a, b, t);
        var from = a / lengthA;
        var to = b / lengthB;
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle < 1e-5f) return from * length;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Exactly opposite: the plane is not defined, so turn through the one that holds world up (or world right).
            var side = MathF.Abs(from.Y) < 0.99f ? Vector3.Up : Vector3.Right;
            axis = Vector3.Cross(from, side);
        }
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(from, rotation) * length;
    }
}
