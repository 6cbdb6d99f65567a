using System.Collections.Concurrent;
using System.Reflection;

namespace Roomrise.Engine.Injection;

/// <summary>
/// Calls the <c>Construct</c> methods of an object with arguments resolved from a service provider. A type whose
/// <c>Construct</c> breaks <see cref="ConstructRules"/> is refused the first time it is met.
/// </summary>
internal static class Injector
{
    private const string MethodName = ConstructRules.MethodName;
    private static readonly ConcurrentDictionary<Type, ConstructCall[]> Calls = new();

    /// <summary>True when the type (or a base type) declares a <c>Construct</c> method.</summary>
    public static bool WantsInjection(Type type) => CallsOf(type).Length > 0;

    public static void Inject(object target, IServiceProvider services)
    {
        foreach (var call in CallsOf(target.GetType())) call.Invoke(target, services);
    }

    /// <summary>The parameters of <paramref name="target"/>'s <c>Construct</c> methods that <paramref name="services"/> cannot answer.</summary>
    public static IEnumerable<UnresolvedParameter> Unresolved(object target, IServiceProvider services)
    {
        foreach (var call in CallsOf(target.GetType()))
        {
            foreach (var parameter in call.Unresolved(services)) yield return new UnresolvedParameter(target.GetType(), call.DeclaringType, parameter.Type, parameter.Name);
        }
    }

    // Base classes first, so a derived Construct can rely on what its base received.
    private static ConstructCall[] CallsOf(Type type) => Calls.GetOrAdd(type, static t =>
    {
        var chain = new List<ConstructCall>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            if (ConstructRules.ProblemOf(current) is { } problem) throw new InvalidOperationException(problem);
            // An override is called through the method it overrides, once.
            var declared = current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == MethodName && m.GetBaseDefinition().DeclaringType == current);
            chain.InsertRange(0, declared.Select(m => new ConstructCall(m)));
        }
        return [.. chain];
    });

    /// <summary>
    /// One <c>Construct</c> method with what reflection tells of its parameters read once: a level injects thousands of
    /// objects in the frame it is built.
    /// </summary>
    private sealed class ConstructCall
    {
        private readonly MethodInfo _method;
        private readonly Parameter[] _parameters;

        public ConstructCall(MethodInfo method)
        {
            _method = method;
            var nullability = new NullabilityInfoContext();
            _parameters = [.. method.GetParameters().Select(p => new Parameter(
                p.ParameterType,
                p.Name,
                p.HasDefaultValue,
                p.HasDefaultValue ? p.DefaultValue : null,
                nullability.Create(p).WriteState == NullabilityState.Nullable))];
        }

        public Type DeclaringType => _method.DeclaringType!;

        public IEnumerable<Parameter> Unresolved(IServiceProvider services) =>
            _parameters.Where(p => services.GetService(p.Type) is null && !p.HasDefault && !p.MayBeNull);

        public void Invoke(object target, IServiceProvider services)
        {
            var arguments = new object?[_parameters.Length];
            for (var i = 0; i < _parameters.Length; i++) arguments[i] = Resolve(target, _parameters[i], services);
            try
            {
                _method.Invoke(target, arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }

        private object? Resolve(object target, Parameter parameter, IServiceProvider services)
        {
            var value = services.GetService(parameter.Type);
            if (value is not null) return value;
            if (parameter.HasDefault) return parameter.Default;
            if (parameter.MayBeNull) return null;
            throw new InvalidOperationException(
                $"Cannot inject {_method.DeclaringType!.Name}.{MethodName} of {target}: nothing is bound as {parameter.Type.Name} (parameter '{parameter.Name}').");
        }
    }

    internal sealed record Parameter(Type Type, string? Name, bool HasDefault, object? Default, bool MayBeNull);
}
