using System.Reflection;

namespace Stuntway.Engine.Core;

/// <summary>
/// Marks a static field (or, with <c>[field: ProcessWide(...)]</c>, an auto-property) that lives for the
/// whole process on purpose, so a new game keeps it. Say why: registries filled once at start, caches of
/// reflection, the host's own choices.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, AllowMultiple = false)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>
/// The resets behind <see cref="World.Reset"/>. Every class whose statics a new game starts from has a
/// <c>static void ResetStatics()</c> beside those fields, which puts each back to its default; this
/// finds them (once per assembly, by name) in the engine and in every assembly a composition root adds.
/// </summary>
public static class StaticState
{
    /// <summary>The name of the per-class reset: static, no parameters, returns nothing.</summary>
    public const string ResetMethodName = "ResetStatics";

    [ProcessWide("the assemblies whose resets run; added once by the composition root")]
    static readonly List<Assembly> s_assemblies = [typeof(StaticState).Assembly];

    [ProcessWide("the resets found in those assemblies; the same for every game")]
    static MethodInfo[]? s_resets;

    /// <summary>Adds an assembly's resets (the game's composition root adds the game's).</summary>
    public static void Include(Assembly assembly)
    {
        if (s_assemblies.Contains(assembly)) return;
        s_assemblies.Add(assembly);
        s_resets = null;
    }

    public static IReadOnlyList<Assembly> Assemblies => s_assemblies;

    /// <summary>Every registered reset, in the order they run: the world's first (it drops objects the others
    /// may still list), then by assembly as added and by type name.</summary>
    public static IReadOnlyList<MethodInfo> Resets => s_resets ??= FindResets();

    static MethodInfo[] FindResets()
    {
        var found = new List<MethodInfo>();
        foreach (Assembly a in s_assemblies)
        {
            var here = new List<MethodInfo>();
            foreach (Type t in a.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                MethodInfo? m = t.GetMethod(ResetMethodName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) here.Add(m);
            }
            here.Sort(static (x, y) => string.CompareOrdinal(x.DeclaringType!.FullName, y.DeclaringType!.FullName));
            found.AddRange(here);
        }
        int world = found.FindIndex(static m => m.DeclaringType == typeof(World));
        if (world > 0)
        {
            MethodInfo w = found[world];
            found.RemoveAt(world);
            found.Insert(0, w);
        }
        return found.ToArray();
    }

    internal static void ResetAll()
    {
        foreach (MethodInfo m in Resets)
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // One failing reset must not leave the rest of the game as the last one left it.
                Log.Error($"{m.DeclaringType!.Name}.{ResetMethodName} failed: {e.InnerException}");
            }
        }
    }
}
