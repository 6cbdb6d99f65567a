/*
 * Builds a practice target out of primitive meshes and makes it rock when it is hit. Build puts
 * the collider, health, animator and behaviour on the root, and hangs the parts that move under a
 * separate Body transform. When the dummy's health changes, PracticeDummy sets the TakeDamage
 * trigger, which moves the shared Controller into its hit state. PracticeDummyWobble reads that
 * state in LateUpdate and turns it into a rotation of Body, so the clip serves as a timer and the
 * motion itself is computed in code.
 */
using System.Numerics;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// The practice dummy of the headquarters: a straw-coloured figure on a post, on the enemy layer so the player's scan
/// finds it, with its health on the same object as its collider and an animator whose "TakeDamage" trigger makes it
/// rock back on its post.
/// </summary>
public sealed class PracticeDummyTemplate(float maxHealth = 100f) : ITemplate<PracticeDummy>
{
    /// <summary>
    /// Names both the animator state and its clip, and the wobble looks the state up by it, so all
    /// three must keep using this constant.
    /// </summary>
    public const string HitState = "Hit";
    public const float HitSeconds = 0.45f;

    /// <summary>Idle, and a short jolt that any hit starts over.</summary>
    public static AnimatorController Controller { get; } = new(
        [(PracticeDummy.TakeDamage, AnimatorParameterType.Trigger)],
        [
            new AnimatorLayerDefinition("Base",
                [new AnimatorState("Idle", new AnimationClip("Idle", 1f, true)), new AnimatorState(HitState, new AnimationClip(HitState, HitSeconds, false))],
                [
                    new AnimatorTransition(null, HitState, [new AnimatorCondition(PracticeDummy.TakeDamage, AnimatorConditionMode.If)], FadeDuration: 0f),
                    new AnimatorTransition(HitState, "Idle", [], HasExitTime: true, FadeDuration: 0f),
                ],
                DefaultWeight: 1f),
        ]);

    /// <summary>
    /// Static, so all dummies share these four materials: changing one at run time recolours every
    /// dummy.
    /// </summary>
    private static readonly Material Straw = new(Color.FromBytes(214, 180, 104), "Dummy straw");
    private static readonly Material Sack = new(Color.FromBytes(190, 150, 95), "Dummy sack");
    private static readonly Material Wood = new(Color.FromBytes(110, 75, 45), "Dummy post");
    private static readonly Material Paint = new(Color.FromBytes(200, 40, 40), "Dummy target");

    public PracticeDummy Build(GameObject root)
    {
        root.Name = "PracticeDummy";
        root.Layer = Constants.Layers.Enemy;
        root.AddComponent(new CapsuleCollider { Radius = 0.32f, Height = 1.7f, Center = new Vector3(0f, 0.85f, 0f) });
        root.AddComponent<Health>();
        var animator = root.AddComponent(new Animator { Controller = Controller });

        Part(root.Transform, "Base", new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.04f, 0.6f), PrimitiveShape.Cylinder, Wood);
        // Pivot at the root's origin: tilting it swings post, torso, arms and head together from
        // ground level, while the base and the root's capsule stay still.
        var body = new GameObject("Body", root.Transform).Transform;
        Part(body, "Post", new Vector3(0f, 0.45f, 0f), new Vector3(0.08f, 0.45f, 0.08f), PrimitiveShape.Cylinder, Wood);
        Part(body, "Torso", new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.62f, 0.3f), PrimitiveShape.Box, Sack);
        Part(body, "Arms", new Vector3(0f, 1.3f, 0f), new Vector3(0.95f, 0.1f, 0.12f), PrimitiveShape.Box, Straw);
        Part(body, "Head", new Vector3(0f, 1.58f, 0f), new Vector3(0.3f), PrimitiveShape.Sphere, Straw);
        // The torso is 0.3 deep, so its front lies at z = 0.15; the disc, turned 90 degrees to
        // face forward, sits just proud of it at 0.155.
        Part(body, "Target", new Vector3(0f, 1.12f, 0.155f), new Vector3(0.2f, 0.01f, 0.2f), PrimitiveShape.Cylinder, Paint, new Vector3(90f, 0f, 0f));

        root.AddComponent(new PracticeDummyWobble { Body = body, Animator = animator });
        // Added after Health and Animator, because PracticeDummy's Awake throws when either is
        // missing from this object.
        return root.AddComponent(new PracticeDummy { MaxHealth = maxHealth });
    }

    /// <summary>
    /// Adds a renderer but no collider, so the root's capsule alone gives the dummy its physical
    /// shape.
    /// </summary>
    private static void Part(Transform parent, string name, Vector3 position, Vector3 size, PrimitiveShape shape, Material material, Vector3 euler = default)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Quaternion.Euler(euler);
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = material });
    }
}

/// <summary>Rocks the dummy's body back on its post while its hit clip plays, and settles it again.</summary>
public sealed class PracticeDummyWobble : Component
{
    public required Transform Body { get; init; }
    public required Animator Animator { get; init; }

    protected override void LateUpdate()
    {
        var state = Animator.GetCurrentState(0);
        // Three half-swings that fade out: phase 1/6 gives 1 × 5/6 × 18 = 15 degrees, phase 1/2
        // gives −9 and phase 5/6 gives 3, reaching zero at phase 1, so the return to Idle does not
        // snap.
        var tilt = state.IsName(PracticeDummyTemplate.HitState) ? MathF.Sin(state.Phase * MathF.PI * 3f) * (1f - state.Phase) * 18f : 0f;
        // Sets the whole rotation afresh rather than adding to it, so no tilt builds up when hits
        // interrupt each other.
        Body.LocalRotation = Quaternion.Euler(-tilt, 0f, 0f);
    }
}
