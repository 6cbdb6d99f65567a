namespace Roomrise.Engine.Storage;

/// <summary>Why a store file could not be opened.</summary>
public enum StoreUnavailableReason
{
    /// <summary>The file is not a store, or its contents cannot be read back (garbage, truncated, corrupted).</summary>
    Damaged,

    /// <summary>Another running copy of the game holds the store.</summary>
    InUse,

    /// <summary>The file or its folder cannot be opened at all (permissions, a folder in its place, I/O errors).</summary>
    NoAccess,
}

/// <summary>
/// The store file cannot be used. The file has been left exactly as it was found: what to do with it (move it aside,
/// refuse to start) is the caller's decision.
/// </summary>
public sealed class StoreUnavailableException(string path, StoreUnavailableReason reason, string message, Exception? inner = null, string? detail = null)
    : Exception(message, inner)
{
    /// <summary>What is wrong with the file, in a few words ("it is truncated"), without the file's name.</summary>
    public string Detail { get; } = detail ?? message;

    /// <summary>The store file, as a full path.</summary>
    public string Path { get; } = path;

    public StoreUnavailableReason Reason { get; } = reason;
}
