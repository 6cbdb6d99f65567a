namespace Roomrise.Testing;

/// <summary>
/// A fresh folder of one test's own, <c>roomrise-tests/NAME-RANDOM</c> under the system's temporary folder, removed
/// with everything in it on dispose. Every test that needs scratch files takes one, so that a run leaves nothing behind
/// and one place says where test files go.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string name = "test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roomrise-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder (nothing is made there).</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open or a mount still held by a failed test, or a folder a test made unwritable: the
            // system's temporary folder is cleaned by the system.
        }
    }
}
