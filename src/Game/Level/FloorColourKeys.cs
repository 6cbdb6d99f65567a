using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// The floor colours of the level being built, each with its room key (its place in order of first appearance), and
/// the floor and element pixels counted over it. One per world, kept from level to level and filled again by each
/// build, so that building a level does not grow new tables for its colours.
/// </summary>
public sealed class FloorColourKeys : IWorldSystem
{
    private readonly Dictionary<Color, int> _keyByColour = [];
    private readonly List<int> _squareCounts = [];
    private readonly List<int> _elementCounts = [];

    public static FloorColourKeys Of(World world) => world.GetOrAddSystem(static _ => new FloorColourKeys());

    public int Count => _squareCounts.Count;

    public void Clear()
    {
        _keyByColour.Clear();
        _squareCounts.Clear();
        _elementCounts.Clear();
    }

    /// <summary>Counts one floor pixel of <paramref name="colour"/>, and whether an element stands on it.</summary>
    public void CountPixel(Color colour, bool holdsElement)
    {
        if (!_keyByColour.TryGetValue(colour, out var key))
        {
            key = _squareCounts.Count;
            _keyByColour.Add(colour, key);
            _squareCounts.Add(0);
            _elementCounts.Add(0);
        }
        _squareCounts[key]++;
        if (holdsElement) _elementCounts[key]++;
    }

    public bool TryGetKey(Color colour, out int key) => _keyByColour.TryGetValue(colour, out key);

    public int SquaresOf(int key) => _squareCounts[key];

    public int ElementsOf(int key) => _elementCounts[key];
}
