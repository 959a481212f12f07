using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Services;

/// <summary>
/// Reads one named object of services.json: the copy in the data folder (the operator's or the
/// player's own) wins over the one shipped in content/assets. A missing file, section or field
/// leaves the defaults of <typeparamref name="T"/>; a damaged file is logged and ignored.
/// </summary>
public static class ServiceSection
{
    public const string FileName = "services.json";

    /// <summary>False gives every section its defaults without looking at any file (tests).</summary>
    public static bool ReadFiles { get; set; } = true;

    static void ResetStatics() => ReadFiles = true;

    public static T Read<T>(string section) where T : class, new()
    {
        if (!ReadFiles) return new T();
        foreach (string path in new[] { Path.Combine(Application.DataFolder, FileName), Path.Combine(Resources.ContentRoot, "assets", FileName) })
        {
            if (!File.Exists(path)) continue;
            try
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty(section, out JsonElement element))
                    continue;
                return element.Deserialize<T>(Resources.JsonOptions) ?? new T();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"service configuration {path}, section \"{section}\", cannot be read ({e.Message}); defaults are used");
                return new T();
            }
        }
        return new T();
    }
}
