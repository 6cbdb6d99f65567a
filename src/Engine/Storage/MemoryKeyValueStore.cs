namespace Roomrise.Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: for tests, and for runs that must not touch the player's saves.
/// <see cref="FailWrites"/> makes it behave like a full disk.
/// </summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    /// <summary>The name failures report in place of a file.</summary>
    public const string StoreName = "(memory store)";

    /// <summary>While true every save fails, is reported on <see cref="KeyValueStore.WriteFailed"/> and is kept for the next.</summary>
    public bool FailWrites { get; set; }

    public override string Name => StoreName;

    protected override string? TrySave(IReadOnlyList<StoreChange> changes) => FailWrites ? "writes are switched off" : null;
}
