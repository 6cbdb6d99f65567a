using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Navigation;

/// <summary>What a bake asks of the walls: whether one stands on a cell, and whether one stands between two neighbours.</summary>
internal interface INavWalls
{
    /// <summary>Takes in the solid colliders of <paramref name="wallLayers"/> as they are now, for the cells of <paramref name="grid"/>.</summary>
    void Prepare(PhysicsWorld physics, NavGrid grid, LayerMask wallLayers);

    /// <summary>Whether a wall stands on the centre of <paramref name="cell"/> at <paramref name="probeHeight"/> above its floor.</summary>
    bool StandsIn(int cell, float probeHeight);

    /// <summary>Whether a wall crosses the straight line from <paramref name="a"/> to <paramref name="b"/>, points over the neighbouring cells <paramref name="from"/> and <paramref name="to"/>.</summary>
    bool Crosses(int from, int to, Vector3 a, Vector3 b);
}
