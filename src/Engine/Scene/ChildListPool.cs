namespace Roomrise.Engine.Scene;

/// <summary>
/// Empty child lists of destroyed objects, kept for objects that reserve room for many children, so a container built
/// again and again (a level's rooms) reuses the lists of the last. Bounded, so objects destroyed during play do not pile
/// lists up.
/// </summary>
internal sealed class ChildListPool
{
    private const int MaxKept = 1024;
    private readonly Stack<List<Transform>> _lists = [];

    /// <summary>A kept list with room for at least <paramref name="capacity"/>, or a new one.</summary>
    public List<Transform> Take(int capacity)
    {
        if (!_lists.TryPop(out var list)) return new List<Transform>(capacity);
        list.EnsureCapacity(capacity);
        return list;
    }

    /// <summary>Keeps an empty list while there is room; false when it is not kept.</summary>
    public bool Keep(List<Transform> list)
    {
        if (list.Count != 0 || _lists.Count >= MaxKept) return false;
        _lists.Push(list);
        return true;
    }
}
