namespace Roomrise.Engine.Scene;

/// <summary>
/// An ordered list that tolerates removals and additions while it is being walked: removals leave a hole that
/// is swept before or after the next walk, additions are appended and reached by the same walk.
/// PERF: no allocation once its array has grown to the scene's size. When the items keep their own place in the list
/// (<see cref="SlotOf"/>), a removal is a single store instead of a search, so a pooled object that leaves and rejoins
/// the scene many times a frame costs the same in a scene of thousands; the sweep keeps the order of the rest.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    /// <summary>Where an item keeps its index in this list; -1 while it is not in it.</summary>
    public delegate ref int SlotOf(T item);

    private readonly SlotOf? _slotOf;
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;
    private int _walkers;

    /// <param name="slotOf">The item's own index field for this list, or null to find items by search.</param>
    public CallbackList(SlotOf? slotOf = null) => _slotOf = slotOf;

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            if (_holes > 0 && _walkers == 0) Sweep();
            else Array.Resize(ref _items, _items.Length * 2);
        }
        if (_slotOf is not null) _slotOf(item) = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0) return;
        _items[index] = null;
        if (_slotOf is not null) _slotOf(item) = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="action"/> on each item present when it is reached.</summary>
    public void ForEach(Action<T> action, Func<Exception, T, bool> handled)
    {
        if (_walkers == 0 && _holes > 0) Sweep();
        _walkers++;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                try
                {
                    action(item);
                }
                catch (Exception e) when (handled(e, item))
                {
                    // Reported by the handler; the rest of the list still runs this frame.
                }
            }
        }
        finally
        {
            _walkers--;
            if (_walkers == 0 && _holes > 0) Sweep();
        }
    }

    private int IndexOf(T item)
    {
        if (_slotOf is null) return Array.IndexOf(_items, item, 0, _count);
        var index = _slotOf(item);
        return index >= 0 && index < _count && ReferenceEquals(_items[index], item) ? index : -1;
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            if (_slotOf is not null && read != write) _slotOf(item) = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
