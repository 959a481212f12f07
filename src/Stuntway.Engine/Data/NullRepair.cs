using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Stuntway.Engine.Data;

/// <summary>
/// After binding, walks what a file gave: a null entry in a list of objects is dropped, and a
/// field the type never leaves null (a list, an object, a text) but the file set to null gets the
/// value a new instance starts with. Each repair is described by its field path. Lists of texts
/// keep their nulls: their positions carry meaning (a translation row's columns).
/// </summary>
internal static class NullRepair
{
    sealed class Member(string name, Type type, bool nullable, Func<object, object?> get, Action<object, object?>? set)
    {
        public readonly string Name = name;
        public readonly Type Type = type;
        public readonly bool Nullable = nullable;
        public readonly Func<object, object?> Get = get;
        public readonly Action<object, object?>? Set = set;
    }

    [Core.ProcessWide("a reflection cache: the members of a type do not change")]
    static readonly ConcurrentDictionary<Type, Member[]> s_members = new();

    public static void Repair(object root, List<string> repairs) => Walk(root, new List<object>(), repairs);

    // The way down is kept as names and indexes, and only spelt out as "$.a[2].b" for a repair.
    static void Walk(object value, List<object> at, List<string> repairs)
    {
        if (at.Count > JsonFile.MaxDepth) return;
        Type type = value.GetType();
        if (value is IList list)
        {
            WalkList(list, ElementType(type), at, repairs);
            return;
        }
        if (!IsOurs(type)) return;
        foreach (Member m in MembersOf(type))
        {
            object? v = m.Get(value);
            if (v == null)
            {
                if (m.Nullable || m.Set == null) continue;
                object? fresh = DefaultOf(type, m);
                if (fresh == null) continue;
                m.Set(value, fresh);
                repairs.Add($"{Spell(at, m.Name)} is null; its default is used");
                continue;
            }
            if (v is string || m.Type.IsValueType) continue;
            at.Add(m.Name);
            Walk(v, at, repairs);
            at.RemoveAt(at.Count - 1);
            // An array cannot drop entries in place: the field gets a copy without them.
            if (v is Array array && array.Rank == 1 && m.Set != null && IsEntry(array.GetType().GetElementType()!))
            {
                Array kept = WithoutNulls(array);
                if (!ReferenceEquals(kept, array)) m.Set(value, kept);
            }
        }
    }

    // Indexes in the warnings are the file's, counted before any entry is dropped.
    static void WalkList(IList list, Type? element, List<object> at, List<string> repairs)
    {
        if (element == null || element == typeof(string) || element.IsValueType) return;
        bool nulls = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } item)
            {
                nulls = true;
                repairs.Add($"{Spell(at, i)} is null and is skipped");
                continue;
            }
            at.Add(i);
            Walk(item, at, repairs);
            at.RemoveAt(at.Count - 1);
        }
        if (nulls && list is not Array && !list.IsFixedSize && !list.IsReadOnly)
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] == null) list.RemoveAt(i);
    }

    static Array WithoutNulls(Array array)
    {
        int nulls = 0;
        for (int i = 0; i < array.Length; i++)
            if (array.GetValue(i) == null) nulls++;
        if (nulls == 0) return array;
        Array kept = Array.CreateInstance(array.GetType().GetElementType()!, array.Length - nulls);
        int k = 0;
        for (int i = 0; i < array.Length; i++)
            if (array.GetValue(i) is { } item) kept.SetValue(item, k++);
        return kept;
    }

    static string Spell(List<object> at, object last)
    {
        var path = new System.Text.StringBuilder("$");
        foreach (object step in at.Append(last))
        {
            if (step is int index) path.Append('[').Append(index).Append(']');
            else path.Append('.').Append(step);
        }
        return path.ToString();
    }

    // What a new instance of the owner holds in that field; a text or list gets an empty one when that is null too.
    static object? DefaultOf(Type owner, Member m)
    {
        object? fresh = null;
        try
        {
            if (Activator.CreateInstance(owner, nonPublic: true) is { } instance) fresh = m.Get(instance);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException)
        {
        }
        if (fresh != null) return fresh;
        if (m.Type == typeof(string)) return "";
        if (m.Type.IsArray) return Array.CreateInstance(m.Type.GetElementType()!, 0);
        return null;
    }

    // Objects and lists of objects, not texts or values: the entries a null may be dropped from.
    static bool IsEntry(Type element) => element != typeof(string) && !element.IsValueType;

    static bool IsOurs(Type type) =>
        type.IsClass && type != typeof(string) && !(type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    static Type? ElementType(Type listType)
    {
        if (listType.IsArray) return listType.GetElementType();
        foreach (Type i in listType.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        return null;
    }

    static Member[] MembersOf(Type type) => s_members.GetOrAdd(type, static t =>
    {
        var nullability = new NullabilityInfoContext();
        var members = new List<Member>();
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(JsonIgnoreAttribute)) || f.FieldType.IsValueType) continue;
            bool nullable = nullability.Create(f).WriteState != NullabilityState.NotNull;
            members.Add(new Member(JsonName(f), f.FieldType, nullable, f.GetValue, f.IsInitOnly ? null : f.SetValue));
        }
        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.IsDefined(typeof(JsonIgnoreAttribute)) || p.PropertyType.IsValueType || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
            bool nullable = nullability.Create(p).ReadState != NullabilityState.NotNull;
            members.Add(new Member(JsonName(p), p.PropertyType, nullable, p.GetValue, p.SetMethod is { IsPublic: true } ? p.SetValue : null));
        }
        return members.ToArray();
    });

    static string JsonName(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;
}
