namespace Roomrise.Engine.Storage;

/// <summary>A write that did not reach the store: what was written, where, and why it failed.</summary>
/// <param name="StorePath">The store's file, or a name for a store without one.</param>
/// <param name="Key">The key whose new value was not saved.</param>
/// <param name="Reason">The device's own words, e.g. "database or disk is full".</param>
public sealed record StoreWriteFailure(string StorePath, string Key, string Reason)
{
    /// <summary>A sentence for the log and for the player.</summary>
    public string Message => $"Progress cannot be saved to {StorePath} (writing \"{Key}\" failed: {Reason}).";
}
