namespace Stuntway.Engine.Core;

/// <summary>An index with members that left, to be swept out at the end of the frame.</summary>
internal abstract class SweptIndex
{
    internal bool SweepDue;
    public abstract void Sweep();
}

/// <summary>
/// The members of one tag or one component type, in creation order, for <see cref="World"/>'s finds.
/// Members that leave (destroyed, re-tagged) stay in place until the end of the frame, and readers skip
/// them, so leaving mid-frame costs nothing and a find walks only its own members. They go then: a
/// destroyed object kept here would keep its whole hierarchy alive, meshes and all.
/// </summary>
internal sealed class FindIndex<T>(Func<T, long> order, Func<T, bool> belongs) : SweptIndex where T : class
{
    readonly List<T> _items = new();
    readonly Predicate<T> _gone = x => !belongs(x);

    /// <summary>Members in creation order; may hold some that have left (check with the index's rule).</summary>
    public List<T> Items => _items;

    public bool Belongs(T item) => belongs(item);

    public void Add(T item)
    {
        long key = order(item);
        int n = _items.Count;
        if (n == 0 || order(_items[n - 1]) <= key)
        {
            if (n > 0 && ReferenceEquals(_items[n - 1], item)) return;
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
            if (ReferenceEquals(_items[i], item)) return; // came back before it was swept out
        _items.Insert(lo, item);
    }

    /// <summary>A member left; the list is swept at the end of the frame.</summary>
    public void Left() => World.SweepAtEndOfFrame(this);

    public override void Sweep()
    {
        SweepDue = false;
        _items.RemoveAll(_gone);
    }
}
