/*
 * Checks how materials are shared, copied and versioned, and how renderers enter and leave the
 * world's rendering registry. NewRenderer gives each test a MeshRenderer with a chosen material,
 * at the root of the world or below a parent. The registry keeps static and dynamic renderers in
 * separate sets, and the tests compare those sets after changing the enabled flag, the active
 * state of an object or its parent, or IsStatic.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Rendering;

public sealed class MaterialAndRendererTests
{
    private static readonly Color Stone = new(0.5f, 0.5f, 0.55f);

    [Fact]
    public void Copying_a_shared_material_lets_one_renderer_recolour_alone()
    {
        using var world = new World();
        var shared = new Material(Stone, "Floor");
        var a = NewRenderer(world, "a", shared);
        var b = NewRenderer(world, "b", shared);

        // CopyMaterial swaps the renderer's shared material for a private copy. Later calls return
        // that same copy, so calling it repeatedly does not pile up materials.
        var own = a.CopyMaterial();
        own.Color = Color.Red;
        own.SetColor(Material.ShadowColorProperty, Color.Black);

        Assert.True(a.OwnsMaterial);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(own, a.CopyMaterial());
        Assert.Equal(Stone, b.SharedMaterial.Color);
        Assert.Equal(Stone, shared.Color);
        Assert.False(shared.HasShadowColor);
        Assert.Equal(Color.Black, own.GetColor(Material.ShadowColorProperty));

        // Assigning a material gives up the private copy, so the next CopyMaterial has to make a
        // new one.
        a.SharedMaterial = shared;
        Assert.False(a.OwnsMaterial);
        Assert.NotSame(own, a.CopyMaterial());
    }

    [Fact]
    public void Shadow_colour_follows_the_main_colour_until_set_and_changes_bump_the_version()
    {
        var material = new Material(new Color(1f, 0.5f, 0f));
        // Until it is set, the shadow colour is the main colour times the factor, with alpha left
        // at 1. For (1, 0.5, 0) that is the factor, half the factor, and 0.
        Assert.Equal(new Color(Material.DefaultShadowFactor, 0.5f * Material.DefaultShadowFactor, 0f), material.ShadowColor);

        var version = material.Version;
        // Writing the value it already has must not raise Version, or code that watches Version
        // would redo work for nothing.
        material.Color = material.Color;
        Assert.Equal(version, material.Version);
        material.SetColor(Material.ColorProperty, Color.Blue);
        Assert.True(material.Version > version);
        Assert.Equal((Color.Blue * Material.DefaultShadowFactor) with { A = 1f }, material.ShadowColor);

        // Once set by hand, the shadow colour no longer follows changes of the main colour.
        material.ShadowColor = Color.Green;
        material.Color = Color.Red;
        Assert.Equal(Color.Green, material.ShadowColor);
        Assert.False(material.IsTransparent);
        material.Color = Color.Red.WithAlpha(0.5f);
        Assert.True(material.IsTransparent);
    }

    [Fact]
    public void An_unknown_colour_property_is_refused_with_the_material_named()
    {
        var material = new Material(Stone, "Wall");
        // Only known property names are accepted. A misspelt name therefore fails at the call
        // instead of leaving the colour silently unchanged.
        var error = Assert.Throws<ArgumentException>(() => material.SetColor("_Emission", Color.White));
        Assert.Contains("'Wall'", error.Message);
        Assert.Contains("_Emission", error.Message);
    }

    [Fact]
    public void Renderers_are_registered_only_while_enabled_and_active_in_the_hierarchy()
    {
        using var world = new World();
        var room = new GameObject(world, "room");
        var floor = NewRenderer(world, "floor", new Material(Stone), room.Transform);
        // The renderer is already registered as dynamic when this is set, so it has to move to the
        // static set. That leaves crate and lamp as the two dynamic ones.
        floor.IsStatic = true;
        var crate = NewRenderer(world, "crate", new Material(Stone), room.Transform);
        var lamp = NewRenderer(world, "lamp", new Material(Stone));
        var registry = world.Rendering;

        Assert.True(registry.StaticRenderers.Contains(floor));
        Assert.Equal(2, registry.DynamicRenderers.Count);

        // Deactivating the parent takes out both children though neither was switched off itself;
        // lamp stands outside the room and stays.
        room.SetActive(false);
        Assert.Equal(0, registry.StaticRenderers.Count);
        Assert.Equal([lamp], registry.DynamicRenderers.AsSpan().ToArray());

        room.SetActive(true);
        // Disabling the component alone removes crate, while floor in the same room keeps its
        // place.
        crate.Enabled = false;
        Assert.Equal([lamp], registry.DynamicRenderers.AsSpan().ToArray());
        Assert.True(registry.StaticRenderers.Contains(floor));

        floor.IsStatic = false;
        Assert.Equal(0, registry.StaticRenderers.Count);
        Assert.True(registry.DynamicRenderers.Contains(floor));

        lamp.GameObject.Destroy();
        // The set is read after a tick, by which time the destroyed lamp has left it. Since crate
        // is still disabled, floor, now dynamic, is the only member.
        world.Tick(0.01f);
        Assert.Equal([floor], registry.DynamicRenderers.AsSpan().ToArray());
    }

    [Fact]
    public void Removing_from_the_middle_of_a_set_keeps_every_other_member_findable()
    {
        using var world = new World();
        var renderers = Enumerable.Range(0, 5).Select(i => NewRenderer(world, $"r{i}", new Material(Stone))).ToArray();
        // Taking out index 1, then index 0, and putting 1 back disturbs the set's order in several
        // ways. Lookup must still find the four enabled renderers, and the distinct count shows
        // that none is listed twice.
        renderers[1].Enabled = false;
        renderers[0].Enabled = false;
        renderers[1].Enabled = true;

        var set = world.Rendering.DynamicRenderers;
        Assert.Equal(4, set.Count);
        Assert.False(set.Contains(renderers[0]));
        foreach (var r in renderers.Skip(1)) Assert.True(set.Contains(r));
        Assert.Equal(set.Count, set.AsSpan().ToArray().Distinct().Count());
    }

    [Fact]
    public void Shape_picks_the_shared_primitive_and_a_custom_mesh_has_none()
    {
        using var world = new World();
        var renderer = NewRenderer(world, "body", new Material(Stone));
        var version = renderer.Version;
        renderer.Shape = PrimitiveShape.Capsule;
        Assert.Same(PrimitiveMeshes.Capsule, renderer.Mesh);
        Assert.True(renderer.Version > version);

        // This capsule has its own dimensions and is not one of the shared primitives, so no shape
        // can be reported for it.
        renderer.Mesh = PrimitiveMeshes.CreateCapsule(0.3f, 1.5f);
        Assert.Null(renderer.Shape);
    }

    private static MeshRenderer NewRenderer(World world, string name, Material material, Transform? parent = null)
    {
        // The constructor that takes a parent needs no world argument; the object joins its
        // parent's hierarchy.
        var go = parent is null ? new GameObject(world, name) : new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
