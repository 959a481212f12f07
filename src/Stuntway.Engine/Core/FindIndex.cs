namespace Stuntway.Engine.Core;

/// <summary>
/// The members of one tag or one component type, in creation order, for <see cref="World"/>'s finds.
/// Members that leave (destroyed, re-tagged) stay in place until enough have piled up, and readers skip
/// them, so leaving costs nothing and a find walks only its own members.
/// </summary>
internal sealed class FindIndex<T>(Func<T, long> order, Func<T, bool> belongs) where T : class
{
    readonly List<T> _items = new();
    int _left;

    /// <summary>Members in creation order; may hold some that have left (check with the index's rule).</summary>
    public List<T> Items => _items;

    public bool Belongs(T item) => belongs(item);

    public void Add(T item)
    {
        long key = order(item);
        int n = _items.Count;
        if (n == 0 || order(_items[n - 1]) <= key)
        {
            if (n > 0 && ReferenceEquals(_items[n - 1], item)) { _left--; return; }
            _items.Add(item);
            return;
        }
        // An older object joins (re-tagged, or a component added late): after the entries made before it.
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (order(_items[mid]) <= key) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo - 1; i >= 0 && order(_items[i]) == key; i--)
            if (ReferenceEquals(_items[i], item)) { _left--; return; } // came back before it was swept out
        _items.Insert(lo, item);
    }

    /// <summary>A member left; sweeps the list when the leavers outnumber the members.</summary>
    public void Left()
    {
        if (++_left < 32 || _left < _items.Count / 2) return;
        _items.RemoveAll(x => !belongs(x));
        _left = 0;
    }
}
