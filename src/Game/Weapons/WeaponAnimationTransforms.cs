using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Framework;

namespace Roomrise.Weapons;

/// <summary>The pose of a weapon in the hand for one animation: local position and Euler angles in degrees.</summary>
public sealed record WeaponAnimationTransforms
{
    public WeaponBaseConfig.AnimationType AnimationType { get; init; }
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 LocalPosition { get; init; }
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 LocalRotation { get; init; }
}
