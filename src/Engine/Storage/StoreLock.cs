namespace Roomrise.Engine.Storage;

/// <summary>
/// An exclusive lock on "FILE.lock" beside a store file, held while the store is open, so that a second running copy
/// of the game is refused before it touches the store. The operating system drops the lock when the process ends, so
/// a crash leaves nothing that blocks the next start; the small lock file itself is left in place.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    // .NET reports a file locked by another open with the sharing-violation code on Windows, and with the raw errno
    // of flock's EWOULDBLOCK on Unix (11 on Linux, 35 on macOS).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;

    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    public static StoreLock Acquire(string storePath)
    {
        var lockPath = storePath + ".lock";
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix, refused to any other open of the file.
            return new StoreLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is SharingViolation or WouldBlockLinux or WouldBlockMac)
        {
            throw new StoreUnavailableException(storePath, StoreUnavailableReason.InUse,
                $"The save file {storePath} is in use by another running copy of the game. Close that copy and start again.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(storePath, StoreUnavailableReason.NoAccess,
                $"The save file {storePath} cannot be opened: its lock file {lockPath} cannot be created ({e.Message}).", e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
