using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Injection;

/// <summary>
/// The scene's container: resolves bound services, injects <c>Construct</c> methods and instantiates templates with
/// injection. Disposing it disposes the single instances it created.
/// </summary>
public sealed class Container : IServiceProvider, IDisposable
{
    private ServiceProvider? _provider;
    private IInitializable[] _initializables = [];
    private bool _initialized;

    internal Container() { }

    public object? GetService(Type serviceType) => Provider.GetService(serviceType);

    public T Resolve<T>() where T : notnull => Provider.GetRequiredService<T>();

    /// <summary>Calls the object's <c>Construct</c> methods (base classes first) with resolved arguments.</summary>
    public void Inject(object target) => InjectObject(target);

    /// <summary>Injects every component of an object tree, parents before children, in component order.</summary>
    public void InjectTree(GameObject root) => InjectTree(root, null);

    /// <summary>Calls <see cref="IInitializable.Initialize"/> on the bound objects, in binding order, once.</summary>
    public void InitializeBindings()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var initializable in _initializables) initializable.Initialize();
    }

    internal void SetInitializables(IInitializable[] initializables) => _initializables = initializables;

    internal void InjectTree(GameObject root, HashSet<object>? injected)
    {
        // PERF: by index rather than over copies, as a level injects thousands of squares in the frame it is built;
        // a component or child that a Construct adds lands at the end and is injected too.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (injected is null || injected.Add(component)) InjectObject(component);
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) InjectTree(children[i].GameObject, injected);
    }

    /// <summary>
    /// Every <c>Construct</c> parameter in an object tree that nothing bound answers, each naming the component and the
    /// type; nothing is injected. A tree that passes is injected without a missing binding.
    /// </summary>
    public IReadOnlyList<UnresolvedParameter> FindUnresolved(GameObject root)
    {
        var found = new List<UnresolvedParameter>();
        Collect(root, found);
        return found;
    }

    /// <summary>
    /// Builds <paramref name="template"/> asleep, lists the <c>Construct</c> parameters of its tree that nothing bound
    /// answers (see <see cref="FindUnresolved(GameObject)"/>) and destroys it again: no component of it ever wakes.
    /// </summary>
    public IReadOnlyList<UnresolvedParameter> FindUnresolved<T>(World world, ITemplate<T> template) where T : class
    {
        var (root, _) = Templates.Build(world, template, null, Vector3.Zero, Quaternion.Identity);
        try
        {
            return FindUnresolved(root);
        }
        finally
        {
            root.Destroy();
        }
    }

    private void Collect(GameObject root, List<UnresolvedParameter> found)
    {
        foreach (var component in root.Components) found.AddRange(Injector.Unresolved(component, Provider));
        foreach (var child in root.Transform.Children) Collect(child.GameObject, found);
    }

    /// <summary>
    /// Builds <paramref name="template"/> under <paramref name="parent"/> at a world position and rotation, injects every
    /// component of the new tree, then activates it (so <c>Awake</c> and <c>OnEnable</c> see their collaborators).
    /// </summary>
    public T Instantiate<T>(World world, ITemplate<T> template, Transform? parent, Vector3 position, Quaternion rotation) where T : class
    {
        var (root, result) = Templates.Build(world, template, parent, position, rotation);
        InjectTree(root);
        root.SetActive(true);
        return result;
    }

    public T Instantiate<T>(ITemplate<T> template, Transform parent) where T : class =>
        Instantiate(parent.GameObject.World, template, parent, parent.Position, parent.Rotation);

    public void Dispose() => _provider?.Dispose();

    internal void Attach(ServiceProvider provider) => _provider = provider;

    internal void InjectObject(object target) => Injector.Inject(target, Provider);

    private ServiceProvider Provider => _provider ?? throw new InvalidOperationException("The container is not built yet.");
}
