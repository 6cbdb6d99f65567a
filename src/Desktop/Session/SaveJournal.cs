using System.Text;
using System.Text.Json;
using Roomrise.Engine.Storage;

namespace Roomrise.Desktop.Session;

/// <summary>
/// A test aid (<c>--save-journal FILE</c>): appends every write to the store to a file before it is saved, one JSON line
/// <c>{"key":"CURRENTSTAGE","value":5}</c> each (a null value for a removed key), and a line <c>{"whole":true}</c>
/// wherever a change is complete. A crash test compares the save it finds after killing the game with this record:
/// the save must be the state after one of the complete changes, never the middle of one.
/// </summary>
/// <remarks>
/// Each line is in the journal before the store saves its write, and is handed to the operating system at once: a
/// killed process loses none of them. The journal follows the store from the moment it opens, so the writes the game
/// makes while it starts (repairs, a result left by the last run) are in it too.
/// </remarks>
public sealed class SaveJournal : IDisposable
{
    private static readonly byte[] WholeLine = "{\"whole\":true}\n"u8.ToArray();

    private readonly FileStream _file;
    private readonly KeyValueStore _store;

    private SaveJournal(KeyValueStore store, string path)
    {
        _store = store;
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // A run killed in the middle of a line must not glue its torn end to this run's first write.
        if (_file.Length > 0 && LastByte(path) != (byte)'\n') Append("\n"u8);
        store.Writing += OnWriting;
        store.ChangeCompleted += OnChangeCompleted;
    }

    public static SaveJournal Record(KeyValueStore store, string path) => new(store, path);

    public void Dispose()
    {
        _store.Writing -= OnWriting;
        _store.ChangeCompleted -= OnChangeCompleted;
        _file.Dispose();
    }

    private void OnWriting(StoreChange change) =>
        Append(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, object?> { ["key"] = change.Key, ["value"] = change.Value }) + "\n"));

    private void OnChangeCompleted() => Append(WholeLine);

    // One write call per line, handed to the operating system at once: the kernel keeps it even if the process dies next.
    private void Append(ReadOnlySpan<byte> bytes)
    {
        _file.Write(bytes);
        _file.Flush();
    }

    private static int LastByte(string path)
    {
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte();
    }
}
