using System.Reflection;

namespace Roomrise.Engine.Injection;

/// <summary>
/// How a type takes its services: one public instance method named <c>Construct</c> that returns nothing. Anything
/// near that (a private or static one, one returning a value, two of them, or a name one or two letters off) is
/// refused, since the container would otherwise pass it by and the type would run without its services.
/// </summary>
public static class ConstructRules
{
    public const string MethodName = "Construct";

    // Names this close to Construct read as a slip of the keyboard rather than a method of another purpose.
    private const int MisspeltDistance = 2;

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What is wrong with the <c>Construct</c> that <paramref name="type"/> itself declares; null when nothing is.</summary>
    public static string? ProblemOf(Type type)
    {
        var methods = type.GetMethods(Declared).Where(m => !m.IsSpecialName && !IsCompilerMade(m)).ToArray();
        var named = methods.Where(m => m.Name == MethodName).ToArray();
        if (named.Length > 1) return $"{type.FullName} declares {named.Length} {MethodName} methods; the container calls exactly one, so merge them";
        if (named.Length == 1 && Misdeclared(named[0]) is { } wrong) return $"{type.FullName}.{MethodName} is {wrong}; the container only calls a public instance {MethodName} that returns nothing";
        var misspelt = methods.FirstOrDefault(m => m.Name != MethodName && IsNear(m.Name));
        return misspelt is null ? null : $"{type.FullName}.{misspelt.Name} looks like a misspelt {MethodName}, which the container would never call; name it {MethodName} or give it a name of its own";
    }

    private static string? Misdeclared(MethodInfo method)
    {
        if (method.IsStatic) return "static";
        if (!method.IsPublic) return "not public";
        if (method.ReturnType != typeof(void)) return $"returning {method.ReturnType.Name}";
        if (method.IsGenericMethodDefinition) return "generic";
        return null;
    }

    private static bool IsCompilerMade(MethodInfo method) => method.Name.Contains('<', StringComparison.Ordinal);

    // Deconstruct is the language's own (records and tuples), two letters from ours.
    private static bool IsNear(string name) => name != "Deconstruct" &&
        Math.Abs(name.Length - MethodName.Length) <= MisspeltDistance && Distance(name.ToUpperInvariant(), MethodName.ToUpperInvariant()) <= MisspeltDistance;

    // Edits (insert, delete, replace, swap of neighbours) that turn one word into the other.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
