using System.Text.Json.Serialization;

namespace Roomrise.Hq;

public sealed partial class BuyZonesRepository
{
    /// <summary>Everything stored about buy zones; its JSON (no spaces) is the stored text.</summary>
    public sealed class Container
    {
        [JsonRequired]
        public BuyZonePriceDictionary D { get; set; } = new();
    }

    /// <summary>
    /// Remaining price by zone id. It is stored as two parallel lists, ids and prices, filled from the map just before
    /// writing and turned back into the map just after reading; the map itself is not written. Pairs keep the order in
    /// which their ids were first stored.
    /// </summary>
    public sealed class BuyZonePriceDictionary : IJsonOnSerializing, IJsonOnDeserialized
    {
        private readonly Dictionary<int, int> _map = [];
        // Entries are never removed, so this list is the order of first storage.
        private readonly List<int> _order = [];

        [JsonRequired]
        public List<int> keyData { get; set; } = [];

        [JsonRequired]
        public List<int> valueData { get; set; } = [];

        [JsonIgnore]
        public int Count => _map.Count;

        [JsonIgnore]
        public int this[int id]
        {
            get => _map[id];
            set
            {
                if (_map.TryAdd(id, value)) _order.Add(id);
                else _map[id] = value;
            }
        }

        public bool ContainsKey(int id) => _map.ContainsKey(id);

        public bool TryGetValue(int id, out int price) => _map.TryGetValue(id, out price);

        void IJsonOnSerializing.OnSerializing()
        {
            keyData.Clear();
            valueData.Clear();
            foreach (var id in _order)
            {
                keyData.Add(id);
                valueData.Add(_map[id]);
            }
        }

        // A repeated id keeps its later price; the surplus of the longer list is ignored.
        void IJsonOnDeserialized.OnDeserialized()
        {
            _map.Clear();
            _order.Clear();
            for (var i = 0; i < keyData.Count && i < valueData.Count; i++) this[keyData[i]] = valueData[i];
        }
    }
}
