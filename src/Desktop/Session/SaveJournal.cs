using System.Text;
using System.Text.Json;
using R3;
using Roomrise.Framework;

namespace Roomrise.Desktop.Session;

/// <summary>
/// A test aid (<c>--save-journal FILE</c>): appends every write of a progress property to a file, one JSON line
/// <c>{"key":"CURRENTSTAGE","value":5}</c> each, before the value reaches the store. A crash test compares the save it
/// finds after killing the game with this record: every stored value must be one the game wrote.
/// </summary>
/// <remarks>
/// The property notifies its observers before it writes the store, so a line is in the journal before its value can be
/// in the save. Each line is handed to the operating system at once: a killed process loses none of them.
/// Booleans are journalled as the integers the store keeps (1, 0).
/// </remarks>
public sealed class SaveJournal : IDisposable
{
    private readonly FileStream _file;
    private readonly CompositeDisposable _subscriptions = new();

    private SaveJournal(string path)
    {
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // A run killed in the middle of a line must not glue its torn end to this run's first write.
        if (_file.Length > 0 && LastByte(path) != (byte)'\n') Append("\n"u8);
    }

    public static SaveJournal Record(GameStorage storage, string path)
    {
        var journal = new SaveJournal(path);
        journal.Track(storage.WasTutorial, v => v ? 1 : 0);
        journal.Track(storage.Haptic, v => v ? 1 : 0);
        journal.Track(storage.CurrentStage, v => v);
        journal.Track(storage.CurrentWinNumber, v => v);
        journal.Track(storage.MoneyAmount, v => v);
        journal.Track(storage.CrystallAmount, v => v);
        journal.Track(storage.BuyZonePrices, v => v);
        journal.Track(storage.OpenedItems, v => v);
        journal.Track(storage.OpenedPortals, v => v);
        return journal;
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _file.Dispose();
    }

    // The first value a subscriber gets is the one loaded at start, not a write.
    private void Track<T, TStored>(BaseStorageProperty<T> property, Func<T, TStored> stored) =>
        property.Skip(1).Subscribe(value => Append(property.PropertyName, stored(value))).AddTo(_subscriptions);

    private void Append<TStored>(string key, TStored value) =>
        Append(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, object?> { ["key"] = key, ["value"] = value }) + "\n"));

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
