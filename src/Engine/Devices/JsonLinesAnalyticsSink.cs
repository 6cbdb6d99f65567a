using System.Text;
using System.Text.Json;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Devices;

/// <summary>
/// Appends each analytics call as one JSON line (kind, status, labels, value, time) to a file and flushes it.
/// A write that fails is logged once; the game goes on without analytics. The file is opened at the first call and
/// kept open until disposed: opening it for every call cost a millisecond or more in the frame that enters a level.
/// </summary>
public sealed class JsonLinesAnalyticsSink(string path, TimeProvider? clock = null) : IAnalyticsSink, IDisposable
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private FileStream? _file;
    private bool _failed;

    public string Path { get; } = path;

    public void ProgressionEvent(ProgressionStatus status, string label, int score) =>
        Append("progression", status.ToString(), [label], score);

    public void ProgressionEvent(ProgressionStatus status, string label, string secondLabel, int score) =>
        Append("progression", status.ToString(), [label, secondLabel], score);

    public void DesignEvent(string eventName, float value) => Append("design", null, [eventName], value, isSingle: true);

    // A single-precision value is written as its own shortest text (41.63), not as the double it widens to (41.630001).
    private void Append(string kind, string? status, string[] labels, double value, bool isSingle = false)
    {
        if (_failed) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", kind);
            if (status is not null) json.WriteString("status", status);
            json.WriteStartArray("labels");
            foreach (var label in labels) json.WriteStringValue(label);
            json.WriteEndArray();
            if (isSingle) json.WriteNumber("value", (float)value);
            else json.WriteNumber("value", value);
            json.WriteString("time", _clock.GetUtcNow().ToString("O"));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            _file ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            buffer.Position = 0;
            buffer.CopyTo(_file);
            // Each line leaves the process at once, so a crash right after an event still has it in the file.
            _file.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Dispose();
            Logger.LogWarning($"Analytics cannot be written to {Path} ({e.Message}); the game goes on without them.");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Keeps analytics calls in memory, for tests.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public List<string> Calls { get; } = [];

    public void ProgressionEvent(ProgressionStatus status, string label, int score) => Calls.Add($"progression {status} [{label}] {score}");

    public void ProgressionEvent(ProgressionStatus status, string label, string secondLabel, int score) =>
        Calls.Add($"progression {status} [{label}|{secondLabel}] {score}");

    public void DesignEvent(string eventName, float value) =>
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"design [{eventName}] {value}"));
}
