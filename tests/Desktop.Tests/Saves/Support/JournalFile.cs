using System.Text;
using System.Text.Json;

namespace Roomrise.Desktop.Tests.Saves.Support;

/// <summary>
/// Reads the journal that <c>--save-journal</c> keeps: one JSON line <c>{"key":"CURRENTSTAGE","value":5}</c> for every
/// progress write, appended before the value reaches the store. Values are compared as JSON text, so that the integer
/// 5 and the text "5" stay apart.
/// </summary>
public sealed class JournalFile(string path)
{
    public string Path { get; } = path;

    /// <summary>Every value written under each key since the journal began. A line cut short is not a write and is skipped.</summary>
    public Dictionary<string, HashSet<string>> WrittenValues()
    {
        var written = new Dictionary<string, HashSet<string>>();
        foreach (var line in File.ReadLines(Path))
        {
            if (Parse(line) is not var (key, value)) continue;
            if (!written.TryGetValue(key, out var values)) written[key] = values = [];
            values.Add(value);
        }
        return written;
    }

    /// <summary>The value a store holds, as the journal writes it.</summary>
    public static string AsJournalled(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <inheritdoc cref="AsJournalled(int)"/>
    public static string AsJournalled(string value) => JsonSerializer.Serialize(value);

    /// <summary>Every write from <paramref name="start"/> on, in order: its key and its value as journalled ("null" for a removal).</summary>
    public IEnumerable<(string Key, string Value)> WritesFrom(long start)
    {
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Position = start;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (Parse(line) is { } write) yield return write;
        }
    }

    /// <summary>
    /// The states the game's save went through from <paramref name="start"/> on, beginning with <paramref name="first"/>:
    /// one after every complete change the journal marks. Values are in the journal's text, keyed like the store.
    /// </summary>
    public List<Dictionary<string, string>> WholeStatesFrom(long start, IReadOnlyDictionary<string, string> first)
    {
        var state = new Dictionary<string, string>(first);
        var states = new List<Dictionary<string, string>> { new(state) };
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Position = start;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line == "{\"whole\":true}")
            {
                states.Add(new Dictionary<string, string>(state));
                continue;
            }
            if (Parse(line) is not var (key, value)) continue;
            if (value == "null") state.Remove(key);
            else state[key] = value;
        }
        return states;
    }

    /// <summary>Follows the journal from its current end: the keys of the lines added since, in order.</summary>
    public Tail Follow() => new(Path, new FileInfo(Path).Length);

    private static (string Key, string Value)? Parse(string line)
    {
        try
        {
            using var entry = JsonDocument.Parse(line);
            var key = entry.RootElement.GetProperty("key").GetString()!;
            var value = entry.RootElement.GetProperty("value");
            return (key, value.ValueKind == JsonValueKind.String ? AsJournalled(value.GetString()!) : value.GetRawText());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The lines one run of the game adds to the journal, read as they arrive.</summary>
    public sealed class Tail(string path, long start)
    {
        private readonly List<string> _keys = [];
        private readonly StringBuilder _partial = new();
        private long _offset = start;
        private int _wholeChanges;
        private bool _lineAfterLastWhole;

        /// <summary>Where in the journal this run's lines begin.</summary>
        public long Start { get; } = start;

        /// <summary>The key of every write seen so far, in the order written.</summary>
        public IReadOnlyList<string> Keys => _keys;

        /// <summary>
        /// How many whole changes seen so far are surely on the disk. The game marks a change whole and then saves it
        /// before it journals anything else, on the one thread: a change followed by any further line has been saved.
        /// </summary>
        public int SavedWholeChanges => _lineAfterLastWhole ? _wholeChanges : Math.Max(0, _wholeChanges - 1);

        /// <summary>Reads whatever complete lines have been added since the last call.</summary>
        public void Read()
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= _offset) return;
            stream.Position = _offset;
            var bytes = new byte[stream.Length - _offset];
            stream.ReadExactly(bytes);
            _offset += bytes.Length;
            foreach (var c in Encoding.UTF8.GetString(bytes))
            {
                if (c != '\n')
                {
                    _partial.Append(c);
                    continue;
                }
                var line = _partial.ToString();
                _partial.Clear();
                if (line == "{\"whole\":true}")
                {
                    _wholeChanges++;
                    _lineAfterLastWhole = false;
                    continue;
                }
                if (line.Length > 0) _lineAfterLastWhole = true;
                if (Parse(line) is var (key, _)) _keys.Add(key);
            }
        }
    }
}
