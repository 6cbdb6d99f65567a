using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roomrise.Desktop.Canvas;

/// <summary>What to do with a label this frame, as <see cref="StillPictureCache{TKey, TPicture}.Find"/> answers.</summary>
internal enum PictureLookup
{
    /// <summary>Its picture is kept: draw that.</summary>
    Found,

    /// <summary>It looked the same last frame: make its picture now, hand it to the cache and draw it.</summary>
    Make,

    /// <summary>New, changing, or over this frame's budget of pictures to make: draw it the slow way.</summary>
    DrawDirectly,
}

/// <summary>
/// Keeps the pictures of things that stay unchanged from frame to frame, keyed by everything the picture depends on.
/// A key gets its picture only once it has been asked for on two frames in a row, so a label whose size or value
/// changes every frame (a pop-up growing in) is never pictured at all; only a few pictures are made per frame, so a
/// screen full of new labels spreads the work; and once <c>capacity</c> keys are held, the one longest unused goes,
/// never one used this frame or the last. PERF: a warm lookup allocates nothing.
/// </summary>
internal sealed class StillPictureCache<TKey, TPicture>(int capacity, int makesPerFrame, Action<TPicture> release)
    where TKey : IEquatable<TKey>
{
    private struct Slot
    {
        public TPicture Picture;
        public bool HasPicture;
        public long LastSeen;
    }

    private readonly Dictionary<TKey, Slot> _slots = new(capacity);
    private long _frame;
    private int _makesLeft;

    public int Count => _slots.Count;

    /// <summary>Starts the next frame: pictures asked for from now on count as used in it.</summary>
    public void NextFrame()
    {
        _frame++;
        _makesLeft = makesPerFrame;
    }

    public PictureLookup Find(in TKey key, out TPicture picture)
    {
        picture = default!;
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_slots, key);
        if (Unsafe.IsNullRef(ref slot))
        {
            if (_slots.Count >= capacity && !DropLongestUnused()) return PictureLookup.DrawDirectly;
            _slots.Add(key, new Slot { LastSeen = _frame });
            return PictureLookup.DrawDirectly;
        }
        var seenBefore = slot.LastSeen;
        slot.LastSeen = _frame;
        if (slot.HasPicture)
        {
            picture = slot.Picture;
            return PictureLookup.Found;
        }
        if (seenBefore != _frame - 1 || _makesLeft == 0) return PictureLookup.DrawDirectly;
        _makesLeft--;
        return PictureLookup.Make;
    }

    /// <summary>Keeps the picture made after <see cref="PictureLookup.Make"/> for <paramref name="key"/>.</summary>
    public void Keep(in TKey key, TPicture picture)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_slots, key);
        if (Unsafe.IsNullRef(ref slot) || slot.HasPicture)
        {
            release(picture);
            return;
        }
        slot.Picture = picture;
        slot.HasPicture = true;
    }

    /// <summary>Releases every picture (the window is closing).</summary>
    public void Clear()
    {
        foreach (var slot in _slots.Values)
        {
            if (slot.HasPicture) release(slot.Picture);
        }
        _slots.Clear();
    }

    private bool DropLongestUnused()
    {
        var oldest = default(TKey);
        var oldestSeen = long.MaxValue;
        foreach (var (key, slot) in _slots)
        {
            if (slot.LastSeen >= oldestSeen) continue;
            oldest = key;
            oldestSeen = slot.LastSeen;
        }
        // Everything held is on screen now or was a frame ago: dropping any of it would only make it again.
        if (oldestSeen >= _frame - 1) return false;
        _slots.Remove(oldest!, out var dropped);
        if (dropped.HasPicture) release(dropped.Picture);
        return true;
    }
}
