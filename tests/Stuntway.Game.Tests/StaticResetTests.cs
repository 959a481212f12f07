/*
 * Uses reflection over the engine and game assemblies to check that static state does not leak
 * from one run to the next. MutableStatics lists the fields that can hold state, and IsProcessWide
 * filters out those marked as exempt. One test demands a registered reset for each remaining
 * field, another that no ResetStatics method was missed by registration, and the last changes
 * fields one at a time, calls World.Reset and compares. Registration has to happen first, which
 * the static constructor takes care of.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stuntway.Engine.Core;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests;

/// <summary>
/// Every mutable static of the engine and the game is either put back by a registered ResetStatics or
/// marked as living for the process, and the resets really do put the values back.
/// </summary>
public class StaticResetTests
{
    /// <summary>
    /// DeclaredOnly makes each static appear once, under the class that declares it, so its
    /// DeclaringType can be matched with the class that owns the reset.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// StaticState.Resets is read by all the tests, so registration must be done before any of them
    /// runs; a static constructor guarantees that and runs only once.
    /// </summary>
    static StaticResetTests() => GameSetup.RegisterAll();

    static IEnumerable<Assembly> Assemblies => [typeof(World).Assembly, typeof(GameSetup).Assembly];

    [Fact]
    public void EveryMutableStaticIsResetOrMarkedProcessWide()
    {
        var resetTypes = StaticState.Resets.Select(m => m.DeclaringType!).ToHashSet();
        var unreset = new List<string>();
        foreach (FieldInfo f in MutableStatics())
        {
            // The check is per class: having a ResetStatics is enough here, and whether it
            // restores this very field is left to TheResetPutsChangedValuesBack.
            if (IsProcessWide(f) || resetTypes.Contains(f.DeclaringType!)) continue;
            unreset.Add(Describe(f));
        }
        Assert.True(unreset.Count == 0,
            "these statics are neither put back by their class's ResetStatics nor marked [ProcessWide(reason)]:\n  " + string.Join("\n  ", unreset));
    }

    /// <summary>
    /// Instance methods are searched as well, so a ResetStatics that lacks the static keyword is
    /// reported instead of being passed over.
    /// </summary>
    [Fact]
    public void EveryResetsStaticsIsFoundAndTakesNothing()
    {
        var wrong = new List<string>();
        var found = StaticState.Resets.ToHashSet();
        foreach (Assembly a in Assemblies)
            foreach (Type t in a.GetTypes())
                foreach (MethodInfo m in t.GetMethods(Statics | BindingFlags.Instance))
                    if (m.Name == StaticState.ResetMethodName && !found.Contains(m))
                        wrong.Add($"{t.FullName}.{m.Name}: must be static, take no parameters, return nothing, and sit in a non-generic class");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Fields are handled one at a time, with a World.Reset after each change, so a failure names
    /// the exact field and one changed value cannot disturb the next check.
    /// </summary>
    [Fact]
    public void TheResetPutsChangedValuesBack()
    {
        var resetTypes = StaticState.Resets.Select(m => m.DeclaringType!).ToHashSet();
        var notBack = new List<string>();
        TestState.Fresh();
        foreach (FieldInfo f in MutableStatics())
        {
            if (IsProcessWide(f) || !resetTypes.Contains(f.DeclaringType!)) continue;
            object? before = f.GetValue(null);
            // Fields of a kind that TryChange cannot alter are passed over without a failure.
            if (!TryChange(f, before, out Func<object?, bool>? isBack)) continue;
            World.Reset();
            object? after = f.GetValue(null);
            if (!isBack(after)) notBack.Add($"{Describe(f)}: {Show(before)} became {Show(after)} after the reset");
        }
        // Runs before the assert, so later tests start from fresh state even when this one fails.
        TestState.Fresh();
        Assert.True(notBack.Count == 0, "changed, reset, and not back at the start value:\n  " + string.Join("\n  ", notBack));
    }

    /// <summary>Static fields that hold state: assignable ones, and read-only ones holding something mutable.</summary>
    static IEnumerable<FieldInfo> MutableStatics()
    {
        foreach (Assembly a in Assemblies)
            foreach (Type t in a.GetTypes())
            {
                // Leaves out types the compiler makes, such as closures and iterators, whose
                // static fields are caches and not state of the program.
                if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<')) continue;
                foreach (FieldInfo f in t.GetFields(Statics))
                {
                    if (f.IsLiteral) continue;
                    // Compiler-made fields count when they back an auto-property or an event (its subscribers).
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal) && t.GetEvent(f.Name, Statics) == null) continue;
                    // A readonly field still counts when its contents can change: a readonly List
                    // is listed, a readonly string or float is not.
                    if (f.IsInitOnly && !HoldsMutable(f.FieldType)) continue;
                    yield return f;
                }
            }
    }

    /// <summary>
    /// Remembers the answer per type; it also stops the recursion in HoldsMutable.
    /// </summary>
    static readonly Dictionary<Type, bool> s_mutable = new();

    /// <summary>
    /// Decides by the declared type whether something reachable from a readonly field can change.
    /// Arrays always can; strings, primitives, enums, delegates and plain object are taken as
    /// fixed. Other types are searched field by field, base classes included.
    /// </summary>
    static bool HoldsMutable(Type type)
    {
        if (type.IsArray) return true;
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)) return false;
        if (s_mutable.TryGetValue(type, out bool known)) return known;
        // Stored before the fields are searched, so a class with a readonly field of its own type
        // finds this entry and does not recurse forever.
        s_mutable[type] = false; // a type holding itself
        // A read-only struct cannot change in place; only what it points at can.
        bool mutable = false;
        // A class is mutable as soon as one instance field is assignable. For a struct only the
        // field types matter: one made of floats is fixed, one holding an array is not.
        for (Type? t = type; t != null && !mutable; t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((!f.IsInitOnly && !type.IsValueType) || HoldsMutable(f.FieldType)) { mutable = true; break; }
        s_mutable[type] = mutable;
        return mutable;
    }

    static bool IsProcessWide(FieldInfo f)
    {
        if (f.IsDefined(typeof(ProcessWideAttribute))) return true;
        // An auto-property's backing field, or an event's: the mark may sit on the property or event.
        string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        Type t = f.DeclaringType!;
        return t.GetProperty(name, Statics)?.IsDefined(typeof(ProcessWideAttribute)) == true
            || t.GetEvent(name, Statics)?.IsDefined(typeof(ProcessWideAttribute)) == true;
    }

    static string Describe(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name} ({f.FieldType.Name})";

    static string Show(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        ICollection c => $"{v.GetType().Name} of {c.Count}",
        _ => v.ToString() ?? "?",
    };

    /// <summary>Changes the field's value in a way its reset must undo; false for kinds it cannot change safely.</summary>
    static bool TryChange(FieldInfo f, object? value, out Func<object?, bool> isBack)
    {
        isBack = _ => true;
        Type t = f.FieldType;
        object? changed = null;
        if (!f.IsInitOnly)
        {
            // Each change is certain to differ from the start value, otherwise a reset that does
            // nothing would pass. A null string becomes "~changed".
            if (t == typeof(bool)) changed = !(bool)value!;
            else if (t == typeof(int)) changed = (int)value! + 7;
            else if (t == typeof(long)) changed = (long)value! + 7;
            else if (t == typeof(float)) changed = (float)value! + 0.5f;
            else if (t == typeof(double)) changed = (double)value! + 0.5;
            else if (t == typeof(string)) changed = (string?)value + "~changed";
            else if (t.IsEnum)
            {
                Array all = Enum.GetValues(t);
                // Takes the first member that differs from the current one. An enum with a single
                // value has none, so changed stays null.
                foreach (object e in all)
                    if (!e.Equals(value)) { changed = e; break; }
            }
            else if (value == null && !t.IsValueType && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t))
            {
                // Only for a null field whose class can be built without arguments; the reset must
                // then bring back null.
                changed = Activator.CreateInstance(t);
            }
            if (changed != null)
            {
                f.SetValue(null, changed);
                isBack = after => Equals(after, value);
                return true;
            }
        }
        // Reached by readonly fields and by those with no replacement value. The collection is
        // altered in place, so the old contents cannot be compared and the count serves instead.
        if (value is ICollection collection && TryAddOne(value))
        {
            // Read after the entry was added, so the start count is one less: an empty list gives
            // 1 here and must be back at 0.
            int count = collection.Count;
            isBack = after => after is ICollection c && c.Count == count - 1;
            return true;
        }
        return false;
    }

    // Adds one made-up entry to a list, set or keyed table of strings, numbers or new objects.
    static bool TryAddOne(object collection)
    {
        Type ct = collection.GetType();
        // Arrays end here: they are collections but not generic, and have a fixed length.
        if (!ct.IsGenericType) return false;
        Type[] args = ct.GetGenericArguments();
        // Makes an entry by type: fixed text for a string, the default for a value type, a new
        // object where a parameterless constructor exists, otherwise null.
        object? Make(Type t) => t == typeof(string) ? "~changed" : t.IsValueType ? Activator.CreateInstance(t) : t.GetConstructor(Type.EmptyTypes) != null && !t.IsAbstract ? Activator.CreateInstance(t) : null;
        try
        {
            if (args.Length == 1 && ct.GetMethod("Add", [args[0]]) is { } add && Make(args[0]) is { } item)
            {
                add.Invoke(collection, [item]);
                return true;
            }
            // The key must not be null, but the value may be. If the made-up key is already
            // present, Add throws, the catch below swallows the wrapped exception and the field
            // counts as unchanged.
            if (args.Length == 2 && ct.GetMethod("Add", [args[0], args[1]]) is { } put && Make(args[0]) is { } key)
            {
                put.Invoke(collection, [key, Make(args[1])]);
                return true;
            }
        }
        catch (TargetInvocationException) { }
        return false;
    }
}
