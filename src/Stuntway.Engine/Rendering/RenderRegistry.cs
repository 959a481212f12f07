using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

/// <summary>
/// The live (active and enabled) cameras, renderers, lights and particle effects, kept as they
/// come and go so drawing walks flat lists each frame instead of searching the world.
/// </summary>
public static class RenderRegistry
{
    public static readonly LiveList<MeshRenderer> Renderers = new(static (r, s) => r.RegistrySlot = s);
    public static readonly LiveList<Camera> Cameras = new(static (c, s) => c.RegistrySlot = s);
    public static readonly LiveList<Light> Lights = new(static (l, s) => l.RegistrySlot = s);
    public static readonly LiveList<ParticleEffect> Particles = new(static (p, s) => p.RegistrySlot = s);

    static void ResetStatics()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Particles.Clear();
    }
}

/// <summary>An unordered list with constant-time removal; each item keeps its own slot.</summary>
public sealed class LiveList<T> where T : class
{
    readonly List<T> _items = new();
    readonly Action<T, int> _setSlot;

    internal LiveList(Action<T, int> setSlot) => _setSlot = setSlot;

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Changes whenever the list does, so callers can rebuild caches only then.</summary>
    public int Version { get; private set; }

    internal void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(item);
        Version++;
    }

    internal void Remove(T item, ref int slot)
    {
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) { slot = -1; return; }
        int last = _items.Count - 1;
        T moved = _items[last];
        _items[slot] = moved;
        _items.RemoveAt(last);
        if (moved != item) SetSlot(moved, slot);
        slot = -1;
        Version++;
    }

    internal void Clear()
    {
        foreach (T item in _items) SetSlot(item, -1);
        _items.Clear();
        Version++;
    }

    void SetSlot(T item, int slot) => _setSlot(item, slot);
}
