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
        byte[]? bytes = JsonFile.ReadBytes(path, out string? problem);
        var repairs = new List<string>();
        T? value = bytes == null ? null : JsonFile.Bind<T>(bytes, JsonOptions, repairs, out problem);
        foreach (string repair in repairs) Log.Warning($"{what} {path}: {repair}");
        if (value == null) Log.Error($"{what} {path} {problem}");
        return value;
    }
}
