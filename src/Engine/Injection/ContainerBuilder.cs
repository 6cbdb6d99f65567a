using Microsoft.Extensions.DependencyInjection;

namespace Roomrise.Engine.Injection;

/// <summary>
/// Collects the bindings of a scene, in order: instances made elsewhere (scene components, configuration assets) and
/// single instances the container creates itself. Each is bound under its own type and every interface it implements.
/// </summary>
public sealed class ContainerBuilder
{
    private readonly IServiceCollection _services = new ServiceCollection();
    private readonly List<object> _instances = [];
    private readonly List<Type> _singles = [];
    private readonly HashSet<Type> _bound = [];
    private readonly List<Scene.GameObject> _trees = [];

    /// <summary>Binds an existing object under <paramref name="asType"/> and every interface that type implements.</summary>
    public ContainerBuilder BindInstance(object instance, Type asType)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!asType.IsInstanceOfType(instance)) throw new ArgumentException($"{instance.GetType().Name} is not a {asType.Name}.", nameof(asType));
        foreach (var type in TypesOf(asType)) Add(type, ServiceDescriptor.Singleton(type, instance));
        _instances.Add(instance);
        return this;
    }

    public ContainerBuilder BindInstance<T>(T instance) where T : class => BindInstance(instance, instance.GetType());

    /// <summary>Binds a single instance the container constructs (constructor injection), created eagerly in binding order.</summary>
    public ContainerBuilder BindSingle(Type type)
    {
        Add(type, ServiceDescriptor.Singleton(type, type));
        foreach (var alias in TypesOf(type).Skip(1)) Add(alias, ServiceDescriptor.Singleton(alias, sp => sp.GetRequiredService(type)));
        _singles.Add(type);
        return this;
    }

    public ContainerBuilder BindSingle<T>() where T : class => BindSingle(typeof(T));

    /// <summary>Asks for every component of a scene tree to be injected when the container is built.</summary>
    public ContainerBuilder InjectTreeOnBuild(Scene.GameObject root)
    {
        _trees.Add(root);
        return this;
    }

    /// <summary>
    /// Builds the container: injects <c>Construct</c> into the scene trees and the bound instances, creates every single
    /// instance in order (injecting its <c>Construct</c> too), then, unless told to wait, calls
    /// <see cref="IInitializable.Initialize"/> on each bound object in binding order (see <see cref="Container.InitializeBindings"/>).
    /// </summary>
    public Container Build(bool initialize = true)
    {
        var container = new Container();
        _services.AddSingleton(container);
        var provider = _services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        container.Attach(provider);

        var injected = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var root in _trees) container.InjectTree(root, injected);
        foreach (var instance in _instances)
        {
            if (injected.Add(instance)) container.InjectObject(instance);
        }
        var created = new List<object>();
        foreach (var type in _singles)
        {
            var service = provider.GetRequiredService(type);
            container.InjectObject(service);
            created.Add(service);
        }
        container.SetInitializables([.. _instances.Concat(created).OfType<IInitializable>()]);
        if (initialize) container.InitializeBindings();
        return container;
    }

    private void Add(Type type, ServiceDescriptor descriptor)
    {
        // The first binding of a type wins, so a concrete type is never shadowed by a later object that shares an interface.
        if (!_bound.Add(type)) return;
        _services.Add(descriptor);
    }

    private static IEnumerable<Type> TypesOf(Type type)
    {
        yield return type;
        foreach (var i in type.GetInterfaces())
        {
            if (i == typeof(IDisposable) || i == typeof(IInitializable)) continue;
            yield return i;
        }
    }
}
