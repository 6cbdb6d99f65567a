using Roomrise.Engine.Storage;

namespace Roomrise.Game.Tests.Support;

/// <summary>An in-memory store that remembers what reached the device: every change, and which were saved together.</summary>
public sealed class RecordingStore : KeyValueStore
{
    /// <summary>Every change saved, in order (a null value for a removed key).</summary>
    public List<(string Key, object? Value)> Writes { get; } = [];

    /// <summary>The keys of each save: one entry per transaction on a real device.</summary>
    public List<string[]> Saves { get; } = [];

    /// <summary>While true every save fails, like a full disk, and is kept for the next.</summary>
    public bool FailWrites { get; set; }

    public override string Name => "(recording store)";

    protected override string? TrySave(IReadOnlyList<StoreChange> changes)
    {
        if (FailWrites) return "writes are switched off";
        foreach (var change in changes) Writes.Add((change.Key, change.Value));
        Saves.Add([.. changes.Select(c => c.Key)]);
        return null;
    }
}
