using System.Numerics;

namespace Stuntway.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform and components. Objects start active.
/// A destroyed object stays in memory for whoever holds it; ask <see cref="Exists"/> before use.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> Components = new();
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCache;
    internal bool IsDestroyedFlag;
    internal bool DestroyQueued;
    internal bool SurvivesLoads;
    internal Scene? OwnerScene;
    internal int RegistryIndex = -1;
    // Creation order, for the find indexes.
    internal long Serial;
    string _tag = Tags.Untagged;

    /// <summary>Makes a new, active object at the root of the active scene (or of the scene being built).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        World.Register(this);
    }

    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Tags.Untagged;
            if (value == _tag) return;
            string old = _tag;
            _tag = value;
            World.TagChanged(this, old);
        }
    }
    public int Layer { get; set; }
    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache;
    public bool IsDestroyed => IsDestroyedFlag;
    public Scene? Scene => OwnerScene;

    /// <summary>True for an object that has not been destroyed.</summary>
    public bool Exists => !IsDestroyedFlag;

    public bool HasTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyedFlag) return;
        _activeSelf = active;
        World.RefreshActivity(this);
    }

    /// <summary>Keeps this object (a root object) and its children through scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        SurvivesLoads = true;
    }

    public bool KeptAcrossLoads => SurvivesLoads;

    public T Add<T>() where T : Component, new() => (T)World.AddComponent(this, new T(), null);

    /// <summary>Adds a component and sets it up before it is created (its fields are in place for OnCreate).</summary>
    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        return (T)World.AddComponent(this, c, () => setup(c));
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!, null);
    }

    public IReadOnlyList<Component> AllComponents => Components;

    public T? Get<T>() where T : class
    {
        foreach (Component c in Components)
            if (c is T t && !c.IsDestroyedFlag) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    /// <summary>Appends this object's components of the type to the list.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (Component c in Components)
            if (c is T t && !c.IsDestroyedFlag) into.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCache) return null;
        T? own = Get<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCache) return;
        GetAll(into);
        foreach (Transform child in Transform.Children)
            child.Owner.GetAllInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.Owner.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInParents<T>() where T : class
    {
        var list = new List<T>();
        for (Transform? t = Transform; t != null; t = t.Parent) t.Owner.GetAll(list);
        return list;
    }

    internal void ParentChanged()
    {
        if (IsDestroyedFlag) return;
        bool wasHeld = OwnerScene != null && !OwnerScene.Activated;
        if (Transform.Parent != null)
        {
            SurvivesLoads = false;
            OwnerScene = Transform.Parent.Owner.OwnerScene;
        }
        World.RefreshActivity(this);
        // Moved out of a scene still being built into a running one: it starts now, not with that scene.
        if (wasHeld && OwnerScene != null && OwnerScene.Activated) World.ActivateMovedIn(this);
    }

    public override string ToString() => Name;

    public static SceneObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetPose(position, rotation);
        return o;
    }
}

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that is there and not destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o != null && !o.IsDestroyedFlag;

    public static bool Alive(this Component? c) => c != null && !c.IsDestroyedFlag;
}
