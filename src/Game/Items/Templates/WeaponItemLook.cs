using System.Numerics;
using Roomrise.Engine.Rendering;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>
/// The look of a weapon lying on the floor, made from the same grip and head as the weapon in the hand, laid along x
/// and shown larger so that it reads from the camera's height. Bare fists lie as a pair of fists.
/// </summary>
public static class WeaponItemLook
{
    /// <summary>How much larger than in the hand a weapon lies on the floor.</summary>
    public const float Enlargement = 1.6f;

    private const float GripThickness = 0.04f;

    public static IReadOnlyList<ItemPart> PartsOf(WeaponLook look)
    {
        if (look.Form == WeaponLook.Shape.None) return Fists(look);

        var head = look.HeadSize * Enlargement;
        var grip = look.GripLength * Enlargement;
        var thickness = GripThickness * Enlargement;
        var length = grip + head.Z;
        var start = -length / 2f;
        var parts = new List<ItemPart>(2);
        if (grip > 0f)
        {
            parts.Add(new ItemPart
            {
                Shape = PrimitiveShape.Box,
                Size = new Vector3(grip, thickness, thickness),
                Offset = new Vector3(start + grip / 2f, thickness / 2f, 0f),
                Color = look.GripColor,
            });
        }
        var headCentre = new Vector3(start + grip + head.Z / 2f, head.Y / 2f, 0f);
        if (look.Form is WeaponLook.Shape.Tube or WeaponLook.Shape.Club)
        {
            // A cylinder stands along y: turned about z it lies along x.
            parts.Add(new ItemPart { Shape = PrimitiveShape.Cylinder, Size = new Vector3(head.Y, head.Z, head.X), Rotation = new Vector3(0f, 0f, 90f), Offset = headCentre, Color = look.HeadColor });
        }
        else
        {
            parts.Add(new ItemPart { Shape = PrimitiveShape.Box, Size = new Vector3(head.Z, head.Y, head.X), Offset = headCentre, Color = look.HeadColor });
        }
        return parts;
    }

    /// <summary>The radius of the ball a weapon item is touched by: a third of its length, within comfortable bounds.</summary>
    public static float ColliderRadiusOf(WeaponLook look) => Math.Clamp((look.GripLength + look.HeadSize.Z) * Enlargement / 3f, 0.2f, 0.35f);

    private static ItemPart[] Fists(WeaponLook look)
    {
        const float size = 0.16f;
        return
        [
            new ItemPart { Shape = PrimitiveShape.Sphere, Size = new Vector3(size), Offset = new Vector3(-0.1f, size / 2f, 0f), Color = look.HeadColor },
            new ItemPart { Shape = PrimitiveShape.Sphere, Size = new Vector3(size), Offset = new Vector3(0.1f, size / 2f, 0.04f), Color = look.HeadColor },
        ];
    }
}
