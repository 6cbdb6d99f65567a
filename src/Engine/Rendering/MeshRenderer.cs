using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> (a built-in <see cref="PrimitiveShape"/> or a mesh of its own) at its object's placement,
/// coloured by a <see cref="Material"/>. It is drawn while it is enabled and its object is active in the hierarchy.
/// <para>
/// Materials are shared by default: <see cref="SharedMaterial"/> may be used by many renderers. <see cref="CopyMaterial"/>
/// gives this renderer a copy of its own, so recolouring it leaves every other renderer as it was.
/// </para>
/// <para>
/// <see cref="IsStatic"/> marks geometry that rarely changes (floors, walls): the desktop merges it into batches under
/// the nearest <see cref="StaticBatchRoot"/> and uploads them once, rebuilding a batch only when something below its
/// root changes. Static renderers are always drawn solid and lit.
/// </para>
/// </summary>
public sealed class MeshRenderer : Component, IRegisteredComponent
{
    private Mesh _mesh = PrimitiveMeshes.Box;
    // PERF: the grey default is made on first read; almost every renderer is given its material before anything reads it.
    private Material? _sharedMaterial;
    private Material? _ownCopy;
    private bool _isStatic;

    public Mesh Mesh
    {
        get => _mesh;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            Version++;
        }
    }

    /// <summary>The built-in shape shown, or null for a mesh of its own. Setting it picks that shape's shared mesh.</summary>
    public PrimitiveShape? Shape
    {
        get => PrimitiveMeshes.ShapeOf(_mesh);
        set => Mesh = PrimitiveMeshes.Get(value ?? throw new ArgumentNullException(nameof(value), "A renderer always shows a mesh; assign Mesh for one of its own."));
    }

    /// <summary>The material drawn with, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterial ??= new Material(new Color(0.8f, 0.8f, 0.8f), "Default");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            _ownCopy = null;
            Version++;
        }
    }

    /// <summary>
    /// Replaces the shared material with a copy owned by this renderer and returns it; later calls return the same copy
    /// until another material is assigned.
    /// </summary>
    public Material CopyMaterial()
    {
        if (_ownCopy is not null && ReferenceEquals(_ownCopy, _sharedMaterial)) return _ownCopy;
        var copy = SharedMaterial.Copy();
        SharedMaterial = copy;
        _ownCopy = copy;
        return copy;
    }

    /// <summary>True while the current material is this renderer's own copy.</summary>
    public bool OwnsMaterial => _ownCopy is not null && ReferenceEquals(_ownCopy, _sharedMaterial);

    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            var registered = IsRegistered;
            if (registered) World.Rendering.RemoveRenderer(this);
            _isStatic = value;
            if (registered) World.Rendering.AddRenderer(this);
        }
    }

    /// <summary>Grows when the mesh or material assigned changes (not when the material's colours change).</summary>
    public int Version { get; private set; }

    /// <summary>The box around the mesh as placed in the world now.</summary>
    public MeshBounds WorldBounds => _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    private bool IsRegistered => ((IRegisteredComponent)this).RegistryIndex >= 0;

    private protected override void OnEngineEnable() => World.Rendering.AddRenderer(this);
    private protected override void OnEngineDisable() => World.Rendering.RemoveRenderer(this);
}
