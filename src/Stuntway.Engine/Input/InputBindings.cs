using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Input;

/// <summary>
/// A named axis, −1..1: keys for each direction, pad buttons for each direction and optionally
/// one pad axis. Keys and buttons snap to ±1; when several sources disagree the one pushed
/// furthest wins.
/// </summary>
public sealed class AxisBinding
{
    public string Name = "";
    public Key[] Negative = [];
    public Key[] Positive = [];
    public GamepadButton[] NegativeButtons = [];
    public GamepadButton[] PositiveButtons = [];
    public GamepadAxis? GamepadAxis;

    /// <summary>Pad axis values nearer 0 than this read as 0; beyond it the rest of the range is stretched back to 0..1.</summary>
    public float DeadZone = 0.15f;

    /// <summary>Flips the pad axis (sticks report forward as −1).</summary>
    public bool Invert;
}

/// <summary>A named button: held while any of its keys or pad buttons is held.</summary>
public sealed class ButtonBinding
{
    public string Name = "";
    public Key[] Keys = [];
    public GamepadButton[] GamepadButtons = [];
}

/// <summary>
/// The game's named axes and buttons: defaults from content/input.json, with the player's own
/// input.json in the data folder replacing entries by name.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "input.json";

    public List<AxisBinding> Axes { get; } = new();
    public List<ButtonBinding> Buttons { get; } = new();

    public AxisBinding? FindAxis(string name) => Axes.Find(a => string.Equals(a.Name, name, StringComparison.Ordinal));
    public ButtonBinding? FindButton(string name) => Buttons.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));

    /// <summary>Adds each entry of the other set, replacing an entry of the same name and kind.</summary>
    public void ApplyOverrides(InputBindings overrides)
    {
        foreach (AxisBinding axis in overrides.Axes)
        {
            int i = Axes.FindIndex(a => a.Name == axis.Name);
            if (i >= 0) Axes[i] = axis;
            else Axes.Add(axis);
        }
        foreach (ButtonBinding button in overrides.Buttons)
        {
            int i = Buttons.FindIndex(b => b.Name == button.Name);
            if (i >= 0) Buttons[i] = button;
            else Buttons.Add(button);
        }
    }

    /// <summary>The defaults from the content folder with the player's overrides from the data folder.</summary>
    public static InputBindings LoadDefault() =>
        Load(Path.Combine(Resources.ContentRoot, FileName), Path.Combine(Application.DataFolder, FileName));

    /// <summary>
    /// Reads the defaults (a missing or bad file is logged and gives no bindings) and applies the
    /// overrides if that file exists (a bad one is logged, ignored as a whole and set aside, so the
    /// player finds it beside the folder's input.json and the next start is quiet).
    /// </summary>
    public static InputBindings Load(string defaultsPath, string? overridesPath)
    {
        InputBindings bindings = ReadFile(defaultsPath, "input bindings", required: true) ?? new InputBindings();
        if (overridesPath != null && File.Exists(overridesPath))
        {
            InputBindings? overrides = ReadFile(overridesPath, "player input bindings", required: false);
            if (overrides != null) bindings.ApplyOverrides(overrides);
        }
        return bindings;
    }

    static InputBindings? ReadFile(string path, string what, bool required)
    {
        if (!required && !File.Exists(path)) return null;
        byte[]? bytes = JsonFile.ReadBytes(path, out string? error);
        var warnings = new List<string>();
        InputBindings? bindings = null;
        if (bytes != null) TryParse(bytes, out bindings, out error, warnings);
        foreach (string warning in warnings) Log.Warning($"{what} {path}: {warning}");
        if (bindings != null) return bindings;
        if (required)
        {
            Log.Error($"{what} {path} {error}");
            return null;
        }
        string? aside = bytes == null ? null : JsonFile.SetAside(path, out _);
        Log.Error($"{what} {path} ignored: {error}" + (aside != null ? $"; moved to {aside}" : ""));
        return null;
    }

    /// <summary>Reads bindings from JSON; on failure the error names the line or the entry and field.</summary>
    public static bool TryParse(string json, out InputBindings? bindings, out string? error) =>
        TryParse(System.Text.Encoding.UTF8.GetBytes(json), out bindings, out error, null);

    /// <summary>Reads bindings from JSON bytes; null entries of a list are skipped, each one told in <paramref name="warnings"/>.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> json, out InputBindings? bindings, out string? error, List<string>? warnings)
    {
        bindings = null;
        using JsonDocument? document = JsonFile.Parse(json, out error);
        if (document == null) return false;
        try
        {
            bindings = FromJson(document.RootElement, warnings ?? new List<string>());
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    static InputBindings FromJson(JsonElement root, List<string> warnings)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("must be an object with \"axes\" and \"buttons\"");
        var result = new InputBindings();
        foreach (JsonElement entry in Entries(root, "axes", warnings))
        {
            string name = NameOf(entry, "axes");
            var axis = new AxisBinding { Name = name };
            string where = $"axis \"{name}\"";
            foreach (JsonProperty field in entry.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "name": break;
                    case "negative": axis.Negative = EnumList<Key>(field, where); break;
                    case "positive": axis.Positive = EnumList<Key>(field, where); break;
                    case "negativeButtons": axis.NegativeButtons = EnumList<GamepadButton>(field, where); break;
                    case "positiveButtons": axis.PositiveButtons = EnumList<GamepadButton>(field, where); break;
                    case "gamepadAxis":
                        axis.GamepadAxis = field.Value.ValueKind == JsonValueKind.Null ? null : EnumValue<GamepadAxis>(field.Value, where, field.Name);
                        break;
                    case "deadZone":
                        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetSingle(out float dz) || !(dz >= 0 && dz < 1))
                            throw new FormatException($"{where}: field \"deadZone\" must be a number from 0 up to 1");
                        axis.DeadZone = dz;
                        break;
                    case "invert":
                        if (field.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw new FormatException($"{where}: field \"invert\" must be true or false");
                        axis.Invert = field.Value.GetBoolean();
                        break;
                    default: throw new FormatException($"{where}: unknown field \"{field.Name}\"");
                }
            }
            if (result.FindAxis(name) != null) throw new FormatException($"{where} is listed twice");
            result.Axes.Add(axis);
        }
        foreach (JsonElement entry in Entries(root, "buttons", warnings))
        {
            string name = NameOf(entry, "buttons");
            var button = new ButtonBinding { Name = name };
            string where = $"button \"{name}\"";
            foreach (JsonProperty field in entry.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "name": break;
                    case "keys": button.Keys = EnumList<Key>(field, where); break;
                    case "gamepadButtons": button.GamepadButtons = EnumList<GamepadButton>(field, where); break;
                    default: throw new FormatException($"{where}: unknown field \"{field.Name}\"");
                }
            }
            if (result.FindButton(name) != null) throw new FormatException($"{where} is listed twice");
            result.Buttons.Add(button);
        }
        foreach (JsonProperty field in root.EnumerateObject())
            if (field.Name is not ("axes" or "buttons")) throw new FormatException($"unknown field \"{field.Name}\"");
        return result;
    }

    static List<JsonElement> Entries(JsonElement root, string list, List<string> warnings)
    {
        var result = new List<JsonElement>();
        if (!root.TryGetProperty(list, out JsonElement entries)) return result;
        if (entries.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{list}\" must be a list");
        int index = 0;
        foreach (JsonElement entry in entries.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Null) warnings.Add($"entry {index} of \"{list}\" is null and is skipped");
            else if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"every entry of \"{list}\" must be an object");
            else result.Add(entry);
            index++;
        }
        return result;
    }

    static string NameOf(JsonElement entry, string list)
    {
        if (!entry.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            throw new FormatException($"an entry of \"{list}\" has no \"name\"");
        return name.GetString()!;
    }

    static T[] EnumList<T>(JsonProperty field, string where) where T : struct, Enum
    {
        if (field.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: field \"{field.Name}\" must be a list of names");
        var values = new List<T>();
        foreach (JsonElement item in field.Value.EnumerateArray()) values.Add(EnumValue<T>(item, where, field.Name));
        return values.ToArray();
    }

    static T EnumValue<T>(JsonElement item, string where, string fieldName) where T : struct, Enum
    {
        string? text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
        // Names only: a number would parse as an enum value and silently mean some other key.
        if (text == null || text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || !Enum.TryParse(text, true, out T value) || !Enum.IsDefined(value)
            || (value is Key key && key == Key.None))
            throw new FormatException($"{where}: field \"{fieldName}\" has unknown {typeof(T).Name} {item.GetRawText()}");
        return value;
    }
}
