/*
 * Pins down when OnDestroying runs during a destruction and for which object. Log and Keeper
 * append to one shared list, so the order of calls across objects can be compared directly.
 * Destroy only requests the removal; the Tick after it carries it out, so the assertions come
 * after the Tick.
 */
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

public sealed class DestroyingHandlerTests
{
    private sealed class Log(List<string> calls) : Component
    {
        protected override void OnDisable() => calls.Add(GameObject.Name + " OnDisable");
        protected override void OnDestroy() => calls.Add(GameObject.Name + " OnDestroy");
    }

    /// <summary>Takes its object's first child out, to a shelf, when the object is destroyed.</summary>
    private sealed class Keeper(Transform shelf, List<string> calls) : Component, IDestroyingHandler
    {
        /// <summary>
        /// Child 0 is the one created first, so in the first test "kept" moves to the shelf and
        /// "gone" stays to be destroyed.
        /// </summary>
        public void OnDestroying()
        {
            calls.Add("OnDestroying");
            Transform.GetChild(0).SetParent(shelf, worldPositionStays: false);
        }
    }

    [Fact]
    public void The_destroyed_object_is_told_after_its_tree_is_disabled_and_keeps_what_it_takes_out()
    {
        using var world = new World();
        // Being inactive, the shelf keeps the rescued object disabled, so no OnEnable follows its
        // move.
        var shelf = new GameObject(world, "shelf", active: false);
        var root = new GameObject(world, "root");
        var kept = new GameObject("kept", root.Transform);
        var gone = new GameObject("gone", root.Transform);
        var calls = new List<string>();
        kept.AddComponent(new Log(calls));
        gone.AddComponent(new Log(calls));
        root.AddComponent(new Keeper(shelf.Transform, calls));

        root.Destroy();
        world.Tick(0f);

        // "kept" is disabled with the tree but has no OnDestroy entry, because it left before the
        // children were destroyed.
        Assert.Equal(["kept OnDisable", "gone OnDisable", "OnDestroying", "gone OnDestroy"], calls);
        Assert.True(kept.IsAlive);
        Assert.False(kept.ActiveInHierarchy);
        Assert.Same(shelf.Transform, kept.Transform.Parent);
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void Only_the_object_asked_to_be_destroyed_is_told()
    {
        using var world = new World();
        var shelf = new GameObject(world, "shelf", active: false);
        var parent = new GameObject(world, "parent");
        var child = new GameObject("child", parent.Transform);
        // Gives the Keeper a child to move, so a wrong call would show on the shelf as well as in
        // the list.
        new GameObject("grandchild", child.Transform);
        var calls = new List<string>();
        child.AddComponent(new Keeper(shelf.Transform, calls));

        parent.Destroy();
        world.Tick(0f);

        Assert.Empty(calls);
        Assert.Empty(shelf.Transform.Children);
    }
}
