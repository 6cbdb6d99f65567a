using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Framework;

namespace Roomrise.Level;

/// <summary>The floor and wall looks of every portal family (content/config/squad-views.json).</summary>
public sealed class SquadViewStorageService : ICheckedConfig
{
    public IReadOnlyList<ViewData> Views { get; init; } = [];

    /// <summary>The first look of <paramref name="portalIndex"/>, or an empty one (no materials, colour all zero).</summary>
    public ViewData GetViewData(int portalIndex)
    {
        // PERF: by index; every floor square of a level asks.
        for (var i = 0; i < Views.Count; i++)
        {
            if (Views[i].PortalIndex == portalIndex) return Views[i];
        }
        return ViewData.Empty;
    }

    public IEnumerable<ConfigProblem> Check()
    {
        for (var i = 0; i < Views.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (Views[j].PortalIndex == Views[i].PortalIndex)
                    yield return new ConfigProblem($"Views[{i}].PortalIndex", $"portal {Views[i].PortalIndex} already has a look at Views[{j}]");
            }
        }
    }

    /// <summary>One family's look. The materials are made once from the authored colours and copied by every square.</summary>
    public sealed class ViewData
    {
        public static readonly ViewData Empty = new() { Unauthored = true };

        private Material? _floorMaterial;
        private Material? _wallMaterial;

        public int PortalIndex { get; init; }
        public Color FloorColor { get; init; } = Color.Gray;
        public Color WallColor { get; init; } = Color.White;
        public Color FloorShadedColor { get; init; }

        [JsonIgnore]
        public Material? FloorMaterial => Unauthored ? null : _floorMaterial ??= new Material(FloorColor, $"Floor {PortalIndex}");

        [JsonIgnore]
        public Material? WallMaterial => Unauthored ? null : _wallMaterial ??= new Material(WallColor, $"Wall {PortalIndex}");

        [JsonIgnore]
        private bool Unauthored { get; init; }
    }
}
