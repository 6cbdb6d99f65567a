using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Roomrise.Engine.Injection;

/// <summary>Calls the <c>Construct</c> methods of an object with arguments resolved from a service provider.</summary>
internal static class Injector
{
    private const string MethodName = "Construct";
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> Methods = new();

    /// <summary>True when the type (or a base type) declares a <c>Construct</c> method.</summary>
    public static bool WantsInjection(Type type) => MethodsOf(type).Length > 0;

    public static void Inject(object target, IServiceProvider services)
    {
        foreach (var method in MethodsOf(target.GetType()))
        {
            var parameters = method.GetParameters();
            var arguments = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++) arguments[i] = Resolve(target, method, parameters[i], services);
            try
            {
                method.Invoke(target, arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    private static object? Resolve(object target, MethodInfo method, ParameterInfo parameter, IServiceProvider services)
    {
        var value = services.GetService(parameter.ParameterType);
        if (value is not null) return value;
        if (parameter.HasDefaultValue) return parameter.DefaultValue;
        if (new NullabilityInfoContext().Create(parameter).WriteState == NullabilityState.Nullable) return null;
        throw new InvalidOperationException(
            $"Cannot inject {method.DeclaringType!.Name}.{MethodName} of {target}: nothing is bound as {parameter.ParameterType.Name} (parameter '{parameter.Name}').");
    }

    // Base classes first, so a derived Construct can rely on what its base received.
    private static MethodInfo[] MethodsOf(Type type) => Methods.GetOrAdd(type, static t =>
    {
        var chain = new List<MethodInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            var declared = current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == MethodName && m.ReturnType == typeof(void) && m.GetBaseDefinition().DeclaringType == current);
            chain.InsertRange(0, declared);
        }
        return [.. chain];
    });
}
