using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// Floor squares of torn-down levels, kept for the next build. A square comes back with its floor, the walls it has
/// built, their colliders and renderers and its material copies, so building a level of thousands of squares again
/// allocates almost nothing. One pool per world; its squares wait, inactive, under an inactive object of its own.
/// </summary>
public sealed class SquadPool : IWorldSystem
{
    private readonly List<Squad> _free = [];
    // The rooms' lists of squares, emptied, for the next level's rooms.
    private readonly Stack<List<Squad>> _freeLists = [];
    private readonly GameObject _root;

    private SquadPool(World world) => _root = new GameObject(world, "Square pool", active: false);

    public int Count => _free.Count;

    public static SquadPool Of(World world) => world.GetOrAddSystem(static w => new SquadPool(w));

    /// <summary>A waiting square, placed inactive at <paramref name="origin"/> under <paramref name="parent"/>; false when none waits.</summary>
    public bool TryTake(Transform parent, Vector3 origin, [NotNullWhen(true)] out Squad? squad)
    {
        if (_free.Count == 0)
        {
            squad = null;
            return false;
        }
        squad = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        squad.Transform.SetParent(parent, worldPositionStays: false);
        squad.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
        return true;
    }

    /// <summary>An empty list for a room's squares, one a torn-down room gave back when one waits.</summary>
    public List<Squad> TakeSquadList(int capacity)
    {
        if (!_freeLists.TryPop(out var list)) return new List<Squad>(capacity);
        list.EnsureCapacity(capacity);
        return list;
    }

    /// <summary>Empties a room's list of squares and keeps it for the next level.</summary>
    public void ReturnSquadList(List<Squad> list)
    {
        list.Clear();
        _freeLists.Push(list);
    }

    /// <summary>
    /// Takes a square out of its level; whatever stands on it or in its walls moves under <paramref name="leftovers"/>
    /// to go with the level. A pool that is itself being torn down keeps nothing.
    /// </summary>
    public void Release(Squad squad, Transform leftovers)
    {
        if (!_root.IsAlive || _root.IsDestroyQueued || !squad.GameObject.IsAlive) return;
        squad.ClearForReuse(leftovers);
        squad.GameObject.SetActive(false);
        squad.Transform.SetParent(_root.Transform, worldPositionStays: false);
        _free.Add(squad);
    }
}
