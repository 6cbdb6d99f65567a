namespace Roomrise.Engine.Scene;

/// <summary>
/// An ordered list that tolerates removals and additions while it is being walked: removals leave a hole that
/// is swept after the walk, additions are appended and reached by the same walk.
/// PERF: no allocation once its array has grown to the scene's size.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;
    private int _walkers;

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var index = Array.IndexOf(_items, item, 0, _count);
        if (index < 0) return;
        _items[index] = null;
        _holes++;
        if (_walkers == 0) Sweep();
    }

    /// <summary>Calls <paramref name="action"/> on each item present when it is reached.</summary>
    public void ForEach(Action<T> action, Func<Exception, T, bool> handled)
    {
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

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is not null) _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
