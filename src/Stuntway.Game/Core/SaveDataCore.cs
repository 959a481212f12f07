/*
 * Wraps Prefs in static getters and setters, building richer types on simpler ones: booleans
 * become integers, boolean lists become integer lists, and vectors become float lists. Lists pass
 * through OperationsParse on their way to and from a single string. The caller must read a name
 * with the type it was written with, since the store key carries no type.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Core;

/// <summary>
/// Typed access to the preferences store. Every setter flushes at once; booleans are stored as
/// 1/0; lists as one text with "/" between the elements.
/// </summary>
public class SaveDataCore : Component
{
    public static bool IsExist(string name) => Prefs.HasKey(name);

    public static int GetInt(string name, int defaultValue) => Prefs.GetInt(name, defaultValue);
    public static void SetInt(string name, int value) { Prefs.SetInt(name, value); Prefs.Save(); }

    public static float GetFloat(string name, float defaultValue) => Prefs.GetFloat(name, defaultValue);
    public static void SetFloat(string name, float value) { Prefs.SetFloat(name, value); Prefs.Save(); }

    public static string GetString(string name, string defaultValue) => Prefs.GetString(name, defaultValue);
    public static void SetString(string name, string value) { Prefs.SetString(name, value); Prefs.Save(); }

    /// <summary>
    /// Only a stored 1 is true; a stored 0 stays false even when defaultValue is true, because the
    /// default serves absent keys alone.
    /// </summary>
    public static bool GetBool(string name, bool defaultValue) =>
        Prefs.HasKey(name) ? Prefs.GetInt(name, 0) == 1 : defaultValue;

    public static void SetBool(string name, bool value) => SetInt(name, value ? 1 : 0);

    public static int[] GetIntArray(string name) =>
        Prefs.HasKey(name) ? OperationsParse.ParseStringToIntArray(Prefs.GetString(name, "")) : [];

    public static void SetIntArray(string name, IReadOnlyList<int> value) =>
        SetString(name, OperationsParse.ParseIntArrayToString(value));

    /// <summary>
    /// Rewrites the whole list to change one element, filling any gap with zeros: index 3 set to 9
    /// in "5/7" stores "5/7/0/9". A negative index writes nothing.
    /// </summary>
    public static void SetIntArrayIndex(string name, int index, int value)
    {
        if (index < 0) return;
        SetString(name, OperationsParse.ParseChangeStringToIntArrayString(Prefs.GetString(name, ""), index, value));
    }

    public static int GetIntArrayIndex(string name, int index, int defaultValue)
    {
        int[] list = GetIntArray(name);
        return index >= 0 && index < list.Length ? list[index] : defaultValue;
    }

    public static float[] GetFloatArray(string name) =>
        Prefs.HasKey(name) ? OperationsParse.ParseStringToFloatArray(Prefs.GetString(name, "")) : [];

    /// <summary>
    /// Elements keep four decimals, so 1.23456 reads back as 1.2346; SetVector3 has the same
    /// precision.
    /// </summary>
    public static void SetFloatArray(string name, IReadOnlyList<float> value) =>
        SetString(name, OperationsParse.ParseFloatArrayToString(value));

    public static bool[] GetBoolArray(string name) => GetIntArray(name).Select(v => v == 1).ToArray();

    public static void SetBoolArray(string name, IReadOnlyList<bool> value) =>
        SetIntArray(name, value.Select(b => b ? 1 : 0).ToArray());

    /// <summary>
    /// Elements must be non-empty and free of "/": "a/b" would read back as two elements and "" as
    /// none.
    /// </summary>
    public static void SetStringArray(string name, IReadOnlyList<string> array) =>
        SetString(name, OperationsParse.ParseStringArrayToString(array));

    public static string[] GetStringArray(string name) =>
        OperationsParse.ParseStringToStringArray(Prefs.GetString(name, ""));

    public static void SetVector3(string name, Vector3 value) => SetFloatArray(name, [value.X, value.Y, value.Z]);

    public static Vector3 GetVector3(string name)
    {
        if (!Prefs.HasKey(name)) return Vector3.Zero;
        float[] v = GetFloatArray(name);
        // A list without exactly three readable numbers gives the zero vector, not a partly filled
        // one.
        return v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
    }
}
