using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Core;

/// <summary>
/// Dates kept as texts in the preferences store. They are written in the invariant culture, so a
/// change of the player's language or region never makes a save unreadable; texts in the device's
/// own format are still read. A text that parses in neither counts as absent, with a log line.
/// </summary>
internal static class StoredDates
{
    const string DateTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";
    const string DateFormat = "yyyy-MM-dd";

    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    public static string FormatDate(DateTime value) => value.Date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces;
        return DateTime.TryParseExact(text, [DateTimeFormat, DateFormat], CultureInfo.InvariantCulture, styles, out value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out value);
    }

    /// <summary>The stored date under key; false when the key is absent or its text no longer parses (logged).</summary>
    public static bool TryRead(string key, out DateTime value)
    {
        value = default;
        if (!Prefs.HasKey(key)) return false;
        string text = Prefs.GetString(key, "");
        if (TryParse(text, out value)) return true;
        Log.Warning($"saved date \"{text}\" under {key} cannot be read; it counts as absent");
        return false;
    }
}
