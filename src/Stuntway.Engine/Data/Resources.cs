using System.Text.Json;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Data;

/// <summary>
/// Typed data assets from content/assets/NAME.json. A missing, malformed or mistyped asset gives
/// null and a log line naming the file; never an exception.
/// </summary>
public static class Resources
{
    static string? s_contentRoot;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content folder: STUNTWAY_CONTENT_DIR, else the nearest "content" folder at or above the program.</summary>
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
                if (Directory.Exists(Path.Combine(candidate, "assets"))) return s_contentRoot = candidate;
            }
            return s_contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        }
        set => s_contentRoot = value;
    }

    public static string AssetPath(string name) => Path.Combine(ContentRoot, "assets", name + ".json");

    public static T? Load<T>(string name) where T : class
    {
        string path = AssetPath(name);
        if (!File.Exists(path))
        {
            Log.Error($"asset {path} not found");
            return null;
        }
        try
        {
            using FileStream stream = File.OpenRead(path);
            T? value = JsonSerializer.Deserialize<T>(stream, JsonOptions);
            if (value == null) Log.Error($"asset {path} is empty");
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"asset {path} is malformed at line {(e.LineNumber ?? 0) + 1}, field {e.Path}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"asset {path} cannot be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }
}
