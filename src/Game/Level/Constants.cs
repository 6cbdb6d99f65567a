using System.Numerics;

namespace Roomrise.Level;

/// <summary>Layer numbers and grid offsets that the level build, rooms, items and fighters agree on.</summary>
public static class Constants
{
    /// <summary>Physics layers. Layer 0 holds dead bodies and flying items.</summary>
    public static class Layers
    {
        /// <summary>Floor colliders of the squares.</summary>
        public const int Squad = 8;

        /// <summary>The player's colliders.</summary>
        public const int Player = 9;

        /// <summary>Wall colliders of the squares.</summary>
        public const int Wall = 10;

        public const int Enemy = 11;
        public const int Bullet = 12;

        /// <summary>Pick-up items at rest.</summary>
        public const int Item = 13;
    }

    /// <summary>Offsets of the square grid. A square's origin is the corner of its cell with the greatest x and z.</summary>
    public static class Variables
    {
        /// <summary>From a square's origin to the centre of its cell.</summary>
        public static readonly Vector3 SQUAD_OFFSET = new(-0.5f, 0f, -0.5f);

        /// <summary>From a square's origin to its neighbour's origin, by direction index: +z, +x, −z, −x.</summary>
        public static readonly IReadOnlyList<Vector3> OFFSET_SQUAD_POSITIONS =
        [
            new Vector3(0f, 0f, 1f),
            new Vector3(1f, 0f, 0f),
            new Vector3(0f, 0f, -1f),
            new Vector3(-1f, 0f, 0f),
        ];
    }
}
