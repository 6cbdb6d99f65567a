/*
 * Works out once per component type, by reflection, which of the three frame methods it overrides,
 * and caches the answer for later components of that type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Roomrise.Engine.Scene;

/// <summary>Which per-frame methods a component type overrides, so the loop only visits components that do work.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class ComponentCallbacksExtensions
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    extension(ComponentCallbacks)
    {
        public static ComponentCallbacks Of(Type type) => Cache.GetOrAdd(type, Inspect);
    }

    private static ComponentCallbacks Inspect(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) result |= ComponentCallbacks.FixedUpdate;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        // The lookup yields the most derived parameterless method. It counts only if it traces
        // back to Component's virtual and is declared lower down, so an Update hidden with "new"
        // does not count, while one inherited from an intermediate base class does.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
