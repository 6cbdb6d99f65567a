/*
 * Checks where the effects built into items, chests, bombs and guns end up, and that a broken
 * mount is reported by its field. The placement tests load the item templates with a set of
 * mounts, instantiate them and read the local position and rotation of the effect's child object.
 * A mount's offset counts from a point that depends on the thing, such as the top of a bomb. The
 * remaining tests run the file's own check and its parser without any world.
 */
using System.Numerics;
using Roomrise.Content;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Fx;

/// <summary>The effects built into items, chests, bombs and guns, placed by the mounts of effects.json.</summary>
public sealed class EffectMountTests
{
    // A transform keeps its rotation normalised.
    private static readonly Quaternion PointingUp = Quaternion.Normalize(Quaternion.Euler(-90f, 0f, 0f));

    /// <summary>
    /// Walks one name per slash, so "Model/Fuse sparks" is a grandchild of the root. A missing step
    /// fails with the root's name and the whole path, which says more than a null reference would.
    /// </summary>
    private static Transform Child(GameObject root, string path)
    {
        var found = root.Transform;
        foreach (var name in path.Split('/'))
        {
            found = found.Find(name);
            Assert.True(found is not null, $"{root.Name} has no {path}");
        }
        return found;
    }

    [Fact]
    public void The_shipped_mounts_put_every_built_in_effect_where_it_belongs()
    {
        using var world = new World(seed: 1);
        var items = ItemContent.Load(ShippedContent.Root, ShippedContent.Weapons, ShippedContent.Effects.Mounts);

        var health = world.Instantiate<Item>(items.Template(Element.Type.Health01), Vector3.Zero).GameObject;
        // Read from the instance's own collider, so the expected height of the shine follows a
        // change of the item's size.
        var radius = health.GetComponent<Engine.Physics.SphereCollider>()!.Radius;
        Assert.Equal((new Vector3(0f, radius, 0f), PointingUp), Placement(Child(health, ItemTemplate.ShineName)));
        Assert.Equal((Vector3.Zero, PointingUp), Placement(Child(health, ItemTemplate.ShopGlowName)));

        var chest = world.Instantiate(items.Chest, Vector3.Zero).GameObject;
        // The chest's burst is expected at the full height of its collider, again measured and not
        // written down as a number.
        var lidTop = chest.GetComponent<Engine.Physics.BoxCollider>()!.Size.Y;
        Assert.Equal((new Vector3(0f, lidTop, 0f), PointingUp), Placement(Child(chest, "Open burst")));

        var bomb = world.Instantiate(items.Bomb, Vector3.Zero).GameObject;
        // The sparks sit 0.12 above the bomb's top, while the fire and smoke below are expected at
        // its middle, half a diameter up.
        Assert.Equal((new Vector3(0f, BombTemplate.Diameter + 0.12f, 0f), PointingUp), Placement(Child(bomb, "Model/Fuse sparks")));
        Assert.Equal((new Vector3(0f, BombTemplate.Diameter / 2f, 0f), Quaternion.Identity), Placement(Child(bomb, "Fire")));
        Assert.Equal((new Vector3(0f, BombTemplate.Diameter / 2f, 0f), Quaternion.Identity), Placement(Child(bomb, "Smoke")));

        var pistol = ShippedContent.Weapons.Weapons.First(w => w.WeaponItemType == Element.Type.ItemPistol01);
        var muzzle = new GameObject(world, "Muzzle").Transform;
        // Creating the factory is enough to hang the flash under the muzzle; no shot is needed.
        BulletFactories.Create(pistol, muzzle, ShippedContent.Effects.Mounts.MuzzleFlash);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), Placement(Child(muzzle.GameObject, "MuzzleFlash")));
    }

    [Fact]
    public void An_authored_mount_moves_and_turns_its_effect_from_the_point_its_thing_names()
    {
        using var world = new World(seed: 1);
        var mounts = ShippedContent.Effects.Mounts;
        // All three offsets differ and one is negative, so swapped axes or a lost sign would show.
        var fuse = new EffectMount { Offset = new Vector3(0.1f, 0.3f, -0.2f), Rotation = new Vector3(0f, 45f, 0f) };
        // The with expression makes a changed copy, leaving the shipped mounts that other tests
        // share as they are.
        var items = ItemContent.Load(ShippedContent.Root, ShippedContent.Weapons, mounts with { BombFuseSparks = fuse });

        var bomb = world.Instantiate(items.Bomb, Vector3.Zero).GameObject;

        // The height is the bomb's top plus the authored 0.3; x and z pass through unchanged.
        Assert.Equal((new Vector3(0.1f, BombTemplate.Diameter + 0.3f, -0.2f), Quaternion.Normalize(Quaternion.Euler(0f, 45f, 0f))), Placement(Child(bomb, "Model/Fuse sparks")));
        // The other effects keep their own mounts.
        Assert.Equal(new Vector3(0f, BombTemplate.Diameter / 2f, 0f), Child(bomb, "Fire").LocalPosition);
    }

    /// <summary>
    /// Each row holds a description, a change that breaks one mount, and the path of the field to
    /// be named. The breaks are an offset too far away, one that is not a number, and an infinite
    /// angle.
    /// </summary>
    public static TheoryData<string, Func<EffectMounts, EffectMounts>, string> BrokenMounts => new()
    {
        { "a blast far above its bomb", m => m with { BombBlast = new EffectMount { Offset = new Vector3(0f, 5f, 0f) } }, "Mounts.BombBlast.Offset" },
        { "a shine at no place", m => m with { ItemShine = new EffectMount { Offset = new Vector3(float.NaN, 0f, 0f) } }, "Mounts.ItemShine.Offset" },
        { "a flash turned by no angle", m => m with { MuzzleFlash = new EffectMount { Rotation = new Vector3(0f, float.PositiveInfinity, 0f) } }, "Mounts.MuzzleFlash.Rotation" },
    };

    [Theory]
    [MemberData(nameof(BrokenMounts))]
    public void A_broken_mount_is_reported_with_its_field(string _, Func<EffectMounts, EffectMounts> change, string field)
    {
        var file = ShippedContent.Effects with { Mounts = change(ShippedContent.Effects.Mounts) };
        // Single also demands that nothing else is reported, so the shipped effects themselves
        // must pass the check.
        var problem = Assert.Single(file.Check());
        Assert.Equal(field, problem.Field);
    }

    [Fact]
    public void An_effects_file_without_its_mounts_is_refused_naming_the_field()
    {
        // The effects list is present though empty, which leaves the missing mounts as the thing
        // to complain about.
        var error = Assert.Throws<ConfigException>(() => ConfigLoader.Parse<EffectsFile>("""{ "Effects": [] }""", EffectsFile.FileName));
        Assert.Contains("Mounts", error.Message);
    }

    /// <summary>
    /// The pairs are compared without any tolerance, so expected rotations must be normalised just
    /// as the transform does it.
    /// </summary>
    private static (Vector3, Quaternion) Placement(Transform transform) => (transform.LocalPosition, transform.LocalRotation);
}
