/*
 * Checks that setting a transform's position, rotation or scale raises the versions of it and its
 * child only when the value really changes. Each case does one write on the parent, then compares
 * versions and the child's world position with those taken before.
 */
using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

public sealed class TransformWriteTests
{
    public static TheoryData<string, bool> Writes => new()
    {
        { "same position", false },
        { "same rotation", false },
        { "same scale", false },
        { "negative zero over zero", true },
        { "moved position", true },
        { "turned rotation", true },
        { "grown scale", true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Only_a_write_that_changes_a_value_marks_the_transform_and_its_children_as_moved(string write, bool changes)
    {
        using var world = new World();
        var parent = new GameObject(world, "parent").Transform;
        parent.LocalPosition = new Vector3(0f, 1f, 2f);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        // Both versions share a name, so the tuple can only offer them as Item1 and Item2, while
        // Position keeps its name.
        var before = (parent.Version, child.Version, child.Position);

        switch (write)
        {
            case "same position": parent.LocalPosition = new Vector3(0f, 1f, 2f); break;
            case "same rotation": parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            // The scale was never set, so this case relies on one being the default.
            case "same scale": parent.LocalScale = Vector3.One; break;
            // -0f == 0f is true, so an ordinary comparison would skip this write; the case demands
            // that it counts as a change.
            case "negative zero over zero": parent.LocalPosition = new Vector3(-0f, 1f, 2f); break;
            case "moved position": parent.LocalPosition = new Vector3(3f, 1f, 2f); break;
            case "turned rotation": parent.LocalRotation = Quaternion.Identity; break;
            case "grown scale": parent.LocalScale = new Vector3(2f); break;
        }

        Assert.Equal(changes, parent.Version != before.Item1);
        Assert.Equal(changes, child.Version != before.Item2);
        // The child's world placement follows the parent's current values whether or not the write was skipped.
        var expected = Vector3.Transform(child.LocalPosition, parent.LocalToWorldMatrix);
        // Guards against a child left with an old placement after a real change.
        Assert.Equal(expected, child.Position);
        if (!changes) Assert.Equal(before.Position, child.Position);
    }
}
