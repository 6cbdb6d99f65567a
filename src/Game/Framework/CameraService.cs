using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Framework;

/// <summary>
/// The camera rig: every frame after movement it sits at the followed player's position plus the current offset,
/// turned to the current angles. The headquarters and the levels have their own framing.
/// </summary>
public sealed class CameraService : Component
{
    private Vector3 _levelOffset = new(0f, 12f, -7f);
    private Vector3 _levelRotation = new(60f, 0f, 0f);
    private Vector3 _officeOffset = new(0f, 8f, -5f);
    private Vector3 _officeRotation = new(70f, 0f, 0f);
    private Vector3 _currentOffset = new(0f, 8f, -5f);
    private Vector3 _currentEuler = new(70f, 0f, 0f);
    private Transform? _playerTransform;
    private CameraConstantWidth? _fit;

    public Vector3 CurrentOffset => _currentOffset;
    public Vector3 CurrentEuler => _currentEuler;

    /// <summary>Follows <paramref name="player"/>, and keeps it readable through whatever stands before the camera.</summary>
    public void SetTargetTransform(Transform player)
    {
        _playerTransform = player;
        World.Rendering.Settings.KeepVisible = player;
    }

    public void ApplyOfficeOffsets()
    {
        MoveTo(_officeOffset, _officeRotation);
        EaseHold(1f);
    }

    public void ApplyLevelingOffsets()
    {
        MoveTo(_levelOffset, _levelRotation);
        EaseHold(0f);
    }

    /// <summary>
    /// The headquarters framing widens the view, whatever the window's shape, until every one of
    /// <paramref name="pieces"/> (what the hall holds) is seen whole with the player at <paramref name="around"/>;
    /// the angle, the offset and the follow stay as they are.
    /// </summary>
    public void FrameOffice(IReadOnlyList<Bounds> pieces, Vector3 around)
    {
        if (Fit is not { } fit || pieces.Count == 0) return;
        var (min, max) = (pieces[0].Min, pieces[0].Max);
        foreach (var piece in pieces) (min, max) = (Vector3.Min(min, piece.Min), Vector3.Max(max, piece.Max));
        fit.KeepInView = new FramedBox(min, max, around + _officeOffset, Quaternion.Euler(_officeRotation), EdgeShareY: OfficeEdgeShareY) { Pieces = pieces, EdgeShareTop = OfficeEdgeShareTop };
    }

    // The hall's labels stand over their pads, inside what is held; a slimmer margin than the default keeps the view tighter.
    private const float OfficeEdgeShareY = 0.1f;

    // Nothing is written over the far wall's portals (their names stand at their feet): the top edge needs less.
    private const float OfficeEdgeShareTop = 0.03f;

    private CameraConstantWidth? Fit => _fit ??= GetComponentInChildren<CameraConstantWidth>();

    // The widening comes and goes with the framing, over the same time.
    private void EaseHold(float weight)
    {
        if (Fit is not { } fit) return;
        World.Tweens.To(() => fit.KeepInViewWeight, v => fit.KeepInViewWeight = v, weight, TransitionDuration, this);
    }

    protected override void LateUpdate()
    {
        if (_playerTransform is null || !_playerTransform.GameObject.IsAlive) return;
        var rotation = Quaternion.Euler(_currentEuler);
        Fit?.KeepFitted();
        var shift = Fit?.ViewShift ?? Vector2.Zero;
        Transform.Position = _playerTransform.Position + _currentOffset + Vector3.Transform(new Vector3(shift, 0f), rotation);
        Transform.Rotation = rotation;
    }

    /// <summary>Seconds a change of framing takes.</summary>
    public float TransitionDuration { get; set; } = 1f;

    // A running framing tween is not stopped: the one started last ends last, so the camera settles on the latest framing.
    private void MoveTo(Vector3 offset, Vector3 euler)
    {
        World.Tweens.To(() => _currentOffset, v => _currentOffset = v, offset, TransitionDuration, this);
        World.Tweens.To(() => _currentEuler, v => _currentEuler = v, euler, TransitionDuration, this);
    }
}
