using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// A floor square: origin at its cell's corner of greatest x and z, the floor collider (Squad layer) on a direct child
/// covering the cell, and the recipe for its walls (Wall layer), each holding its collider and renderer on one object
/// whose origin is the middle of its cell edge. The square builds a wall when it first rises.
/// </summary>
public sealed class SquadTemplate : ITemplate<Squad>
{
    private static readonly string[] WallNames = ["Wall +z", "Wall +x", "Wall -z", "Wall -x"];

    public Squad Build(GameObject root)
    {
        // One name for every square: a square is reused at other places by later levels, and its position tells where it is.
        root.Name = "Squad";
        var floor = new GameObject("Floor", root.Transform) { Layer = Constants.Layers.Squad };
        floor.Transform.LocalPosition = Constants.Variables.SQUAD_OFFSET;
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Center = LevelGeometry.FloorCenter;
        floorCollider.Size = LevelGeometry.FloorSize;
        var floorRenderer = floor.AddComponent(new MeshRenderer { Mesh = LevelGeometry.FloorMesh, IsStatic = true });

        var view = root.AddComponent(new SquadView(floorRenderer));
        return root.AddComponent(new Squad(LayerMask.Of(Constants.Layers.Squad), LayerMask.Of(Constants.Layers.Wall), BuildWall, view));
    }

    /// <summary>Builds the wall of <paramref name="side"/>, inactive, for the square to raise.</summary>
    public static GameObject BuildWall(Squad squad, int side)
    {
        var wall = new GameObject(WallNames[side], squad.Transform, active: false) { Layer = Constants.Layers.Wall };
        wall.Transform.LocalPosition = LevelGeometry.WallOrigins[side];
        var collider = wall.AddComponent<BoxCollider>();
        collider.Center = LevelGeometry.WallCenter(side);
        collider.Size = LevelGeometry.WallSize(side);
        squad.SquadView.SetWallRenderer(side, wall.AddComponent(new MeshRenderer { Mesh = LevelGeometry.WallMeshes[side], IsStatic = true }));
        return wall;
    }
}
