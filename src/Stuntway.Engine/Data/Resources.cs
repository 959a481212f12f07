using System.Text.Json;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Data;

/// <summary>
/// Typed data assets from content/assets/NAME.json. A missing, malformed or mistyped asset gives
/// null and a log line naming the file; never an exception.
/// </summary>
public static class Resources
{
    [ProcessWide("found once from where the program runs")]
    static string? s_contentRoot;

    [ProcessWide("fixed reading options")]
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content folder: STUNTWAY_CONTENT_DIR, else the nearest "content" folder (with assets or input bindings) at or above the program.</summary>
    public static string ContentRoot
    {
        get
        {
            if (s_contentRoot != null) return s_contentRoot;
            string? env = Environment.GetEnvironmentVariable("STUNTWAY_CONTENT_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return s_contentRoot = Path.GetFullPath(env);
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            {
                string candidate = Path.Combine(dir, "content");
                if (Directory.Exists(Path.Combine(candidate, "assets")) || File.Exists(Path.Combine(candidate, "input.json"))) return s_contentRoot = candidate;
            }
            return s_contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        }
        set => s_contentRoot = value;
    }

    public static string AssetPath(string name) => Path.Combine(ContentRoot, "assets", name + ".json");

    /// <summary>The asset named so as a <typeparamref name="T"/>, or null (logged) when it is missing or does not fit.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"asset with an empty name requested as {typeof(T).Name}");
            return null;
        }
        return LoadFile<T>(AssetPath(name), "asset");
    }

    /// <summary>
    /// Any JSON file of the game read as a <typeparamref name="T"/>. A missing file, malformed JSON,
    /// JSON of another shape or a field of the wrong kind gives null and one log line naming the
    /// file (with line and field where known); never an exception.
    /// </summary>
    public static T? LoadFile<T>(string path, string what = "file") where T : class
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                Log.Error($"{what} {path} not found");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{what} {path} cannot be read: {e.Message}");
            return null;
        }

        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];

        // Check the syntax first, so a broken file and a file of another shape get different messages.
        (JsonException? bad, string badField) = SyntaxError(json);
        if (bad != null)
        {
            Log.Error($"{what} {path} is malformed at line {(bad.LineNumber ?? 0) + 1}, field {badField}: {Short(bad)}");
            return null;
        }
        try
        {
            T? value = JsonSerializer.Deserialize<T>(json, JsonOptions);
            if (value == null) Log.Error($"{what} {path} is empty (null) where {typeof(T).Name} is expected");
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"{what} {path} is not a {typeof(T).Name}: field {FieldOf(e)} at line {(e.LineNumber ?? 0) + 1} has the wrong kind of value");
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            Log.Error($"{what} {path} cannot be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads the whole document; on a syntax error gives it and the field the reader was in.</summary>
    static (JsonException? Error, string Field) SyntaxError(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open object or array: the property name in it, or the index of the item.
        var path = new List<(bool Array, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    path[^1] = (false, 0, reader.GetString());
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                if (path.Count > 0 && path[^1].Array) path[^1] = (true, path[^1].Index + 1, null);
                if (token == JsonTokenType.StartObject) path.Add((false, 0, null));
                else if (token == JsonTokenType.StartArray) path.Add((true, -1, null));
            }
            return (null, "$");
        }
        catch (JsonException e)
        {
            var field = new System.Text.StringBuilder("$");
            foreach ((bool array, int index, string? name) in path)
            {
                if (array && index >= 0) field.Append('[').Append(index).Append(']');
                else if (!array && name != null) field.Append('.').Append(name);
            }
            return (e, field.ToString());
        }
    }

    static string FieldOf(JsonException e) => string.IsNullOrEmpty(e.Path) ? "$" : e.Path;

    // The reader's message repeats path and position after a '.'; the log line already has them.
    static string Short(JsonException e)
    {
        int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? e.Message[..cut] : e.Message;
    }
}
