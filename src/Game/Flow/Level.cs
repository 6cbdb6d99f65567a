using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Level;

namespace Roomrise.Flow;

/// <summary>The root of a level: it starts its map generator a moment after the level object appears.</summary>
public sealed class Level(MapGenerator mapGenerator) : Component
{
    /// <summary>Real seconds between the level object's creation and the build of its rooms.</summary>
    public const float CreateMapDelay = 0.2f;

    private readonly MapGenerator _mapGenerator = mapGenerator;

    public MapGenerator MapGenerator => _mapGenerator;

    /// <summary>The game time at which the level object appeared: the start of the time spent in it.</summary>
    public float StartTime { get; private set; }

    protected override void Awake() => StartTime = World.Clock.Time;

    /// <summary>Schedules one build of the map <see cref="CreateMapDelay"/> real seconds from now and returns at once.</summary>
    public void CreateMap() =>
        // A delayed call dies with the level object, so a level destroyed early never builds.
        World.Tweens.DelayedCall(CreateMapDelay, _mapGenerator.Generate, realTime: true).SetLink(GameObject);

    protected override void OnDestroy() => _mapGenerator.Dispose();
}
