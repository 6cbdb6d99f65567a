using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Which pairs of layers meet in the fixed step: push each other, touch and trigger. Every pair meets until the game
/// says otherwise. Queries ignore the matrix; they filter by their own layer mask.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private const int LayerCount = 32;
    private readonly int[] _rows = new int[LayerCount];

    public LayerCollisionMatrix() => Array.Fill(_rows, ~0);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet; layers outside 0..31 meet nothing.</summary>
    public bool Collides(int a, int b) => a is >= 0 and < LayerCount && b is >= 0 and < LayerCount && (_rows[a] & (1 << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (collide)
        {
            _rows[a] |= 1 << b;
            _rows[b] |= 1 << a;
        }
        else
        {
            _rows[a] &= ~(1 << b);
            _rows[b] &= ~(1 << a);
        }
    }

    /// <summary>Makes <paramref name="layer"/> meet exactly the layers of <paramref name="meets"/> (both ways).</summary>
    public void SetMask(int layer, LayerMask meets)
    {
        Check(layer, nameof(layer));
        for (var other = 0; other < LayerCount; other++) Set(layer, other, meets.Contains(other));
    }

    /// <summary>The layers that <paramref name="layer"/> meets.</summary>
    public LayerMask MaskOf(int layer)
    {
        Check(layer, nameof(layer));
        return new LayerMask(_rows[layer]);
    }

    /// <summary>The bits of the layers that <paramref name="layer"/> meets; none for a layer outside 0..31.</summary>
    internal int RowOf(int layer) => layer is >= 0 and < LayerCount ? _rows[layer] : 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
    }
}
