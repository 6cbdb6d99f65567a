/*
 * Creates a template's root inactive, lets the template fill it, and activates it only afterwards,
 * so the whole tree exists before it wakes.
 */
using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Injection;

/// <summary>Instantiating templates without injection (objects that need no collaborators: effects, markers, tests).</summary>
public static class Templates
{
    public static T Instantiate<T>(this World world, ITemplate<T> template, Transform? parent, Vector3 position, Quaternion rotation) where T : class
    {
        var (root, result) = Build(world, template, parent, position, rotation);
        root.SetActive(true);
        return result;
    }

    public static T Instantiate<T>(this World world, ITemplate<T> template, Vector3 position) where T : class =>
        world.Instantiate(template, null, position, Quaternion.Identity);

    /// <summary>
    /// Leaves activation to the caller, which can inject the tree first or destroy the root unused.
    /// </summary>
    internal static (GameObject Root, T Result) Build<T>(World world, ITemplate<T> template, Transform? parent, Vector3 position, Quaternion rotation) where T : class
    {
        var root = new GameObject(world, template.GetType().Name, active: false);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        // Placed after parenting because these are world values; with worldPositionStays false,
        // parenting later would reinterpret them as relative to the parent.
        root.Transform.SetPositionAndRotation(position, rotation);
        var result = template.Build(root);
        return (root, result);
    }
}
