using System.Globalization;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Core;

/// <summary>
/// The list text codec behind the save store: elements joined by "/", empty pieces skipped on
/// reading. Numbers are written and read in the invariant culture, so a save survives a change of
/// the player's locale. A piece that does not decode is skipped (the pieces that do decode are kept).
/// </summary>
public class OperationsParse : Component
{
    public const char Separator = '/';

    public static string ParseIntArrayToString(IReadOnlyList<int>? array)
    {
        if (array == null || array.Count == 0) return "";
        return string.Join(Separator, array.Select(v => v.ToString(CultureInfo.InvariantCulture)));
    }

    public static int[] ParseStringToIntArray(string? intString)
    {
        var result = new List<int>();
        foreach (string piece in Pieces(intString))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) result.Add(v);
            else Skipped(piece, "whole number");
        }
        return result.ToArray();
    }

    public static string ParseFloatArrayToString(IReadOnlyList<float>? array)
    {
        if (array == null || array.Count == 0) return "";
        return string.Join(Separator, array.Select(v => v.ToString("f4", CultureInfo.InvariantCulture)));
    }

    public static float[] ParseStringToFloatArray(string? intString)
    {
        var result = new List<float>();
        foreach (string piece in Pieces(intString))
        {
            if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) result.Add(v);
            else Skipped(piece, "number");
        }
        return result.ToArray();
    }

    public static string ParseStringArrayToString(IReadOnlyList<string>? array)
    {
        if (array == null || array.Count == 0) return "";
        return string.Join(Separator, array);
    }

    public static string[] ParseStringToStringArray(string? strString) => Pieces(strString).ToArray();

    /// <summary>Sets element index of the caller's list, first growing it (new elements 0) when index is past its end.</summary>
    public static void ChangeValueToIntArray(ref int[] array, int index, int value)
    {
        if (index < 0) return;
        array ??= [];
        if (index >= array.Length)
        {
            var grown = new int[index + 1];
            Array.Copy(array, grown, array.Length);
            array = grown;
        }
        array[index] = value;
    }

    public static int[] ParseChangeStringToIntArray(string? intString, int index, int value)
    {
        int[] array = ParseStringToIntArray(intString);
        ChangeValueToIntArray(ref array, index, value);
        return array;
    }

    public static string ParseChangeStringToIntArrayString(string? intString, int index, int value) =>
        ParseIntArrayToString(ParseChangeStringToIntArray(intString, index, value));

    public static bool IfExistInStringArray(string? stringArrayAsString, string name) =>
        ParseStringToStringArray(stringArrayAsString).Contains(name);

    /// <summary>Equal shares with the remainder in the last part: (10, 3) gives 3, 3, 4.</summary>
    public int[] SplitIntToParts(int value, int parts)
    {
        if (parts <= 0) return [];
        var result = new int[parts];
        int share = (int)((float)value / parts);
        int sum = 0;
        for (int i = 0; i < parts; i++)
        {
            int rest = Math.Clamp(value - sum, 0, Math.Max(0, value));
            share = Math.Clamp(share, 0, rest);
            result[i] = i == parts - 1 ? rest : share;
            sum += share;
        }
        return result;
    }

    static IEnumerable<string> Pieces(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(Separator, StringSplitOptions.RemoveEmptyEntries);

    static void Skipped(string piece, string kind) =>
        Log.Warning($"saved list piece \"{piece}\" is not a {kind}; it is left out");
}
