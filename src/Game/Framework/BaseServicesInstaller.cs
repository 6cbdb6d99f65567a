using System.Reflection;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Framework;

/// <summary>
/// A scene's composition root: binds, as single instances, the scene components that the concrete installer declares
/// as its own fields (in declaration order, under each field's type and every interface it implements), then whatever
/// the concrete installer binds itself.
/// </summary>
public abstract class BaseServicesInstaller : Component
{
    public void InstallBindings(ContainerBuilder builder)
    {
        var fields = GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken);
        foreach (var field in fields)
        {
            var value = field.GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{field.Name} has no {field.FieldType.Name} assigned in the scene.");
            builder.BindInstance(value, field.FieldType);
        }
        InstallServices(builder);
    }

    /// <summary>Binds the plain services the container creates, in the order they must be created.</summary>
    protected abstract void InstallServices(ContainerBuilder builder);
}
