using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, local to its parent, with world values derived
/// on demand and cached until something up the chain moves.
/// </summary>
public sealed class Transform
{
    // PERF: made with the first child; most transforms are leaves, and a level builds thousands of them.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? [];
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Grows whenever this transform's world placement may have changed; colliders and renderers compare it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Told each time this transform's cached world placement goes stale (at most once between two reads of it), and
    /// when its object's layer changes, so the physics world re-places only the colliders that changed instead of
    /// checking every collider before a query.
    /// </summary>
    internal ISceneObjectListener? ChangeListener { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // PERF: walkers and posers write the same value frame after frame; an unchanged write leaves the cached
            // placement of this transform and everything under it valid.
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation)) return;
            _localRotation = rotation;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quaternion.ToEuler(_localRotation);
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quaternion.ToEuler(Rotation);
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local to world in the row-vector convention (<c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? Vector3.Transform(worldPoint, inverse) : worldPoint - Position;

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = Quaternion.LookRotation(direction, up);
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quaternion.Euler(eulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");
        }
        if (parent is not null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException($"'{GameObject.Name}' and '{parent.GameObject.Name}' belong to different worlds.");

        // PERF: the world values are read only when they are to be kept; a move that keeps the local values reads
        // nothing, so a transform already stale stays stale without refreshing its chain of parents first.
        var (position, rotation, scale) = worldPositionStays ? (Position, Rotation, LossyScale) : default;

        var wasRoot = Parent is null;
        Parent?._children!.RemoveLastMatch(this);
        Parent = parent;
        if (parent is not null) (parent._children ??= []).Add(this);
        if (wasRoot != (parent is null)) GameObject.World.OnRootChanged(GameObject, parent is null);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        Invalidate();
        GameObject.OnParentChanged();
    }

    /// <summary>Makes room for <paramref name="count"/> children, so that adding that many allocates nothing more.</summary>
    public void EnsureChildCapacity(int count)
    {
        // PERF: a container that reserves is likely built again; it takes an emptied list of a destroyed one.
        if (_children is null) _children = GameObject.World.ChildLists.Take(count);
        else _children.EnsureCapacity(count);
    }

    /// <summary>A destroyed transform with no children left hands its empty list back for reuse.</summary>
    internal void ReleaseEmptyChildList()
    {
        if (_children is { Count: 0 } children && GameObject.World.ChildLists.Keep(children)) _children = null;
    }

    /// <summary>Moves this transform to the end of its parent's children (or of the world's roots).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            GameObject.World.MoveRootToEnd(GameObject);
            return;
        }
        var siblings = Parent._children!;
        if (siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    public int GetSiblingIndex() => Parent?._children!.IndexOf(this) ?? GameObject.World.RootIndexOf(GameObject);

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        if (_children is null) return null;
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children?.RemoveLastMatch(child);

    // Bit for bit, so that a write of -0 over 0 or of a NaN still counts as a change.
    private static bool SameBits(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void Invalidate()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        ChangeListener?.OnTransformChanged(this);
        // A dirty transform's descendants are dirty too, so the walk stops at the first dirty one.
        if (_children is null) return;
        // PERF: a moving fighter walks its whole rig here; a span skips the list enumerator's version checks.
        foreach (var child in CollectionsMarshal.AsSpan(_children)) child.Invalidate();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
