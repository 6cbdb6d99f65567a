using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Tweens of a <see cref="Transform"/>, played by its world's tween system, with the transform as their target
/// (so <see cref="KillTweens"/> stops them). None is linked to the object unless <c>SetLink</c> says so.
/// </summary>
public static class TransformTweens
{
    public static TweenSystem Tweens(this Transform transform) => transform.GameObject.World.Tweens;

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => transform.Tweens().KillTweensOf(transform, complete);

    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 position, float duration) =>
        transform.Tweens().To(() => transform.Position, v => transform.Position = v, position, duration, transform);

    public static ValueTween<float> MoveXTo(this Transform transform, float x, float duration) =>
        transform.Tweens().To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration, transform);

    public static ValueTween<float> MoveYTo(this Transform transform, float y, float duration) =>
        transform.Tweens().To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration, transform);

    public static ValueTween<float> MoveZTo(this Transform transform, float z, float duration) =>
        transform.Tweens().To(() => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, z, duration, transform);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        transform.Tweens().To(() => transform.LocalPosition, v => transform.LocalPosition = v, localPosition, duration, transform);

    public static ValueTween<float> LocalMoveXTo(this Transform transform, float x, float duration) =>
        transform.Tweens().To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration, transform);

    public static ValueTween<float> LocalMoveYTo(this Transform transform, float y, float duration) =>
        transform.Tweens().To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration, transform);

    public static ValueTween<float> LocalMoveZTo(this Transform transform, float z, float duration) =>
        transform.Tweens().To(() => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, z, duration, transform);

    /// <summary>Tweens the local scale.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        transform.Tweens().To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration, transform);

    /// <summary>Tweens the local scale to <paramref name="scale"/> on all three axes.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    public static ValueTween<float> ScaleXTo(this Transform transform, float x, float duration) =>
        transform.Tweens().To(() => transform.LocalScale.X, v => transform.LocalScale = transform.LocalScale with { X = v }, x, duration, transform);

    public static ValueTween<float> ScaleYTo(this Transform transform, float y, float duration) =>
        transform.Tweens().To(() => transform.LocalScale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v }, y, duration, transform);

    public static ValueTween<float> ScaleZTo(this Transform transform, float z, float duration) =>
        transform.Tweens().To(() => transform.LocalScale.Z, v => transform.LocalScale = transform.LocalScale with { Z = v }, z, duration, transform);

    /// <summary>Turns the world rotation to <paramref name="rotation"/> the shortest way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        transform.Tweens().To(() => transform.Rotation, v => transform.Rotation = v, rotation, duration, transform);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> the shortest way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(Quaternion.Euler(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="localRotation"/> the shortest way.</summary>
    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Quaternion localRotation, float duration) =>
        transform.Tweens().To(() => transform.LocalRotation, v => transform.LocalRotation = v, localRotation, duration, transform);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> the shortest way.</summary>
    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.LocalRotateTo(Quaternion.Euler(eulerDegrees), duration);

    /// <summary>Punches the local scale; see <see cref="PunchTween"/>.</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Tweens().Punch(() => transform.LocalScale, v => transform.LocalScale = v, amplitude, duration, vibrato, elasticity, transform);

    /// <summary>Punches the local position; see <see cref="PunchTween"/>.</summary>
    public static PunchTween PunchPosition(this Transform transform, Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Tweens().Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, amplitude, duration, vibrato, elasticity, transform);

    /// <summary>Punches the local rotation by Euler degrees; see <see cref="PunchTween"/>.</summary>
    public static PunchTween PunchRotation(this Transform transform, Vector3 degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Tweens().Punch(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration, vibrato, elasticity, transform);
}
