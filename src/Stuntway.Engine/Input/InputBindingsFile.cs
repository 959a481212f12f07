using System.Text;
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Input;

/// <summary>
/// Writes bindings in the form <see cref="InputBindings"/> reads: the player's own input.json in the
/// data folder. The file is flushed, renamed over the old one and the folder flushed, so a power
/// cut leaves the old bindings or the new ones, never half a file.
/// </summary>
public static class InputBindingsFile
{
    /// <summary>The player's file: overrides over the game's defaults.</summary>
    public static string PlayerPath => Path.Combine(Application.DataFolder, InputBindings.FileName);

    public static string ToJson(InputBindings bindings)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("axes");
            foreach (AxisBinding a in bindings.Axes)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                Names(w, "negative", a.Negative);
                Names(w, "positive", a.Positive);
                Names(w, "negativeButtons", a.NegativeButtons);
                Names(w, "positiveButtons", a.PositiveButtons);
                if (a.GamepadAxis is { } axis) w.WriteString("gamepadAxis", axis.ToString());
                w.WriteNumber("deadZone", a.DeadZone);
                if (a.Invert) w.WriteBoolean("invert", true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("buttons");
            foreach (ButtonBinding b in bindings.Buttons)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                Names(w, "keys", b.Keys);
                Names(w, "gamepadButtons", b.GamepadButtons);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Names<T>(Utf8JsonWriter w, string field, T[] values) where T : struct, Enum
    {
        if (values.Length == 0) return;
        w.WriteStartArray(field);
        foreach (T v in values) w.WriteStringValue(v.ToString());
        w.WriteEndArray();
    }

    /// <summary>Writes the file; a failure is logged and answered false, and the old file stays.</summary>
    public static bool Write(InputBindings bindings, string path)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            byte[] bytes = Encoding.UTF8.GetBytes(ToJson(bindings));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            if (folder != null) DirectorySync.Flush(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot save the input bindings to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A deep copy, so a settings page can change bindings before they are applied.</summary>
    public static InputBindings Copy(InputBindings source)
    {
        var copy = new InputBindings();
        foreach (AxisBinding a in source.Axes)
            copy.Axes.Add(new AxisBinding
            {
                Name = a.Name, Negative = [.. a.Negative], Positive = [.. a.Positive], NegativeButtons = [.. a.NegativeButtons],
                PositiveButtons = [.. a.PositiveButtons], GamepadAxis = a.GamepadAxis, DeadZone = a.DeadZone, Invert = a.Invert,
            });
        foreach (ButtonBinding b in source.Buttons)
            copy.Buttons.Add(new ButtonBinding { Name = b.Name, Keys = [.. b.Keys], GamepadButtons = [.. b.GamepadButtons] });
        return copy;
    }
}
