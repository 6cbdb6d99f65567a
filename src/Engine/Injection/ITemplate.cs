using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Injection;

/// <summary>
/// Code that builds an object tree: what an authored prefab would be. <see cref="Build"/> receives the root, inactive
/// and already placed, adds components and children to it and returns the component callers asked for.
/// </summary>
public interface ITemplate<out T> where T : class
{
    T Build(GameObject root);
}
