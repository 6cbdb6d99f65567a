using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;

namespace Roomrise.Fx;

/// <summary>
/// Where an effect that belongs to a thing sits on it: shifted by <see cref="Offset"/> from the point the thing names
/// (its top, its middle or its origin) and turned by <see cref="Rotation"/>, Euler degrees (−90 about x points a cone up).
/// </summary>
public sealed record EffectMount
{
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Offset { get; init; }

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Rotation { get; init; }

    /// <summary>A new child of <paramref name="parent"/> named <paramref name="name"/>, placed <paramref name="anchorHeight"/> above the parent's origin and then by this mount.</summary>
    public GameObject Attach(Transform parent, string name, float anchorHeight = 0f)
    {
        var holder = new GameObject(name, parent);
        holder.Transform.LocalPosition = new Vector3(0f, anchorHeight, 0f) + Offset;
        holder.Transform.LocalRotation = Quaternion.Euler(Rotation);
        return holder;
    }
}

/// <summary>The mounts of the effects built into the game's things, as effects.json authors them.</summary>
public sealed record EffectMounts
{
    /// <summary>The sparkle of an item lying in a level, from the middle of its trigger ball.</summary>
    public required EffectMount ItemShine { get; init; }

    /// <summary>The glow of an item on a market table, from the item's origin.</summary>
    public required EffectMount ItemShopGlow { get; init; }

    /// <summary>The sparks a chest opens with, from the top of its lid.</summary>
    public required EffectMount ChestBurst { get; init; }

    /// <summary>The sparks of a lit fuse, from the top of the bomb's shell.</summary>
    public required EffectMount BombFuseSparks { get; init; }

    /// <summary>The fire and smoke of a blast, from the middle of the bomb.</summary>
    public required EffectMount BombBlast { get; init; }

    /// <summary>The flash at a gun's muzzle, from the muzzle.</summary>
    public required EffectMount MuzzleFlash { get; init; }
}
