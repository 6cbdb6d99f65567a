using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// Watches a designer's level pair, and the <c>.level.txt</c> sketch beside it if there is one, for saves. A saved
/// sketch is painted into the two images first (as LevelPainter paints it); then the pair is loaded and checked as
/// <c>--level</c> does. A change is taken once the files have stopped changing for one look, so a paint program's
/// save is read whole. <see cref="Look"/> asks the disk; call it a few times a second.
/// </summary>
public sealed class LevelWatcher
{
    private readonly string _contentRoot;
    private readonly string _floor;
    private readonly string _elements;
    private readonly string? _sketch;
    private readonly IReadOnlyList<ElementTypeConverter.ElementData> _served;
    private Stamps _handled;
    private Stamps? _seen;

    public LevelWatcher(string contentRoot, string floorPath, string elementsPath, IReadOnlyList<ElementTypeConverter.ElementData> served)
    {
        _contentRoot = contentRoot;
        _floor = Path.GetFullPath(floorPath);
        _elements = Path.GetFullPath(elementsPath);
        _served = served;
        if (_floor.EndsWith(LevelFiles.FloorSuffix, StringComparison.Ordinal))
            _sketch = _floor[..^LevelFiles.FloorSuffix.Length] + LevelFiles.SketchSuffix;
        _handled = Read();
    }

    /// <summary>The sketch the images are painted from, when the pair has one beside it.</summary>
    public string? SketchPath => _sketch is not null && File.Exists(_sketch) ? _sketch : null;

    /// <summary>
    /// Looks at the files: null while nothing new has been saved (or a save is still being written); otherwise the
    /// outcome of rebuilding from them.
    /// </summary>
    public LevelReload? Look()
    {
        var now = Read();
        if (now == _handled)
        {
            _seen = null;
            return null;
        }
        if (now != _seen)
        {
            // Changed since the last look: wait one more look for the save to finish.
            _seen = now;
            return null;
        }
        _seen = null;
        var painted = false;
        try
        {
            if (now.Sketch != _handled.Sketch && SketchPath is { } sketch)
            {
                new LevelSketchFiles(sketch).Write(LevelContent.Load(_contentRoot).ColorTable);
                painted = true;
                now = Read();
            }
            _handled = now;
            var template = LevelDesignerOptions.LoadLevelToPlay(_contentRoot, _floor, _elements, _served);
            return new LevelReload(template, [], painted);
        }
        catch (LevelContentException e)
        {
            _handled = now;
            return new LevelReload(null, e.Problems, painted);
        }
        catch (Exception e) when (e is FormatException or IOException or ConfigException or UnauthorizedAccessException)
        {
            _handled = now;
            var file = e is FormatException && _sketch is not null ? _sketch : _floor;
            return new LevelReload(null, [LevelProblem.InFile(file, WithoutFileName(e.Message, file))], painted);
        }
    }

    // The sketch reader names its file (and line) at the front of its message; the problem names it once.
    private static string WithoutFileName(string message, string file) =>
        message.StartsWith(file, StringComparison.Ordinal) ? message[file.Length..].TrimStart(':', ' ') : message;

    private Stamps Read() => new(Stamp(_floor), Stamp(_elements), _sketch is null ? default : Stamp(_sketch));

    private static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
    }

    private readonly record struct Stamps((DateTime, long) Floor, (DateTime, long) Elements, (DateTime, long) Sketch);
}

/// <summary>What a rebuild from saved files came to: the level to play, or the problems that keep the last one playing.</summary>
public sealed record LevelReload(LevelTemplate? Template, IReadOnlyList<LevelProblem> Problems, bool PaintedFromSketch);
