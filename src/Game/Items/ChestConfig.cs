using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Items;

/// <summary>One chest type: how long the player stands by it, how it looks and what is inside.</summary>
public sealed class ChestConfig
{
    private Material? _material;

    /// <summary>Seconds the player must stay by the chest to open it.</summary>
    public float ProcessTime { get; init; } = 1f;

    /// <summary>The lid.</summary>
    public MeshLook TopMesh { get; init; } = new() { Size = new Vector3(0.8f, 0.15f, 0.55f) };

    /// <summary>The body.</summary>
    public MeshLook BottomMesh { get; init; } = new() { Size = new Vector3(0.8f, 0.4f, 0.55f) };

    /// <summary>Colour of the material both parts share.</summary>
    [JsonPropertyName("ChestMaterial")]
    public Color ChestColor { get; init; } = new(0.55f, 0.35f, 0.18f);

    public CustomItemConfig CustomItemConfig { get; init; } = new();

    /// <summary>The material of lid and body, shared by every chest of this type.</summary>
    [JsonIgnore]
    public Material ChestMaterial => _material ??= new Material(ChestColor, "Chest");

    /// <summary>A fresh draw of the power a chest throws an item with: [1, 1.5].</summary>
    public static float DropItemPower(GameRandom random) => random.Range(1f, 1.5f);

    /// <summary>A fresh draw of where an item waits inside the chest: x then z in [−0.5, 0.5], 0.75 up.</summary>
    public static Vector3 SpawnOffsetPosition(GameRandom random)
    {
        var x = random.Range(-0.5f, 0.5f);
        var z = random.Range(-0.5f, 0.5f);
        return new Vector3(x, 0.75f, z);
    }

    /// <summary>A fresh draw of the direction an item bursts out in: up and towards −z, spread sideways (x, y, z in order).</summary>
    public static Vector3 DropItemDirection(GameRandom random)
    {
        var x = random.Range(-1.5f, 1.5f);
        var y = random.Range(0.6f, 1.25f);
        var z = random.Range(-1.75f, -0.75f);
        return new Vector3(x, y, z);
    }
}
