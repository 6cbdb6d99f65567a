/*
 * Builds the arena that the window tests draw. The constructor fills the world it is given with
 * floor, walls, bodies, light and camera; the caller still owns that world. Floor and walls hang
 * under Room, which carries the StaticBatchRoot, and are marked static, while the bodies stand
 * outside it with a material and a blob shadow each. Tests find their pixels through Hero, Marker
 * and Camera and compare them with the colours here, and ScreenshotTests also counts draw calls,
 * so a new body or material can upset it.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests;

/// <summary>A small arena built in code: a floor of boxes, walls round it, a few bodies, a light and a camera.</summary>
internal sealed class TestScene
{
    /// <summary>
    /// The two floor colours alternate, so tiles two squares apart in a row match; the shadow test
    /// in ScreenshotTests relies on that.
    /// </summary>
    public static readonly Color FloorA = new(0.42f, 0.47f, 0.55f);
    public static readonly Color FloorB = new(0.46f, 0.51f, 0.59f);
    public static readonly Color WallColor = new(0.78f, 0.72f, 0.62f);
    public static readonly Color HeroColor = new(0.95f, 0.75f, 0.15f);
    public static readonly Color MarkerColor = new(0.1f, 0.9f, 0.3f);

    public TestScene(World world, int size = 8)
    {
        // Set first, because AddBody reads it; AddWall needs Room in the same way.
        World = world;
        var level = new GameObject(world, "level");
        Room = new GameObject("room", level.Transform);
        Room.AddComponent<StaticBatchRoot>();
        var floorA = new Material(FloorA, "floor a");
        var floorB = new Material(FloorB, "floor b");
        var wall = new Material(WallColor, "wall");
        // Divided as a float, so an odd size is centred too: 5 gives 2.5.
        var half = size / 2f;
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                var square = new GameObject($"square {x},{z}", Room.Transform);
                // With size 8 the centres run from -3.5 to 3.5, so the floor spans -4 to 4. A box
                // 0.2 thick centred at -0.1 has its top at y = 0.
                square.Transform.LocalPosition = new Vector3(x - half + 0.5f, -0.1f, z - half + 0.5f);
                square.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
                var renderer = square.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = (x + z) % 2 == 0 ? floorA : floorB;
                renderer.IsStatic = true;
            }
        }
        for (var i = 0; i < size; i++)
        {
            // Walls stand on three sides only, 3 × 8 = 24 pieces; the -z side, where the camera
            // is, stays open. The 0.05 offset is half a wall's thickness and puts its inner face
            // flush with the floor's edge.
            AddWall(wall, new Vector3(i - half + 0.5f, 0.5f, half + 0.05f), new Vector3(1f, 1f, 0.1f));
            AddWall(wall, new Vector3(-half - 0.05f, 0.5f, i - half + 0.5f), new Vector3(0.1f, 1f, 1f));
            AddWall(wall, new Vector3(half + 0.05f, 0.5f, i - half + 0.5f), new Vector3(0.1f, 1f, 1f));
        }

        // A bright body on the right (+x) and a green marker on the left, to tell the sides apart on screen.
        Hero = AddBody("hero", PrimitiveShape.Capsule, HeroColor, new Vector3(2f, 1f, 0f), Vector3.One);
        Marker = AddBody("marker", PrimitiveShape.Sphere, MarkerColor, new Vector3(-2.5f, 0.5f, 1f), Vector3.One);
        AddBody("red", PrimitiveShape.Capsule, new Color(0.85f, 0.2f, 0.2f), new Vector3(-1f, 1f, -1.5f), new Vector3(0.7f, 0.7f, 0.7f));
        AddBody("blue", PrimitiveShape.Sphere, new Color(0.25f, 0.45f, 0.95f), new Vector3(0.5f, 0.4f, 2.5f), new Vector3(0.8f, 0.8f, 0.8f));
        // The one box among the bodies, which the draw-call test expects to be drawn apart from
        // the round ones.
        AddBody("crate", PrimitiveShape.Box, new Color(0.6f, 0.4f, 0.2f), new Vector3(1f, 0.35f, 2.5f), new Vector3(0.7f, 0.7f, 0.7f));

        var sun = GameObject.Create(world, "sun", null, Vector3.Zero, Quaternion.Euler(50f, -30f, 0f));
        sun.AddComponent<DirectionalLight>();

        // Looking 55° down from a height of 9, the middle of the view meets the floor 9 / tan 55°
        // ≈ 6.3 ahead, which is the arena's centre.
        var cameraObject = GameObject.Create(world, "camera", null, new Vector3(0f, 9f, -6.3f), Quaternion.Euler(55f, 0f, 0f));
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
    }

    public World World { get; }
    public GameObject Room { get; }
    public MeshRenderer Hero { get; }
    public MeshRenderer Marker { get; }
    public Camera Camera { get; }

    private void AddWall(Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject("wall", Room.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
    }

    private MeshRenderer AddBody(string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var go = GameObject.Create(World, name, null, position, Quaternion.Identity);
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(color, name);
        var shadow = go.AddComponent<BlobShadow>();
        // The shadow follows the x scale alone, which serves the evenly scaled bodies above: 0.7
        // gives a radius of 0.49.
        shadow.Radius = 0.7f * scale.X;
        return renderer;
    }
}
