/*
 * Duplicates a component field by field and finds which fields may refer to objects of the copied
 * tree. ShallowCopy runs no constructor, and the copy's references still lead to the same objects
 * as the source's. ReferenceFields names the fields to inspect for redirecting, caching the answer
 * per type under a lock.
 */
using System.Reflection;

namespace Stuntway.Engine.Core;

/// <summary>Copies components for <see cref="World.Clone(SceneObject, Transform?)"/>.</summary>
internal static class ComponentCopier
{
    static readonly MethodInfo Memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    [ProcessWide("reflection cache: a type's fields are the same in every game")]
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static Component ShallowCopy(Component c)
    {
        var copy = (Component)Memberwise.Invoke(c, null)!;
        copy.IsCreated = copy.IsStarted = copy.IsLive = copy.IsDestroyedFlag = false;
        // The clone carries the source's slots; a slot of 0 or more would make DispatchList.Add
        // skip the copy and let Remove blank the source's entry.
        copy.FrameSlot = copy.FixedSlot = copy.AfterSlot = -1;
        copy.RoutineCount = 0;
        return copy;
    }

    /// <summary>Fields that may point into the copied tree: objects, transforms, components and lists or arrays of them.</summary>
    public static FieldInfo[] ReferenceFields(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out FieldInfo[]? found)) return found;
            var list = new List<FieldInfo>();
            // Reflection omits private fields inherited from base classes, so each level is read
            // separately, stopping before Component's own fields.
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && PointsIntoTree(f.FieldType)) list.Add(f);
            found = list.ToArray();
            Fields[type] = found;
            return found;
        }
    }

    static bool PointsIntoTree(Type t)
    {
        if (IsTreeType(t)) return true;
        if (t.IsArray) return IsTreeType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsTreeType(t.GetGenericArguments()[0]);
        return false;
    }

    /// <summary>
    /// A field typed object may hold a tree member, so it counts too.
    /// </summary>
    static bool IsTreeType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);
}
