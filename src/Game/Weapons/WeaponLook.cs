using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;

namespace Roomrise.Weapons;

/// <summary>
/// How a weapon looks in the hand, built from simple shapes: a grip and a head (blade, barrel, star, tube) of the
/// given sizes and colours. Sizes are in world units.
/// </summary>
public sealed record WeaponLook
{
    public enum Shape
    {
        /// <summary>Nothing in the hand: bare fists.</summary>
        None = 0,
        Blade = 1,
        Club = 2,
        Star = 3,
        Gun = 4,
        LongGun = 5,
        Tube = 6,
        Bow = 7,
    }

    public Shape Form { get; init; }

    /// <summary>Size of the head: width, height, length along the weapon's forward axis.</summary>
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 HeadSize { get; init; } = new(0.05f, 0.05f, 0.3f);

    /// <summary>Length of the grip along the forward axis, behind the head.</summary>
    public float GripLength { get; init; } = 0.12f;

    public Color HeadColor { get; init; } = Color.Gray;
    public Color GripColor { get; init; } = new(0.25f, 0.18f, 0.12f);
}
