/*
 * Keeps a process-wide table of builder functions by name and runs the matching one on each spawn.
 * Both public Spawn overloads end in the private one, which builds between World.BeginBuild and
 * World.EndBuild and applies parent and pose before that bracket closes. An unknown name or a
 * throwing builder is logged and gives null, so callers must check the result.
 */
using System.Numerics;

namespace Stuntway.Engine.Core;

/// <summary>Named builders of object trees. A spawned tree gets its creation callbacks after the builder has set it up.</summary>
public static class Prefabs
{
    [ProcessWide("registered once by the composition root")]
    static readonly Dictionary<string, Func<SceneObject>> s_builders = new();

    public static void Register(string name, Func<SceneObject> build) => s_builders[name] = build;
    public static bool Has(string name) => s_builders.ContainsKey(name);
    public static IEnumerable<string> Names => s_builders.Keys;

    public static SceneObject? Spawn(string name, Transform? parent = null) =>
        Spawn(name, null, null, parent);

    public static SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(name, (Vector3?)position, rotation, parent);

    static SceneObject? Spawn(string name, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!s_builders.TryGetValue(name, out Func<SceneObject>? build))
        {
            Log.Error($"prefab \"{name}\" is not registered");
            return null;
        }
        World.BeginBuild();
        // Taken before the builder runs, so the catch can destroy what was made since; the catch
        // runs before the finally, while the build is still open.
        int mark = World.RegistryMark;
        try
        {
            SceneObject root = build();
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.SetPose(position.Value, rotation ?? Quaternion.Identity);
            return root;
        }
        catch (Exception e)
        {
            Log.Error($"prefab \"{name}\" failed to build: {e}");
            World.DestroyMadeSince(mark); // no half-built copy is left to run
            return null;
        }
        finally { World.EndBuild(); }
    }

    public static void Clear() => s_builders.Clear();
}
