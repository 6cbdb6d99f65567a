using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the game starts, so that the first time a
/// piece of code runs (the first level entered, the first shot, the first enemy down) it does not stall a frame waiting
/// for the just-in-time compiler. Code compiled ahead of time (a ReadyToRun build) is only loaded, which is quick.
/// Methods whose compilation needs type arguments (generic methods and members of open generic types) are left to
/// compile as they first run.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling the types <paramref name="include"/> accepts and returns at once; the thread ends when every
    /// method has been compiled.
    /// </summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, Func<Type, bool> include)
    {
        var thread = new Thread(() => CompileAll(assemblies, include)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method it can of the types accepted, on the calling thread; returns how many.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies, Func<Type, bool> include)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || !include(type)) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Compile(method) ? 1 : 0;
                foreach (var constructor in type.GetConstructors(Declared)) compiled += Compile(constructor) ? 1 : 0;
            }
        }
        return compiled;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if (method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or InvalidOperationException)
        {
            // A method the runtime will not compile ahead of its first call compiles then, as it would have anyway.
            return false;
        }
    }
}
