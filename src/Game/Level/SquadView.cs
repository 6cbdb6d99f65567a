using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Level;

/// <summary>The look of one square: its family's floor and wall materials, each square owning its own copies.</summary>
public sealed class SquadView(MeshRenderer floorMeshRenderer) : Component
{
    /// <summary>Seconds the floor takes to turn to the shaded colour of a cleared room.</summary>
    public const float ShadeDuration = 1f;

    private readonly MeshRenderer _floorMeshRenderer = floorMeshRenderer;
    private readonly MeshRenderer?[] _wallMeshRenderers = new MeshRenderer?[4];
    // The template's own materials, and the family copies this square has made, kept for its next level.
    private readonly Material _templateFloorMaterial = floorMeshRenderer.SharedMaterial;
    private readonly Material?[] _templateWallMaterials = new Material?[4];
    private readonly Material?[] _wallCopies = new Material?[4];
    private Material? _floorCopy;
    private Tween? _shade;
    private IEnteredPortal? _enteredPortal;
    private SquadViewStorageService? _squadViewStorageService;
    private SquadViewStorageService.ViewData _viewData = SquadViewStorageService.ViewData.Empty;

    public MeshRenderer FloorMeshRenderer => _floorMeshRenderer;
    /// <summary>The renderers of the walls built so far, by direction index.</summary>
    public IReadOnlyList<MeshRenderer?> WallMeshRenderers => _wallMeshRenderers;
    public SquadViewStorageService.ViewData ViewData => _viewData;

    /// <summary>Takes the renderer of a wall the square has just built.</summary>
    public void SetWallRenderer(int side, MeshRenderer renderer)
    {
        _wallMeshRenderers[side] = renderer;
        _templateWallMaterials[side] = renderer.SharedMaterial;
    }

    public void Construct(IEnteredPortal enteredPortal, SquadViewStorageService squadViewStorageService)
    {
        // Kept: a square reused by a later level takes that level's family look.
        _enteredPortal = enteredPortal;
        _squadViewStorageService = squadViewStorageService;
        _viewData = squadViewStorageService.GetViewData(enteredPortal.LevelPortalIndex);
    }

    /// <summary>Gives the floor and every wall a copy of the family's materials; a family without a look leaves them as they are.</summary>
    public void ApplyView()
    {
        if (_enteredPortal is not null && _squadViewStorageService is not null)
            _viewData = _squadViewStorageService.GetViewData(_enteredPortal.LevelPortalIndex);
        if (_viewData.FloorMaterial is { } floor) _floorMeshRenderer.SharedMaterial = OwnCopy(ref _floorCopy, floor);
        if (_viewData.WallMaterial is { } wall)
        {
            for (var side = 0; side < _wallMeshRenderers.Length; side++)
            {
                if (_wallMeshRenderers[side] is { } renderer) renderer.SharedMaterial = OwnCopy(ref _wallCopies[side], wall);
            }
        }
    }

    /// <summary>Tweens this square's own floor colour to the family's shaded colour; the tween dies with the square.</summary>
    public void ApplyShadedView()
    {
        var material = _floorMeshRenderer.SharedMaterial;
        _shade = World.Tweens.To(() => material.Color, c => material.Color = c, _viewData.FloorShadedColor, ShadeDuration, material).SetLink(GameObject);
    }

    /// <summary>Stops the shading and puts the template's materials back, for the square's next level.</summary>
    internal void ClearForReuse()
    {
        _shade?.Kill();
        _shade = null;
        _floorMeshRenderer.SharedMaterial = _templateFloorMaterial;
        for (var side = 0; side < _wallMeshRenderers.Length; side++)
        {
            if (_wallMeshRenderers[side] is { } renderer) renderer.SharedMaterial = _templateWallMaterials[side]!;
        }
    }

    private static Material OwnCopy(ref Material? copy, Material source)
    {
        if (copy is null) copy = source.Copy();
        else copy.CopyFrom(source);
        return copy;
    }
}
