using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>A point left behind by a moving trail, stamped with the game time it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A ribbon that follows its object: after each frame's movement it lays a point where the object stands (when it has
/// moved at least <see cref="MinVertexDistance"/>), and points older than <see cref="Time"/> seconds of game time fade
/// away. Width and colour blend from the head (<see cref="StartWidth"/>, <see cref="StartColor"/>) to the tail.
/// Deactivating the object or <see cref="Clear"/> wipes the trail, so a pooled bullet starts clean.
/// </summary>
public sealed class TrailRenderer : Component, IRegisteredComponent
{
    /// <summary>Most points a trail keeps; the oldest go first.</summary>
    public const int MaxPoints = 128;

    private readonly TrailPoint[] _points = new TrailPoint[MaxPoints];
    private int _first;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.12f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Whether new points are laid; existing points fade out either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Game time of the latest sample: the moment the head of the trail stands for.</summary>
    public float CurrentTime { get; private set; }

    public int PointCount => _count;

    /// <summary>A point by age order: 0 is the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Trail has {_count} points.");
        return _points[(_first + index) % MaxPoints];
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>Drops expired points and lays a new one at the object's position if it has moved far enough.</summary>
    internal void Sample(float time)
    {
        CurrentTime = time;
        while (_count > 0 && time - _points[_first].Time >= Time)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % MaxPoints];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == MaxPoints)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        _points[(_first + _count) % MaxPoints] = new TrailPoint(position, time);
        _count++;
    }

    private protected override void OnEngineEnable()
    {
        Clear();
        World.Rendering.Trails.Add(this);
    }

    private protected override void OnEngineDisable()
    {
        World.Rendering.Trails.Remove(this);
        Clear();
    }
}
