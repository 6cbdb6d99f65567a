using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roomrise.Engine.Physics;

/// <summary>Where a collider sits in the <see cref="SpatialGrid"/>: a rectangle of cells, or the list of oversized entries.</summary>
internal struct GridPlacement
{
    public bool IsPlaced;
    public bool IsOversized;
    public int OversizedIndex;
    public int MinX, MinZ, MaxX, MaxZ;
    /// <summary>Where the collider's entry sits in its cell when it lies in one cell only (a hint: checked before use).</summary>
    public int EntryIndex;

    public readonly bool IsSingleCell => MinX == MaxX && MinZ == MaxZ;
}

/// <summary>
/// A uniform grid over the floor plane (x and z): each cell lists the colliders whose bounds reach into it, so a
/// query only looks at colliders near it. Colliders too big for a few cells, too far out, fallen far below the floor,
/// or with bounds that are not finite go to one short list that every query checks.
/// PERF: a dense array of cells that grows to cover the level once; cell lists grow and never shrink, so moving
/// colliders do not allocate once the scene is warm. Each cell entry carries a copy of its collider's bounds, so a
/// query skips what lies outside its box without touching the collider, and a collider that lies in one cell only
/// needs no mark against being met twice. Each cell also knows which layers it holds, so a query for a few layers (the
/// player, the items, the walls) passes over the cells of the floor without reading their entries.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerSide = 4096;
    private const int GrowthMargin = 16;
    private const int InitialCellCapacity = 32;
    // A body that has fallen this far below the floor plane is out of the world: it stays out of the grid, so one that
    // keeps falling and drifting cannot make the grid grow after it.
    public const float FallenBelow = -100f;
    // Bounds are shrunk by this much before choosing cells, so that a floor square ending exactly on a cell line
    // does not spill into the next cell; queries widen theirs by more (see QueryMargin).
    private const float PlacementShrink = 1e-4f;
    public const float QueryMargin = 2.5e-4f;

    private Cell[] _cells = [];
    private int _minX, _minZ, _width, _depth;

    public List<Collider> Oversized { get; } = [];
    // The oversized colliders' entries, in the same order: the contact search reads them without touching each
    // collider (a level's floor and long walls are oversized, and every body looks at them every step).
    private readonly List<GridEntry> _oversizedEntries = [];
    // How many oversized entries are awake (see GridEntry.IsAwake).
    private int _awakeOversized;

    /// <summary>The entries of <see cref="Oversized"/>, in its order.</summary>
    public ReadOnlySpan<GridEntry> OversizedEntries => CollectionsMarshal.AsSpan(_oversizedEntries);

    public int MinCellX => _minX;
    public int MinCellZ => _minZ;
    public int MaxCellX => _minX + _width - 1;
    public int MaxCellZ => _minZ + _depth - 1;
    public bool IsEmpty => _width == 0;

    public static int CellOf(float coordinate) => (int)MathF.Floor(coordinate * InverseCellSize);

    public ReadOnlySpan<GridEntry> EntriesAt(int cellX, int cellZ)
    {
        ref var cell = ref _cells[(cellX - _minX) + (cellZ - _minZ) * _width];
        return cell.Items.AsSpan(0, cell.Count);
    }

    /// <summary>The entries of a cell, or none when the cell holds nothing on the <paramref name="layers"/>.</summary>
    public ReadOnlySpan<GridEntry> EntriesAt(int cellX, int cellZ, int layers)
    {
        ref var cell = ref _cells[(cellX - _minX) + (cellZ - _minZ) * _width];
        return (cell.Layers & layers) == 0 ? default : cell.Items.AsSpan(0, cell.Count);
    }

    /// <summary>
    /// The entries of a cell as <see cref="EntriesAt(int, int, int)"/> gives them, and whether every one of them is on
    /// the <paramref name="layers"/>, so that a caller can leave out testing each entry's layer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<GridEntry> EntriesAt(int cellX, int cellZ, int layers, out bool allOnLayers)
    {
        ref var cell = ref _cells[(cellX - _minX) + (cellZ - _minZ) * _width];
        allOnLayers = (cell.Layers & ~layers) == 0;
        return (cell.Layers & layers) == 0 ? default : cell.Items.AsSpan(0, cell.Count);
    }

    /// <summary>A layer's bit in a layer set; a layer outside 0..31 has none, as no mask or matrix row contains it.</summary>
    internal static int LayerBit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>Puts the collider where its current bounds say, moving it only if its cells changed.</summary>
    public void Place(Collider collider)
    {
        ref var placement = ref collider.Placement;
        var wanted = Measure(collider.WorldBounds, out var oversized);
        if (placement.IsPlaced)
        {
            if (oversized && placement.IsOversized)
            {
                RefreshOversized(collider, placement.OversizedIndex);
                return;
            }
            if (!oversized && !placement.IsOversized && placement.MinX == wanted.MinX && placement.MinZ == wanted.MinZ
                && placement.MaxX == wanted.MaxX && placement.MaxZ == wanted.MaxZ)
            {
                // PERF: a collider that stays in its cells only refreshes its entries; one in a single cell knows where.
                if (placement.IsSingleCell) CellAt(placement.MinX, placement.MinZ).Refresh(collider, placement.EntryIndex);
                else ForEachCell(placement, collider, static (ref Cell cell, Collider c) => cell.Refresh(c, -1));
                return;
            }
            Remove(collider);
        }
        if (!oversized && !Covers(wanted) && !TryGrow(wanted)) oversized = true;
        if (oversized)
        {
            placement = new GridPlacement { IsPlaced = true, IsOversized = true, OversizedIndex = Oversized.Count };
            Oversized.Add(collider);
            var entry = new GridEntry(collider);
            _oversizedEntries.Add(entry);
            if (entry.IsAwake) _awakeOversized++;
            return;
        }
        placement = wanted;
        placement.IsPlaced = true;
        if (placement.IsSingleCell) placement.EntryIndex = CellAt(placement.MinX, placement.MinZ).Add(collider);
        else ForEachCell(placement, collider, static (ref Cell cell, Collider c) => cell.Add(c));
    }

    public void Remove(Collider collider)
    {
        ref var placement = ref collider.Placement;
        if (!placement.IsPlaced) return;
        if (placement.IsOversized)
        {
            if (_oversizedEntries[placement.OversizedIndex].IsAwake) _awakeOversized--;
            var last = Oversized[^1];
            Oversized[placement.OversizedIndex] = last;
            _oversizedEntries[placement.OversizedIndex] = _oversizedEntries[^1];
            last.Placement.OversizedIndex = placement.OversizedIndex;
            Oversized.RemoveAt(Oversized.Count - 1);
            _oversizedEntries.RemoveAt(_oversizedEntries.Count - 1);
        }
        else if (placement.IsSingleCell)
        {
            CellAt(placement.MinX, placement.MinZ).Remove(collider, placement.EntryIndex);
        }
        else
        {
            ForEachCell(placement, collider, static (ref Cell cell, Collider c) => cell.Remove(c, -1));
        }
        placement = default;
    }

    /// <summary>
    /// Copies the collider's flags into its entries where it lies now, without moving it: its body changed, or turned
    /// kinematic or dynamic, which its bounds do not show.
    /// </summary>
    public void RefreshEntries(Collider collider)
    {
        ref var placement = ref collider.Placement;
        if (!placement.IsPlaced) return;
        if (placement.IsOversized) RefreshOversized(collider, placement.OversizedIndex);
        else if (placement.IsSingleCell) CellAt(placement.MinX, placement.MinZ).Refresh(collider, placement.EntryIndex);
        else ForEachCell(placement, collider, static (ref Cell cell, Collider c) => cell.Refresh(c, -1));
    }

    /// <summary>
    /// Whether an awake entry (a trigger, or a collider on a dynamic body) may meet <paramref name="bounds"/>: when none
    /// does, a still solid collider there has nothing to report, as still colliders never report contacts with each
    /// other.
    /// </summary>
    public bool AnyAwakeNear(in Bounds bounds)
    {
        if (_awakeOversized > 0)
        {
            foreach (ref readonly var entry in OversizedEntries)
            {
                if (entry.IsAwake && entry.Bounds.Intersects(bounds)) return true;
            }
        }
        Range(bounds, out var minX, out var minZ, out var maxX, out var maxZ);
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                ref var cell = ref _cells[(x - _minX) + (z - _minZ) * _width];
                if (cell.AwakeCount == 0) continue;
                // A bullet's lane crosses many cells but meets little in each: look at the awake entries themselves.
                foreach (ref readonly var entry in cell.Items.AsSpan(0, cell.Count))
                {
                    if (entry.IsAwake && entry.Bounds.Intersects(bounds)) return true;
                }
            }
        }
        return false;
    }

    private void RefreshOversized(Collider collider, int index)
    {
        var entry = new GridEntry(collider);
        if (_oversizedEntries[index].IsAwake) _awakeOversized--;
        if (entry.IsAwake) _awakeOversized++;
        _oversizedEntries[index] = entry;
    }

    private ref Cell CellAt(int x, int z) => ref _cells[(x - _minX) + (z - _minZ) * _width];

    private delegate void CellAction(ref Cell cell, Collider collider);

    private void ForEachCell(in GridPlacement placement, Collider collider, CellAction action)
    {
        for (var z = placement.MinZ; z <= placement.MaxZ; z++)
        {
            for (var x = placement.MinX; x <= placement.MaxX; x++) action(ref _cells[(x - _minX) + (z - _minZ) * _width], collider);
        }
    }

    /// <summary>The cells a query box touches, clipped to the grid; empty (min above max) when it misses the grid.</summary>
    public void Range(in Bounds bounds, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        if (_width == 0 || !bounds.IsFinite)
        {
            minX = minZ = 0;
            maxX = maxZ = -1;
            return;
        }
        minX = Math.Max(_minX, CellOf(Math.Max(bounds.Min.X, -1e9f)));
        minZ = Math.Max(_minZ, CellOf(Math.Max(bounds.Min.Z, -1e9f)));
        maxX = Math.Min(_minX + _width - 1, CellOf(Math.Min(bounds.Max.X, 1e9f)));
        maxZ = Math.Min(_minZ + _depth - 1, CellOf(Math.Min(bounds.Max.Z, 1e9f)));
    }

    /// <summary>
    /// Every collider on the <paramref name="layers"/> whose bounds meet <paramref name="bounds"/>, each once (marked
    /// with <paramref name="stamp"/> where needed), in the order a search of every layer would meet them.
    /// </summary>
    public CandidateEnumerator Candidates(in Bounds bounds, int stamp, int layers)
    {
        Range(bounds, out var minX, out var minZ, out var maxX, out var maxZ);
        return new CandidateEnumerator(this, bounds, minX, minZ, maxX, maxZ, stamp, layers);
    }

    private static GridPlacement Measure(in Bounds bounds, out bool oversized)
    {
        oversized = !bounds.IsFinite || MathF.Abs(bounds.Min.X) > 1e6f || MathF.Abs(bounds.Max.X) > 1e6f
            || MathF.Abs(bounds.Min.Z) > 1e6f || MathF.Abs(bounds.Max.Z) > 1e6f || bounds.Max.Y < FallenBelow;
        if (oversized) return default;
        var minX = bounds.Min.X + PlacementShrink;
        var maxX = bounds.Max.X - PlacementShrink;
        var minZ = bounds.Min.Z + PlacementShrink;
        var maxZ = bounds.Max.Z - PlacementShrink;
        if (minX > maxX) minX = maxX = (bounds.Min.X + bounds.Max.X) * 0.5f;
        if (minZ > maxZ) minZ = maxZ = (bounds.Min.Z + bounds.Max.Z) * 0.5f;
        var placement = new GridPlacement { MinX = CellOf(minX), MinZ = CellOf(minZ), MaxX = CellOf(maxX), MaxZ = CellOf(maxZ) };
        var cells = (long)(placement.MaxX - placement.MinX + 1) * (placement.MaxZ - placement.MinZ + 1);
        oversized = cells > MaxCellsPerCollider;
        return placement;
    }

    private bool Covers(in GridPlacement p) =>
        _width > 0 && p.MinX >= _minX && p.MinZ >= _minZ && p.MaxX < _minX + _width && p.MaxZ < _minZ + _depth;

    private bool TryGrow(in GridPlacement p)
    {
        var minX = p.MinX - GrowthMargin;
        var minZ = p.MinZ - GrowthMargin;
        var maxX = p.MaxX + GrowthMargin;
        var maxZ = p.MaxZ + GrowthMargin;
        if (_width > 0)
        {
            minX = Math.Min(minX, _minX);
            minZ = Math.Min(minZ, _minZ);
            maxX = Math.Max(maxX, _minX + _width - 1);
            maxZ = Math.Max(maxZ, _minZ + _depth - 1);
        }
        var width = maxX - minX + 1;
        var depth = maxZ - minZ + 1;
        if (width > MaxCellsPerSide || depth > MaxCellsPerSide) return false;

        // Cells keep their contents: a collider's cell rectangle does not depend on the grid's extent.
        var cells = new Cell[width * depth];
        for (var z = 0; z < _depth; z++)
        {
            for (var x = 0; x < _width; x++) cells[(x + _minX - minX) + (z + _minZ - minZ) * width] = _cells[x + z * _width];
        }
        for (var i = 0; i < cells.Length; i++) cells[i].Items ??= [];
        _cells = cells;
        _minX = minX;
        _minZ = minZ;
        _width = width;
        _depth = depth;
        return true;
    }

    private struct Cell
    {
        public GridEntry[] Items;
        public int Count;
        /// <summary>A bit for every layer of the entries (kept exact: rebuilt when an entry leaves or changes layer).</summary>
        public int Layers;
        /// <summary>How many of the entries are awake (see <see cref="GridEntry.IsAwake"/>).</summary>
        public int AwakeCount;

        /// <summary>Appends the collider's entry; returns where it went.</summary>
        public int Add(Collider collider)
        {
            // PERF: a cell starts with room for its squares and walls and a crowd passing through, so fighters gathering
            // in a room seldom make it grow during play (a few hundred cells of a level hold anything at all).
            if (Count == Items.Length) Array.Resize(ref Items, Math.Max(InitialCellCapacity, Items.Length * 2));
            var entry = new GridEntry(collider);
            Items[Count] = entry;
            Layers |= entry.LayerBit;
            if (entry.IsAwake) AwakeCount++;
            return Count++;
        }

        public void Refresh(Collider collider, int hint)
        {
            var index = IndexOf(collider, hint);
            if (index < 0) return;
            var layer = Items[index].LayerBit;
            if (Items[index].IsAwake) AwakeCount--;
            Items[index] = new GridEntry(collider);
            if (Items[index].IsAwake) AwakeCount++;
            if (Items[index].LayerBit != layer) RecountLayers();
        }

        public void Remove(Collider collider, int hint)
        {
            var index = IndexOf(collider, hint);
            if (index < 0) return;
            if (Items[index].IsAwake) AwakeCount--;
            Items[index] = Items[--Count];
            Items[Count] = default;
            // The last entry took the freed place: a collider in this cell alone keeps track of where its entry is.
            if (index < Count && Items[index].IsSingleCell) Items[index].Collider.Placement.EntryIndex = index;
            RecountLayers();
        }

        private void RecountLayers()
        {
            var layers = 0;
            for (var i = 0; i < Count; i++) layers |= Items[i].LayerBit;
            Layers = layers;
        }

        private readonly int IndexOf(Collider collider, int hint)
        {
            if ((uint)hint < (uint)Count && Items[hint].Collider == collider) return hint;
            for (var i = 0; i < Count; i++)
            {
                if (Items[i].Collider == collider) return i;
            }
            return -1;
        }
    }

    /// <summary>
    /// Walks the oversized list, then the cells of a rectangle, yielding each collider whose bounds meet the query's
    /// bounds, once.
    /// </summary>
    public ref struct CandidateEnumerator
    {
        private readonly SpatialGrid _grid;
        private readonly Bounds _bounds;
        private readonly int _minX, _maxX, _maxZ, _stamp, _layers;
        private int _x, _z, _index;
        private bool _inOversized;
        private ReadOnlySpan<GridEntry> _items;

        internal CandidateEnumerator(SpatialGrid grid, in Bounds bounds, int minX, int minZ, int maxX, int maxZ, int stamp, int layers)
        {
            _layers = layers;
            _grid = grid;
            _bounds = bounds;
            _minX = minX;
            _maxX = maxX;
            _maxZ = maxZ;
            _stamp = stamp;
            _x = minX;
            _z = minZ;
            _index = -1;
            _inOversized = true;
            _items = default;
            Current = default;
        }

        public GridEntry Current { get; private set; }

        public readonly CandidateEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_inOversized)
            {
                var oversized = _grid.OversizedEntries;
                while (++_index < oversized.Length)
                {
                    ref readonly var entry = ref oversized[_index];
                    if ((entry.LayerBit & _layers) == 0 || !entry.Bounds.Intersects(_bounds)) continue;
                    // A fresh stamp: nothing of this search has been marked yet, and no oversized collider is in a cell.
                    entry.Collider.QueryStamp = _stamp;
                    Current = entry;
                    return true;
                }
                _inOversized = false;
                if (_x > _maxX || _z > _maxZ) return false;
                _items = _grid.EntriesAt(_x, _z, _layers);
                _index = -1;
            }
            while (true)
            {
                while (++_index < _items.Length)
                {
                    ref readonly var entry = ref _items[_index];
                    if ((entry.LayerBit & _layers) == 0 || !entry.Bounds.Intersects(_bounds)) continue;
                    if (!entry.IsSingleCell)
                    {
                        var c = entry.Collider;
                        if (c.QueryStamp == _stamp) continue;
                        c.QueryStamp = _stamp;
                    }
                    Current = entry;
                    return true;
                }
                if (++_x > _maxX)
                {
                    _x = _minX;
                    if (++_z > _maxZ) return false;
                }
                _items = _grid.EntriesAt(_x, _z, _layers);
                _index = -1;
            }
        }
    }
}

/// <summary>
/// A collider in a grid cell, with copies of what the first tests need (bounds, layer, trigger flag, whether it is a
/// box along the world axes, which its bounds describe exactly, and the lowest corner of its cells), so most
/// candidates are judged without touching the collider itself.
/// </summary>
internal readonly struct GridEntry(Collider collider)
{
    public readonly Bounds Bounds = collider.WorldBounds;
    public readonly Collider Collider = collider;
    public readonly int LayerBit = SpatialGrid.LayerBit(collider.GameObject.Layer);
    /// <summary>
    /// The lowest cell corner of the collider's rectangle: a search of a rectangle of cells, row after row, meets the
    /// collider first in the cell at the larger of this corner and its own lowest corner, and can pass over it in any
    /// other cell without marking it.
    /// </summary>
    public readonly int MinCellX = collider.Placement.MinX, MinCellZ = collider.Placement.MinZ;
    public readonly bool IsSingleCell = collider.Placement.MinX == collider.Placement.MaxX && collider.Placement.MinZ == collider.Placement.MaxZ;
    public readonly bool IsTrigger = collider.IsTrigger;
    /// <summary>A trigger, or a solid collider on a dynamic body: what a still solid collider can report a contact with.</summary>
    public readonly bool IsAwake = collider.IsTrigger || collider.AttachedRigidbody is { IsDynamic: true };
    public readonly bool IsWorldAlignedBox = collider.WorldShape.Kind == ShapeKind.Box
        && collider.WorldShape.AxisX == System.Numerics.Vector3.UnitX
        && collider.WorldShape.AxisY == System.Numerics.Vector3.UnitY
        && collider.WorldShape.AxisZ == System.Numerics.Vector3.UnitZ;
}
