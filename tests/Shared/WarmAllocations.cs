namespace Roomrise.Testing;

/// <summary>
/// Bytes a warm path allocates on the test's thread. When the three test projects run side by side, a window of frames
/// now and then gains about 8 KB that no code of ours asked for (seen only in whole-solution runs, never with a project
/// alone), so the same work is measured again, up to three windows, and the smallest count stands. A warm path that
/// allocates on every pass allocates in every window, so it still fails.
/// </summary>
internal static class WarmAllocations
{
    private const int Windows = 3;

    public static long Of(Action window)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Windows && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
