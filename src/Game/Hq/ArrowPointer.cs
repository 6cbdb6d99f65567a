using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>The tutorial's arrow: it floats beside the player on the side of its target and points at it.</summary>
public sealed class ArrowPointer : Component
{
    private float _pivotOffset = 1f;

    /// <summary>Distance of the arrow from the player, in world units.</summary>
    public float PivotOffset
    {
        get => _pivotOffset;
        set => _pivotOffset = value;
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    /// <summary>
    /// Puts the arrow <see cref="PivotOffset"/> from the player towards the target, raised by <paramref name="offsetY"/>,
    /// and turns it to look along the way. With the target on the player the arrow sits on the player, unturned.
    /// </summary>
    public void SetPosition(Vector3 playerPosition, Vector3 targetPosition, float offsetY)
    {
        var d = targetPosition - playerPosition;
        var dir = d.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        var position = playerPosition + dir * _pivotOffset + new Vector3(0f, offsetY, 0f);
        Transform.SetPositionAndRotation(position, Quaternion.LookRotation(dir, Vector3.Up));
    }
}
