/*
 * Checks the ahead-of-time compiling of methods, which should spare the first real call that cost
 * without running any of the code. CompileAll takes assemblies and a type filter and returns how
 * many methods it compiled; Start does the work on a background thread.
 */
using Roomrise.Engine.Hosting;

namespace Roomrise.Engine.Tests.Hosting;

public sealed class CodeWarmUpTests
{
    /// <summary>
    /// The flag lives outside Prepared, because reading a static field there would itself set that
    /// class up.
    /// </summary>
    private static class Witness
    {
        public static bool PreparedSetUp;
    }

    private static class Prepared
    {
        // A static constructor of its own: the class is set up only when its code first runs.
        static Prepared() => Witness.PreparedSetUp = true;

        public static int Twice(int value) => value * 2;

        public static T Same<T>(T value) => value;
    }

    private sealed class OpenGeneric<T>
    {
        public T? Value { get; set; }
    }

    [Fact]
    public void The_accepted_types_are_compiled_without_running_their_code()
    {
        var compiled = CodeWarmUp.CompileAll([typeof(CodeWarmUpTests).Assembly], t => t == typeof(Prepared));

        // Twice and the static constructor; the generic Same waits for its type argument.
        Assert.Equal(2, compiled);
        // Has to come before the call to Twice, which runs the static constructor and sets the
        // flag.
        Assert.False(Witness.PreparedSetUp);
        Assert.Equal(4, Prepared.Twice(2));
        Assert.True(Witness.PreparedSetUp);
    }

    [Fact]
    public void Open_generic_types_and_rejected_types_are_left_alone()
    {
        // The filter lets the open generic type through, so the zero comes from the warm-up
        // skipping it; in the next line it comes from the filter.
        Assert.Equal(0, CodeWarmUp.CompileAll([typeof(CodeWarmUpTests).Assembly], t => t.IsGenericTypeDefinition && t.Name.StartsWith("OpenGeneric", StringComparison.Ordinal)));
        Assert.Equal(0, CodeWarmUp.CompileAll([typeof(CodeWarmUpTests).Assembly], _ => false));
    }

    [Fact]
    public void The_background_warm_up_finishes_on_its_own()
    {
        var thread = CodeWarmUp.Start([typeof(CodeWarmUp).Assembly], _ => true);
        Assert.True(thread.IsBackground);
        // Join with a limit turns a hang into a failed test.
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)));
    }
}
