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
            using JsonDocument? document = JsonFile.ReadDocument(path, out string? problem);
            if (document == null)
            {
                Log.Warning($"service configuration {path}, section \"{section}\", {problem}; defaults are used");
                return new T();
            }
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(section, out JsonElement element))
                continue;
            if (element.ValueKind == JsonValueKind.Null)
            {
                Log.Warning($"service configuration {path}, section \"{section}\", is null; defaults are used");
                return new T();
            }
            var repairs = new List<string>();
            T? value = JsonFile.Bind<T>(element, Resources.JsonOptions, repairs, out problem);
            foreach (string repair in repairs) Log.Warning($"service configuration {path}, section \"{section}\": {repair}");
            if (value != null) return value;
            Log.Warning($"service configuration {path}, section \"{section}\", {problem}; defaults are used");
            return new T();
        }
        return new T();
    }
}
