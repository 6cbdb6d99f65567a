namespace Roomrise.Engine.Injection;

/// <summary>A <c>Construct</c> parameter nothing is bound as: the component, the type that declares the method, and the parameter.</summary>
public sealed record UnresolvedParameter(Type Component, Type DeclaringType, Type ParameterType, string? ParameterName)
{
    public override string ToString() =>
        $"{Component.FullName}: {DeclaringType.Name}.{ConstructRules.MethodName} takes {ParameterType.FullName} '{ParameterName}', and nothing is bound as {ParameterType.Name}";
}
