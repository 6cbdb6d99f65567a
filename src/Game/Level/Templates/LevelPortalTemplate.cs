/*
 * Assembles a portal object from a looks config: the root carries the element, the trigger and the
 * portal logic, while the frame pieces and effects hang below it as children. Build creates the
 * effects first, because the PortalView takes them in its constructor and the LevelPortal in turn
 * takes that view. One material is shared by the three frame pieces, and the effects differ only
 * in the look they are given.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// A level portal: a frame, a trigger the player walks into, and one looping effect per portal family plus the closed
/// effect, all stopped until the portal is given its family.
/// </summary>
public sealed class LevelPortalTemplate(PortalLooksConfig looks, int phrazeVariant) : ITemplate<Element>
{
    /// <summary>The information phrase of a level portal: why it may be closed (enemies still pursue the player).</summary>
    public const int PursuedEnemiesPhraze = 2;

    /// <summary>
    /// X is the distance between the post centres, not the clear opening: with posts 0.2 wide the
    /// gap is 1.6 - 0.2 = 1.4 and the outer width 1.8.
    /// </summary>
    private static readonly Vector3 FrameSize = new(1.6f, 2f, 0.3f);

    private readonly PortalLooksConfig _looks = looks;
    private readonly int _phrazeVariant = phrazeVariant;

    public LevelPortalTemplate(PortalLooksConfig looks) : this(looks, PursuedEnemiesPhraze) { }

    public Element Build(GameObject root)
    {
        var element = root.AddComponent(new Element { type = Element.Type.LevelPortal });
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        // Narrower than the 1.4 gap, so 0.1 stays free beside each post, and deeper than the 0.3
        // frame, so it reaches 0.15 out on both faces.
        trigger.Size = new Vector3(1.2f, 2f, 0.6f);
        BuildFrame(root);

        // The array keeps the config's order, so an effect's index is its look's index in Open;
        // reordering either one would show the wrong look.
        var open = new ParticleEffect[_looks.Open.Count];
        for (var i = 0; i < open.Length; i++) open[i] = Effect(root, $"Open look {i}", _looks.Open[i]);
        var closed = Effect(root, "Closed look", _looks.Closed);
        var view = root.AddComponent(new PortalView(open, closed));
        root.AddComponent(new LevelPortal(view, _phrazeVariant));
        return element;
    }

    private void BuildFrame(GameObject root)
    {
        var material = new Material(_looks.FrameColor, "Portal frame");
        var halfWidth = FrameSize.X / 2f;
        Piece(root, "Left post", new Vector3(-halfWidth, FrameSize.Y / 2f, 0f), new Vector3(0.2f, FrameSize.Y, FrameSize.Z), material);
        Piece(root, "Right post", new Vector3(halfWidth, FrameSize.Y / 2f, 0f), new Vector3(0.2f, FrameSize.Y, FrameSize.Z), material);
        // The extra 0.2 carries the lintel to the outer edges of both posts.
        Piece(root, "Lintel", new Vector3(0f, FrameSize.Y, 0f), new Vector3(FrameSize.X + 0.2f, 0.2f, FrameSize.Z), material);
    }

    private static void Piece(GameObject root, string name, Vector3 position, Vector3 scale, Material material)
    {
        var piece = new GameObject(name, root.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        piece.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = material });
    }

    private static ParticleEffect Effect(GameObject root, string name, PortalLooksConfig.PortalEffectLook look)
    {
        var holder = new GameObject(name, root.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // Particles rise through the frame: the cone points up.
        holder.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        // Each look value is the upper end of its range: a Lifetime of 1 gives 0.7 to 1, a Speed
        // of 0.6 gives 0.3 to 0.6. With no burst, particles come from RatePerSecond alone.
        return holder.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Looping = true,
            Duration = 1f,
            BurstCount = 0,
            RatePerSecond = look.RatePerSecond,
            Lifetime = new FloatRange(look.Lifetime * 0.7f, look.Lifetime),
            Speed = new FloatRange(look.Speed * 0.5f, look.Speed),
            Size = new FloatRange(look.Size * 0.6f, look.Size),
            Shape = ParticleShape.Cone,
            SpreadAngle = 15f,
            EmitRadius = 0.6f,
            StartColor = look.StartColor,
            EndColor = look.EndColor,
            Blend = look.Additive ? ParticleBlend.Additive : ParticleBlend.Alpha,
        });
    }
}
