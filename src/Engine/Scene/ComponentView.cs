namespace Roomrise.Engine.Scene;

/// <summary>
/// The components of one object, read in place: a count, an indexer and an enumerator that allocates nothing.
/// It reads the object's live list, so a component added while it is read is seen.
/// </summary>
public readonly struct ComponentView
{
    private readonly GameObject _owner;

    internal ComponentView(GameObject owner) => _owner = owner;

    public int Count => _owner.ComponentCount;

    public Component this[int index] => _owner.ComponentAt(index);

    public Enumerator GetEnumerator() => new(_owner);

    /// <summary>Walks the components by index, as a for loop over the view would.</summary>
    public struct Enumerator
    {
        private readonly GameObject _owner;
        private int _index;

        internal Enumerator(GameObject owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly Component Current => _owner.ComponentAt(_index);

        public bool MoveNext() => ++_index < _owner.ComponentCount;
    }
}
