using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>How a line's ribbon is turned.</summary>
public enum LineAlignment
{
    /// <summary>Its flat side faces the camera: looks the same width from any angle.</summary>
    View,

    /// <summary>It lies flat in the plane across its object's up direction (circles and aiming lines on the ground).</summary>
    Flat,
}

/// <summary>
/// A ribbon through a list of points, in world space or in its object's local space (<see cref="UseWorldSpace"/>),
/// optionally closed into a loop. Width at a point is <see cref="WidthMultiplier"/> times the width blended from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> along the line; the colour blends likewise.
/// </summary>
public sealed class LineRenderer : Component, IRegisteredComponent
{
    private Vector3[] _positions = [Vector3.Zero, Vector3.UnitZ];
    private int _count = 2;

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>Sets one colour for the whole line; reads the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Number of points; growing it adds points at the origin, shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point; the count becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float fraction) => Mathf.LerpUnclamped(StartWidth, EndWidth, fraction) * WidthMultiplier;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Line on '{GameObject.Name}' has {_count} points.");
    }

    private protected override void OnEngineEnable() => World.Rendering.Lines.Add(this);
    private protected override void OnEngineDisable() => World.Rendering.Lines.Remove(this);
}
