using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>A component that knows its place in the one <see cref="ComponentSet{T}"/> holding it.</summary>
internal interface IRegisteredComponent
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind that the renderer walks each frame. Order is not kept.
/// PERF: adding and removing are O(1) (the last item fills the hole) and allocate nothing once grown.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    /// <summary>Grows whenever the set changes.</summary>
    public int Version { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    public bool Contains(T item) => item is IRegisteredComponent r && r.RegistryIndex >= 0 && r.RegistryIndex < Count && ReferenceEquals(_items[r.RegistryIndex], item);

    internal void Add(T item)
    {
        if (Contains(item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        ((IRegisteredComponent)item).RegistryIndex = Count;
        Count++;
        Version++;
    }

    internal void Remove(T item)
    {
        if (!Contains(item)) return;
        var slot = (IRegisteredComponent)item;
        var index = slot.RegistryIndex;
        var last = --Count;
        if (index != last)
        {
            _items[index] = _items[last];
            ((IRegisteredComponent)_items[index]).RegistryIndex = index;
        }
        _items[last] = null!;
        slot.RegistryIndex = -1;
        Version++;
    }
}
