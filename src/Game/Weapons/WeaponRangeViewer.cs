using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Weapons;

/// <summary>
/// The circle on the ground around the player whose radius is the weapon's attack range; at every change of range a
/// disc flashes out to the new circle and fades.
/// </summary>
public sealed class WeaponRangeViewer : Component
{
    private int _minVertexCount = 18;
    private int _maxVertexCount = 70;
    private int _vertexMultiplier = 15;
    private float _lineWidth = 0.05f;
    private LineRenderer _lineRenderer = null!;
    private float _playDuration = 0.25f;
    private Transform _weaponRangeUpdate = null!;
    private Material _weaponRangeUpdateMaterial = null!;
    private int _vertexCount;
    private float _radius;
    // PERF: the circle's points are written into one buffer that grows only to the largest count.
    private Vector3[] _points = new Vector3[70];

    public float Radius => _radius;
    public int VertexCount => _vertexCount;
    public LineRenderer LineRenderer => _lineRenderer;
    public Transform RangeFlash => _weaponRangeUpdate;
    public Material RangeFlashMaterial => _weaponRangeUpdateMaterial;

    public void Assign(LineRenderer lineRenderer, Transform weaponRangeUpdate, int minVertexCount = 18, int maxVertexCount = 70, int vertexMultiplier = 15,
        float lineWidth = 0.05f, float playDuration = 0.25f)
    {
        _lineRenderer = lineRenderer;
        _weaponRangeUpdate = weaponRangeUpdate;
        _minVertexCount = minVertexCount;
        _maxVertexCount = maxVertexCount;
        _vertexMultiplier = vertexMultiplier;
        _lineWidth = lineWidth;
        _playDuration = playDuration;
        // Taken when the viewer is made, not when it first shows: the range is set up while it may still be hidden.
        _lineRenderer.WidthMultiplier = _lineWidth;
        _weaponRangeUpdateMaterial = _weaponRangeUpdate.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial;
    }

    /// <summary>A hidden viewer under <paramref name="parent"/>: a closed line circle on the ground and its flash disc.</summary>
    public static WeaponRangeViewer Create(Transform parent)
    {
        var root = new GameObject("WeaponRangeViewer", parent, active: false);
        var line = root.AddComponent(new LineRenderer
        {
            UseWorldSpace = false,
            Loop = true,
            Alignment = LineAlignment.Flat,
            Color = new Color(1f, 1f, 1f, 0.85f),
        });
        line.Transform.LocalPosition = Vector3.Zero;
        var flash = new GameObject("RangeFlash", root.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        flash.Transform.LocalScale = Vector3.Zero;
        flash.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, SharedMaterial = new Material(new Color(1f, 1f, 1f, 0.35f), "Range flash") { Unlit = true } });
        var viewer = root.AddComponent<WeaponRangeViewer>();
        viewer.Assign(line, flash.Transform);
        return viewer;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetupRange(float radius)
    {
        PlayChangeRangeEffect(radius);
        _radius = radius;
        _vertexCount = Math.Clamp((int)(_vertexMultiplier * radius), _minVertexCount, _maxVertexCount);
        if (_points.Length < _vertexCount) _points = new Vector3[_vertexCount];
        var step = 2f * MathF.PI / _vertexCount;
        var angle = 0f;
        for (var i = 0; i < _vertexCount; i++)
        {
            _points[i] = new Vector3(MathF.Cos(angle) * _radius, 0f, MathF.Sin(angle) * _radius);
            angle += step;
        }
        _lineRenderer.PositionCount = _vertexCount;
        _lineRenderer.SetPositions(_points.AsSpan(0, _vertexCount));
    }

    private void PlayChangeRangeEffect(float radius)
    {
        var material = _weaponRangeUpdateMaterial;
        var flash = _weaponRangeUpdate;
        flash.KillTweens();
        World.Tweens.KillTweensOf(material);
        var colour = material.Color with { A = 1f };
        material.Color = colour;
        flash.LocalScale = Vector3.Zero;
        flash.ScaleTo(2f * radius, _playDuration).OnComplete(() => flash.LocalScale = Vector3.Zero).SetLink(GameObject);
        World.Tweens.FadeTo(() => material.Color, c => material.Color = c, 0f, _playDuration, material)
            .OnComplete(() => material.Color = colour)
            .SetLink(GameObject);
    }
}
