/*
 * Builds a fighter's visible body from primitive shapes and keeps handles to the parts that other
 * code moves. Build creates a chain of ragdoll body, rig and pivots under the given root, hangs
 * the meshes on those pivots, and returns a FighterRig filled in one step. EnemyTemplate then
 * dresses the head and hands out the renderers and the ragdoll body, while FighterPoser turns the
 * leg, arm and torso pivots each frame. The pivots carry position and rotation only; size sits on
 * the leaf meshes, so a turned pivot never stretches what hangs below it.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// A fighter's primitive body, built once by its template: legs, torso, head with a hat, two arms, and the hand that
/// holds the weapon. Everything hangs under one ragdoll body that falls free at death; its rig space matches the
/// fighter's root while standing, so the weapons' authored hand poses apply as written.
/// </summary>
public sealed class FighterRig
{
    /// <summary>The colours and proportions of one kind of fighter.</summary>
    public sealed record Look(Color Shirt, Color Trousers, Color Skin, Color Hat, float Height = 1.7f, float Width = 1f);

    /// <summary>
    /// Only Build can make a rig, and it sets each property, so the null! defaults are never seen
    /// from outside.
    /// </summary>
    private FighterRig() { }

    public Transform Ragdoll { get; private init; } = null!;
    public Rigidbody RagdollBody { get; private init; } = null!;
    public Collider RagdollCollider { get; private init; } = null!;
    public Transform Rig { get; private init; } = null!;
    public Transform Hips { get; private init; } = null!;
    public Transform LegLeft { get; private init; } = null!;
    public Transform LegRight { get; private init; } = null!;
    public Transform Torso { get; private init; } = null!;
    public Transform Head { get; private init; } = null!;
    public Transform ArmLeft { get; private init; } = null!;
    public Transform ArmRight { get; private init; } = null!;
    public WeaponPlaceholder Hand { get; private init; } = null!;
    /// <summary>
    /// Already scaled by the look's height, like ArmLength, so neither needs scaling again by the
    /// look.
    /// </summary>
    public float HipHeight { get; private init; }
    public float ArmLength { get; private init; }
    /// <summary>
    /// The very list that Build filled, not a copy; EnemyTemplate copies it before it takes the
    /// cap's renderers out.
    /// </summary>
    public IReadOnlyList<MeshRenderer> Renderers { get; private init; } = [];

    /// <summary>Builds the body under <paramref name="root"/> in materials shared by every fighter of this look.</summary>
    public static FighterRig Build(GameObject root, Look look, Materials materials)
    {
        // Sizes below are written for a height of 1.7. A height of 2.04 gives s = 1.2 and a hip at
        // 1.02; width multiplies on top of that, so a width of 0.5 gives w = 0.6. The head uses s
        // alone and keeps its shape on a narrow or broad body.
        var s = look.Height / 1.7f;
        var w = look.Width * s;
        var hip = 0.85f * s;
        var renderers = new List<MeshRenderer>();

        var ragdoll = new GameObject("Ragdoll", root.Transform);
        ragdoll.Transform.LocalPosition = new Vector3(0f, hip, 0f);
        var body = ragdoll.AddComponent(new Rigidbody { IsKinematic = true, AngularDrag = 4f, Mass = 1f });
        // Asleep while the fighter stands, so the limbs never push their own body.
        var limbCollider = ragdoll.AddComponent(new BoxCollider { Size = new Vector3(0.5f * w, 1.6f * s, 0.35f * w), Center = new Vector3(0f, -0.05f * s, 0f) });
        // Centred 0.05 below the hip, the box spans 0 to 1.6 above the root at s = 1 (0.85 - 0.05
        // ± 0.8).
        limbCollider.Enabled = false;
        var rig = new GameObject("Rig", ragdoll.Transform).Transform;
        // Cancels the ragdoll's lift to hip height (0.85 - 0.85 = 0), so the offsets below count
        // from the fighter's feet.
        rig.LocalPosition = new Vector3(0f, -hip, 0f);

        var hips = Pivot("Hips", rig, new Vector3(0f, hip, 0f));
        var legLeft = Limb("LegLeft", hips, new Vector3(-0.11f * w, 0f, 0f), new Vector3(0.17f * w, hip, 0.19f * w), materials.Trousers, renderers);
        var legRight = Limb("LegRight", hips, new Vector3(0.11f * w, 0f, 0f), new Vector3(0.17f * w, hip, 0.19f * w), materials.Trousers, renderers);

        // A sibling of Hips, so leaning the torso leaves the legs alone. Both must start at the
        // same height, because FighterPoser sets the hips' height from the torso's rest height.
        var torso = Pivot("Torso", rig, new Vector3(0f, hip, 0f));
        Part("Chest", torso, new Vector3(0f, 0.29f * s, 0f), new Vector3(0.46f * w, 0.58f * s, 0.27f * w), PrimitiveShape.Box, materials.Shirt, renderers);
        Part("Belt", torso, new Vector3(0f, 0.02f * s, 0f), new Vector3(0.47f * w, 0.07f * s, 0.28f * w), PrimitiveShape.Box, materials.Trousers, renderers);
        var head = Pivot("Head", torso, new Vector3(0f, 0.6f * s, 0f));
        Part("Face", head, new Vector3(0f, 0.17f * s, 0f), new Vector3(0.32f * s), PrimitiveShape.Sphere, materials.Skin, renderers);
        // EnemyTemplate finds "Hat" and "Brim" under the head by name to hide them; under another
        // name the cap would still show beneath other headwear.
        Part("Hat", head, new Vector3(0f, 0.29f * s, -0.01f * s), new Vector3(0.34f * s, 0.1f * s, 0.34f * s), PrimitiveShape.Sphere, materials.Hat, renderers);
        Part("Brim", head, new Vector3(0f, 0.26f * s, 0.12f * s), new Vector3(0.28f * s, 0.03f * s, 0.16f * s), PrimitiveShape.Box, materials.Hat, renderers);

        var armLength = 0.52f * s;
        var armLeft = Limb("ArmLeft", torso, new Vector3(-0.3f * w, 0.53f * s, 0f), new Vector3(0.12f * w, armLength, 0.12f * w), materials.Shirt, renderers);
        var armRight = Limb("ArmRight", torso, new Vector3(0.3f * w, 0.53f * s, 0f), new Vector3(0.12f * w, armLength, 0.12f * w), materials.Shirt, renderers);
        Part("HandLeft", armLeft, new Vector3(0f, -armLength, 0f), new Vector3(0.13f * w), PrimitiveShape.Sphere, materials.Skin, renderers);
        Part("HandRight", armRight, new Vector3(0f, -armLength, 0f), new Vector3(0.13f * w), PrimitiveShape.Sphere, materials.Skin, renderers);

        // Hangs from the rig rather than the right arm: the weapon leads, and FighterPoser turns
        // the arm to reach it.
        var hand = new GameObject("WeaponPlaceholder", rig).AddComponent<WeaponPlaceholder>();
        return new FighterRig
        {
            Ragdoll = ragdoll.Transform,
            RagdollBody = body,
            RagdollCollider = limbCollider,
            Rig = rig,
            Hips = hips,
            LegLeft = legLeft,
            LegRight = legRight,
            Torso = torso,
            Head = head,
            ArmLeft = armLeft,
            ArmRight = armRight,
            Hand = hand,
            HipHeight = hip,
            ArmLength = armLength,
            Renderers = renderers,
        };
    }

    private static Transform Pivot(string name, Transform parent, Vector3 localPosition)
    {
        var pivot = new GameObject(name, parent).Transform;
        pivot.LocalPosition = localPosition;
        return pivot;
    }

    // A limb hangs down from its pivot (hip or shoulder): turning the pivot swings it.
    private static Transform Limb(string name, Transform parent, Vector3 pivot, Vector3 size, Material material, List<MeshRenderer> renderers)
    {
        var joint = Pivot(name, parent, pivot);
        // Lowered by half its length so its top meets the joint: a leg 0.85 long is centred at
        // -0.425 and ends at the floor.
        Part(name + "Mesh", joint, new Vector3(0f, -size.Y / 2f, 0f), size, PrimitiveShape.Box, material, renderers);
        return joint;
    }

    private static void Part(string name, Transform parent, Vector3 position, Vector3 size, PrimitiveShape shape, Material material, List<MeshRenderer> renderers)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        renderers.Add(part.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = material }));
    }

    /// <summary>The four materials of one look, shared by every body that wears it.</summary>
    public sealed class Materials(Look look, string name)
    {
        /// <summary>
        /// Made once per Materials object, not on each read, so bodies built from the same object
        /// share it and a colour changed here would show on all of them.
        /// </summary>
        public Material Shirt { get; } = new(look.Shirt, $"{name} shirt");
        public Material Trousers { get; } = new(look.Trousers, $"{name} trousers");
        public Material Skin { get; } = new(look.Skin, $"{name} skin");
        public Material Hat { get; } = new(look.Hat, $"{name} hat");
    }
}
