namespace Roomrise.Engine.Storage;

/// <summary>A write the store could not make durable (disk full, file gone read-only). What was stored before is kept.</summary>
public sealed class StoreWriteException(string path, string key, Exception inner)
    : IOException($"Cannot save '{key}' to {path}: {inner.Message}", inner)
{
    public string Path { get; } = path;
    public string Key { get; } = key;
}
