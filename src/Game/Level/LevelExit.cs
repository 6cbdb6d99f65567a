using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Level;

/// <summary>A pair of doors that swing open and shut.</summary>
public sealed class LevelExit(Transform leftDoor, Transform rightDoor, float openDoorDuration = 1f) : Component
{
    /// <summary>How far each door turns open, in degrees about the vertical axis.</summary>
    public const float OpenAngle = 40f;

    private readonly float _openDoorDuration = openDoorDuration;
    private readonly Transform _leftDoor = leftDoor;
    private readonly Transform _rightDoor = rightDoor;

    public void Initialize() => OpenDoors();

    public void Execute() => CloseDoors();

    private void OpenDoors()
    {
        World.Tweens.Sequence(this)
            .Append(_leftDoor.LocalRotateTo(new Vector3(0f, OpenAngle, 0f), _openDoorDuration))
            .Join(_rightDoor.LocalRotateTo(new Vector3(0f, -OpenAngle, 0f), _openDoorDuration))
            .SetLink(GameObject);
    }

    /// <summary>Both doors swing shut together, then the frame springs from the slam and settles.</summary>
    private void CloseDoors()
    {
        var half = _openDoorDuration * 0.5f;
        World.Tweens.Sequence(this)
            .Append(_leftDoor.LocalRotateTo(Vector3.Zero, half))
            .Join(_rightDoor.LocalRotateTo(Vector3.Zero, half))
            .Append(Transform.PunchScale(new Vector3(0.1f, -0.05f, 0.1f), half, vibrato: 5, elasticity: 0.5f))
            .SetLink(GameObject);
    }
}
