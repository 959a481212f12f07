using System.Globalization;

namespace Stuntway.Game.Economy;

/// <summary>Numbers read from the remote table's texts: invariant culture, the fallback when a text is not one.</summary>
internal static class RemoteText
{
    public static int ToInt(string text, int fallback) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    public static float ToFloat(string text, float fallback) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : fallback;
}
