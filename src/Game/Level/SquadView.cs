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
    private SquadViewStorageService.ViewData _viewData = SquadViewStorageService.ViewData.Empty;

    public MeshRenderer FloorMeshRenderer => _floorMeshRenderer;
    /// <summary>The renderers of the walls built so far, by direction index.</summary>
    public IReadOnlyList<MeshRenderer?> WallMeshRenderers => _wallMeshRenderers;
    public SquadViewStorageService.ViewData ViewData => _viewData;

    /// <summary>Takes the renderer of a wall the square has just built.</summary>
    public void SetWallRenderer(int side, MeshRenderer renderer) => _wallMeshRenderers[side] = renderer;

    public void Construct(IEnteredPortal enteredPortal, SquadViewStorageService squadViewStorageService) =>
        _viewData = squadViewStorageService.GetViewData(enteredPortal.LevelPortalIndex);

    /// <summary>Gives the floor and every wall a copy of the family's materials; a family without a look leaves them as they are.</summary>
    public void ApplyView()
    {
        if (_viewData.FloorMaterial is { } floor) _floorMeshRenderer.SharedMaterial = floor.Copy();
        if (_viewData.WallMaterial is { } wall)
        {
            foreach (var renderer in _wallMeshRenderers)
            {
                if (renderer is not null) renderer.SharedMaterial = wall.Copy();
            }
        }
    }

    /// <summary>Tweens this square's own floor colour to the family's shaded colour; the tween dies with the square.</summary>
    public void ApplyShadedView()
    {
        var material = _floorMeshRenderer.SharedMaterial;
        World.Tweens.To(() => material.Color, c => material.Color = c, _viewData.FloorShadedColor, ShadeDuration, material).SetLink(GameObject);
    }
}
