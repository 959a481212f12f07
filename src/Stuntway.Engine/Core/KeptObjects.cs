namespace Stuntway.Engine.Core;

/// <summary>The one way to reach a shared helper that lives on its own object through scene loads.</summary>
public static class KeptObjects
{
    /// <summary>
    /// The component in the caller's static slot while it is alive; otherwise a new object of that name,
    /// kept across loads, with a new component of the type (the slot then holds it). A lazy
    /// <c>Instance</c> is one line: <c>public static T Instance => KeptObjects.GetOrCreate(ref s_instance, "Name");</c>
    /// </summary>
    public static T GetOrCreate<T>(ref T? slot, string name) where T : Component, new()
    {
        if (slot.Alive()) return slot!;
        var host = new SceneObject(name);
        host.KeepAcrossLoads();
        T created = host.Add<T>();
        // The component's own creation callback may have claimed the slot already; while a scene is being
        // built that callback waits, so the slot is set here either way.
        if (!slot.Alive()) slot = created;
        return slot!;
    }
}
