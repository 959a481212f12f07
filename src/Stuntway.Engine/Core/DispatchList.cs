/*
 * Holds components in the order added, with each one's index stored in its own slot field. Remove
 * leaves a null hole, so indices stay put during a walk and the walker must skip nulls. Each Begin
 * needs an End; the count it returns excludes later additions.
 */
namespace Stuntway.Engine.Core;

/// <summary>A list of components for one callback, safe to change while it is walked.</summary>
internal sealed class DispatchList(int kind)
{
    public const int FrameKind = 0, FixedKind = 1, AfterKind = 2;
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;
    int _walking;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public Component?[] Begin(out int count)
    {
        _walking++;
        count = _count;
        return _items;
    }

    /// <summary>
    /// Only the outermost End compacts: with A, null, C, the last moves to index 1, its slot
    /// becomes 1 and the count 2.
    /// </summary>
    public void End()
    {
        if (--_walking > 0 || _holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c == null) continue;
            SlotOf(c) = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>
    /// Returned by reference so that compaction updates the component's own field; kind must match
    /// the slot passed to Add.
    /// </summary>
    ref int SlotOf(Component c)
    {
        if (kind == FrameKind) return ref c.FrameSlot;
        if (kind == FixedKind) return ref c.FixedSlot;
        return ref c.AfterSlot;
    }

    public int CountOf(Component c)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], c)) n++;
        return n;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _walking = 0;
    }
}
