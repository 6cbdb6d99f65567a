using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// The components that hear a collider's physics messages: those on its object and, when its body sits on another
/// object, those on the body's object. Found once and looked for again only when either object's component list
/// or the collider's body changes.
/// </summary>
internal sealed class PhysicsHandlers
{
    private Component[] _components = [];
    private int _count;
    private GameObject? _owner;
    private int _ownerComponentCount;
    private GameObject? _bodyOwner;
    private int _bodyComponentCount;

    public ReadOnlySpan<Component> Of(Collider collider)
    {
        var owner = collider.GameObject;
        var bodyOwner = collider.AttachedRigidbody?.GameObject;
        if (bodyOwner == owner) bodyOwner = null;
        if (owner != _owner || owner.Components.Count != _ownerComponentCount
            || bodyOwner != _bodyOwner || (bodyOwner?.Components.Count ?? 0) != _bodyComponentCount)
        {
            Rebuild(owner, bodyOwner);
        }
        return _components.AsSpan(0, _count);
    }

    private void Rebuild(GameObject owner, GameObject? bodyOwner)
    {
        _owner = owner;
        _ownerComponentCount = owner.Components.Count;
        _bodyOwner = bodyOwner;
        _bodyComponentCount = bodyOwner?.Components.Count ?? 0;
        var needed = CountHandlers(owner) + (bodyOwner is null ? 0 : CountHandlers(bodyOwner));
        if (needed > _components.Length) _components = new Component[needed];
        _count = 0;
        Collect(owner);
        if (bodyOwner is not null) Collect(bodyOwner);
        Array.Clear(_components, _count, _components.Length - _count);
    }

    private static int CountHandlers(GameObject gameObject)
    {
        // PERF: by index, as every collider made asks.
        var count = 0;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsHandler(components[i])) count++;
        }
        return count;
    }

    private void Collect(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsHandler(components[i])) _components[_count++] = components[i];
        }
    }

    private static bool IsHandler(Component component) =>
        component is ITriggerEnterHandler or ITriggerExitHandler or ICollisionEnterHandler or ICollisionStayHandler or ICollisionExitHandler;
}
