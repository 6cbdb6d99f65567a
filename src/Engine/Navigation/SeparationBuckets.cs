using System.Numerics;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// The agents sorted into square floor buckets at least as wide as the widest pair's reach, so the agents that can
/// touch one at a position lie in the nine buckets around it. Agents are known by their index in the system's list,
/// and one that is nudged moves to its new bucket at once, so a later agent's look sees where everyone stands now.
/// PERF: arrays and a dictionary that are reused frame after frame; nothing is allocated once they have grown.
/// </summary>
internal sealed class SeparationBuckets
{
    private const int None = -1;

    private readonly Dictionary<long, int> _firstInBucket = [];
    private int[] _next = [];
    private int[] _previous = [];
    private long[] _bucketOf = [];
    private bool[] _placed = [];
    private float _size = 1f;

    /// <summary>Sorts the agents afresh; <paramref name="size"/> is the bucket width.</summary>
    public void Fill(List<NavMeshAgent> agents, float size)
    {
        _size = size;
        _firstInBucket.Clear();
        if (_next.Length < agents.Count)
        {
            var capacity = Math.Max(agents.Count, _next.Length * 2);
            _next = new int[capacity];
            _previous = new int[capacity];
            _bucketOf = new long[capacity];
            _placed = new bool[capacity];
        }
        for (var i = 0; i < agents.Count; i++)
        {
            _placed[i] = false;
            Place(i, agents[i].Transform.Position);
        }
    }

    /// <summary>Moves agent <paramref name="index"/> to the bucket of <paramref name="position"/>.</summary>
    public void Move(int index, Vector3 position)
    {
        if (_placed[index] && TryBucket(position, out var bucket) && bucket == _bucketOf[index]) return;
        Unlink(index);
        Place(index, position);
    }

    /// <summary>Whether the nine buckets around <paramref name="searched"/> hold everyone within <paramref name="reach"/> of <paramref name="near"/>.</summary>
    public bool Covers(Vector3 searched, Vector3 near, float reach)
    {
        if (!TryCell(searched, out var x, out var z)) return false;
        return near.X - reach >= (x - 1) * _size && near.X + reach < (x + 2) * _size
            && near.Z - reach >= (z - 1) * _size && near.Z + reach < (z + 2) * _size;
    }

    /// <summary>
    /// Adds to <paramref name="found"/>, in increasing order, the agents above <paramref name="after"/> in the nine buckets
    /// around <paramref name="position"/>. An agent off the finite floor touches nobody and is found by no one.
    /// </summary>
    public void Near(Vector3 position, int after, List<int> found)
    {
        found.Clear();
        if (!TryCell(position, out var x, out var z)) return;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!_firstInBucket.TryGetValue(Key(x + dx, z + dz), out var index)) continue;
                for (; index != None; index = _next[index])
                {
                    if (index > after) found.Add(index);
                }
            }
        }
        found.Sort();
    }

    private void Place(int index, Vector3 position)
    {
        _placed[index] = false;
        if (!TryBucket(position, out var bucket)) return;
        var first = _firstInBucket.GetValueOrDefault(bucket, None);
        _next[index] = first;
        _previous[index] = None;
        if (first != None) _previous[first] = index;
        _firstInBucket[bucket] = index;
        _bucketOf[index] = bucket;
        _placed[index] = true;
    }

    private void Unlink(int index)
    {
        if (!_placed[index]) return;
        var next = _next[index];
        var previous = _previous[index];
        if (next != None) _previous[next] = previous;
        if (previous != None) _next[previous] = next;
        else if (next != None) _firstInBucket[_bucketOf[index]] = next;
        else _firstInBucket.Remove(_bucketOf[index]);
        _placed[index] = false;
    }

    private bool TryBucket(Vector3 position, out long bucket)
    {
        bucket = 0;
        if (!TryCell(position, out var x, out var z)) return false;
        bucket = Key(x, z);
        return true;
    }

    private bool TryCell(Vector3 position, out int x, out int z)
    {
        var fx = MathF.Floor(position.X / _size);
        var fz = MathF.Floor(position.Z / _size);
        // Far beyond any floor (or not a number): such an agent is never within reach of another.
        const float limit = 1 << 30;
        if (!(MathF.Abs(fx) < limit && MathF.Abs(fz) < limit))
        {
            x = z = 0;
            return false;
        }
        x = (int)fx;
        z = (int)fz;
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
