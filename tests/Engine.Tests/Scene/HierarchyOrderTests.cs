/*
 * Checks that child lists and the world's root list keep their order while objects are
 * re-parented, moved to the end or destroyed. Each test builds a small tree, changes it and
 * compares the whole list, so a lost, doubled or misplaced entry shows. Destroyed objects leave
 * the lists during Tick, so the order is checked again after it.
 */
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

public sealed class HierarchyOrderTests
{
    [Fact]
    public void A_container_built_again_after_one_was_destroyed_empty_holds_only_its_own_children()
    {
        using var world = new World();
        var shelf = new GameObject(world, "shelf");
        shelf.Transform.EnsureChildCapacity(4);
        var box = new GameObject("box", shelf.Transform);
        // The box leaves first, so the shelf is destroyed with an empty list and the box outlives
        // it.
        box.Transform.SetParent(null);
        shelf.Destroy();
        world.Tick(0f);

        // The new shelf may reuse the emptied list of the old one; the old one must not see what the new one holds.
        var next = new GameObject(world, "next shelf");
        // Asks for less than the 4 places the old shelf reserved, so a list kept from it would be
        // large enough.
        next.Transform.EnsureChildCapacity(2);
        var jar = new GameObject("jar", next.Transform);
        var can = new GameObject("can", next.Transform);
        Assert.Empty(shelf.Transform.Children);
        Assert.Equal(0, shelf.Transform.ChildCount);
        Assert.Equal([jar.Transform, can.Transform], next.Transform.Children);
        Assert.Null(box.Transform.Parent);
    }

    [Fact]
    public void Re_parenting_and_destroying_keep_the_order_of_the_other_children_and_roots()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var other = new GameObject(world, "other");
        var children = Enumerable.Range(0, 5).Select(i => new GameObject($"child {i}", parent.Transform)).ToArray();
        var late = new GameObject(world, "late");

        // Children made under a parent never stay among the roots.
        Assert.Equal([parent, other, late], world.Roots);

        // Leaving and coming back puts child 1 last: 0, 2, 3, 4, 1. Once child 3 becomes a root,
        // 0, 2, 4, 1 remain and child 1 has index 3.
        children[1].Transform.SetParent(other.Transform);
        children[1].Transform.SetParent(parent.Transform);
        children[3].Transform.SetParent(null);
        Assert.Equal(["child 0", "child 2", "child 4", "child 1"], parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal([parent, other, late, children[3]], world.Roots);
        Assert.Equal(3, children[1].Transform.GetSiblingIndex());

        children[2].Destroy();
        // Has no children by now, since child 1 went back to its first parent, so only one child
        // disappears with these two calls.
        other.Destroy();
        world.Tick(0f);
        Assert.Equal(["child 0", "child 4", "child 1"], parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal([parent, late, children[3]], world.Roots);
    }

    [Fact]
    public void Moving_to_the_last_sibling_keeps_the_order_of_the_others()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var children = Enumerable.Range(0, 4).Select(i => new GameObject($"child {i}", parent.Transform)).ToArray();
        var first = new GameObject(world, "first root");
        var second = new GameObject(world, "second root");

        children[1].Transform.SetAsLastSibling();
        // The repeated call meets a child that is already last and must change nothing.
        children[1].Transform.SetAsLastSibling();
        // Roots follow the same rule without a parent: parent, first, second becomes parent,
        // second, first.
        first.Transform.SetAsLastSibling();

        Assert.Equal(["child 0", "child 2", "child 3", "child 1"], parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal([parent, second, first], world.Roots);
    }
}
