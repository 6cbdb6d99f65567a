using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>A level: its root with the <see cref="Flow.Level"/> component and the map generator holding its two images.</summary>
public sealed class LevelTemplate(string name, LevelImage floor, LevelImage elements, MapSettingConfig colorTable) : ITemplate<Flow.Level>
{
    private static readonly RoomTemplate Rooms = new();
    private static readonly SquadTemplate Squads = new();

    /// <summary>The level's name in content (its path under content/levels without the suffixes).</summary>
    public string Name { get; } = name;

    public LevelImage Floor { get; } = floor;
    public LevelImage Elements { get; } = elements;
    public MapSettingConfig ColorTable { get; } = colorTable;

    public Flow.Level Build(GameObject root)
    {
        root.Name = $"Level {Name}";
        var generator = root.AddComponent(new MapGenerator(Floor, Elements, ColorTable, Rooms, Squads, LayerMask.Of(Constants.Layers.Squad)));
        return root.AddComponent(new Flow.Level(generator));
    }
}
