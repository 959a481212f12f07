using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Data;

/// <summary>
/// Preferences kept in one JSON file in the data folder. A save writes a temporary file, flushes
/// it to the disk and renames it over the old file, so a crash at any point leaves either the old
/// or the new file whole. A file that cannot be read as preferences is moved aside under a
/// timestamped name, logged, and the store starts from defaults.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public const string DefaultFileName = "prefs.json";
    const int FormatVersion = 1;

    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly List<string> _keys = new();
    bool _dirty;
    bool _saveFailing;

    /// <summary>Opens (or starts) the preferences file in the folder; the folder is created on the first save.</summary>
    public FilePrefsStore(string folder, string fileName = DefaultFileName)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        Path = System.IO.Path.Combine(Folder, fileName);
        TempPath = Path + ".tmp";
        Load();
    }

    /// <summary>The preferences file in <see cref="Application.DataFolder"/>.</summary>
    public static FilePrefsStore OpenDataFolder() => new(Application.DataFolder);

    public string Folder { get; }
    public string Path { get; }
    public string TempPath { get; }

    /// <summary>Where a damaged file found on opening was moved, or null.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>Writes the values if anything changed since the last save. Failures are logged, never thrown; the next save tries again.</summary>
    public override void Save()
    {
        if (!_dirty) return;
        try
        {
            Serialize();
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, Path, overwrite: true);
            // The rename lives in the folder: flush it too, or a power cut can bring back the old file or none.
            DirectorySync.Flush(Folder);
            _dirty = false;
            if (_saveFailing) Log.Info("preferences saved again to " + Path);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game saves after every change: say it once, not on every setter.
            if (!_saveFailing) Log.Error("cannot save preferences to " + Path + ": " + e.Message);
            _saveFailing = true;
        }
    }

    protected override void Changed() => _dirty = true;

    void Serialize()
    {
        _buffer.ResetWrittenCount();
        _keys.Clear();
        foreach (string key in Values.Keys) _keys.Add(key);
        _keys.Sort(StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("ints");
        foreach (string key in _keys)
            if (Values[key] is int i) writer.WriteNumber(key, i);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (string key in _keys)
        {
            if (Values[key] is not float f) continue;
            writer.WritePropertyName(key);
            // "R" gives the shortest text that reads back to the same bits; JSON has no NaN or infinities, so those go as text.
            if (float.IsFinite(f)) writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
            else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (string key in _keys)
            if (Values[key] is string s) writer.WriteString(key, s);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    void Load()
    {
        if (File.Exists(TempPath))
        {
            // A save that stopped before its rename: the real file is still whole.
            try
            {
                File.Delete(TempPath);
                Log.Info("removed an unfinished preferences save " + TempPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("cannot remove an unfinished preferences save " + TempPath + ": " + e.Message);
            }
        }
        if (!File.Exists(Path)) return;

        // Whatever keeps the file from being read, it is set aside: left in place it would stop every start the same way.
        string? problem;
        byte[]? bytes = JsonFile.ReadBytes(Path, out problem);
        if (bytes != null)
        {
            try
            {
                problem = Parse(bytes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = "cannot be read: " + JsonFile.OneLine(e.Message);
            }
        }
        if (problem == null) return;
        Values.Clear();
        MoveAside(problem);
    }

    /// <summary>Fills the values from the file; returns what is wrong with it, or null.</summary>
    string? Parse(byte[] bytes)
    {
        using JsonDocument? document = JsonFile.Parse(bytes, out string? problem);
        if (document == null) return problem;
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return "not a preferences object";
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number) return "version is not a number";
                    break;
                case "ints":
                    if (section.Value.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                    foreach (JsonProperty p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i)) return $"int \"{p.Name}\" is not a whole number";
                        Values[p.Name] = i;
                    }
                    break;
                case "floats":
                    if (section.Value.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
                    foreach (JsonProperty p in section.Value.EnumerateObject())
                    {
                        string text = p.Value.ValueKind switch
                        {
                            JsonValueKind.Number => p.Value.GetRawText(),
                            JsonValueKind.String => p.Value.GetString() ?? "",
                            _ => "",
                        };
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return $"float \"{p.Name}\" is not a number";
                        Values[p.Name] = f;
                    }
                    break;
                case "strings":
                    if (section.Value.ValueKind != JsonValueKind.Object) return "\"strings\" is not an object";
                    foreach (JsonProperty p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) return $"string \"{p.Name}\" is not text";
                        Values[p.Name] = p.Value.GetString() ?? "";
                    }
                    break;
            }
        }
        return null;
    }

    void MoveAside(string problem)
    {
        if (problem.StartsWith("is ", StringComparison.Ordinal)) problem = problem[3..];
        else if (problem.StartsWith("has ", StringComparison.Ordinal)) problem = problem[4..];
        string? target = JsonFile.SetAside(Path, out string? failure);
        if (target != null)
        {
            DamagedFileMovedTo = target;
            Log.Error($"preferences {Path} are damaged ({problem}); moved to {target}, starting from defaults");
        }
        else
        {
            // It stays in place and the next save replaces it; say so, since its values are then lost.
            Log.Error($"preferences {Path} are damaged ({problem}) and cannot be moved aside ({failure}); starting from defaults");
        }
    }
}
