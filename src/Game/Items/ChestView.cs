using System.Numerics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Items;

/// <summary>
/// The look of a chest: a body standing on the floor and a lid on a hinge along the body's back top edge (+z), both
/// in the chest type's meshes and material.
/// </summary>
public sealed class ChestView : Component
{
    public static readonly Vector3 LockSize = new(0.11f, 0.13f, 0.03f);

    private MeshRenderer _topMeshRenderer = null!;
    private MeshRenderer _bottomMeshRenderer = null!;

    public MeshRenderer TopMeshRenderer
    {
        get => _topMeshRenderer;
        init => _topMeshRenderer = value;
    }

    public MeshRenderer BottomMeshRenderer
    {
        get => _bottomMeshRenderer;
        init => _bottomMeshRenderer = value;
    }

    /// <summary>The lock plate on the body's front, placed to fit the body; optional.</summary>
    public Transform? Lock { get; init; }

    /// <summary>The lid's hinge: turning it about x opens the lid.</summary>
    public Transform Hinge => _topMeshRenderer.Transform.Parent!;

    public void ApplyView(ChestConfig config)
    {
        _topMeshRenderer.Mesh = config.TopMesh.Mesh;
        _bottomMeshRenderer.Mesh = config.BottomMesh.Mesh;
        _topMeshRenderer.SharedMaterial = config.ChestMaterial;
        _bottomMeshRenderer.SharedMaterial = config.ChestMaterial;

        // The meshes are centred on their origins: stand the body on the floor and hang the lid from the hinge.
        var body = config.BottomMesh.Size;
        var lid = config.TopMesh.Size;
        _bottomMeshRenderer.Transform.LocalPosition = new Vector3(0f, body.Y / 2f, 0f);
        Hinge.LocalPosition = new Vector3(0f, body.Y, body.Z / 2f);
        _topMeshRenderer.Transform.LocalPosition = new Vector3(0f, lid.Y / 2f, -lid.Z / 2f);
        if (Lock is { } plate) plate.LocalPosition = new Vector3(0f, body.Y - LockSize.Y / 2f, -body.Z / 2f - LockSize.Z / 2f);
    }
}
