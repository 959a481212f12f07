using System.Collections;
using System.Globalization;
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Services;

/// <summary>A key-value configuration that can change without a new build.</summary>
public interface IRemoteSettingsService
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    bool GetBool(string key, bool defaultValue);
    string GetString(string key, string defaultValue);
    bool HasKey(string key);

    /// <summary>Raised on the main thread each time a new configuration has been read.</summary>
    event Action? Updated;
}

/// <summary>
/// The game's remote configuration. Until a service answers, and for keys it does not hold, every
/// getter gives the caller's default.
/// </summary>
public static class RemoteSettings
{
    static IRemoteSettingsService s_service = new JsonRemoteSettings();

    /// <summary>Raised on the main thread after the service in use has read a configuration.</summary>
    public static event Action? Updated;

    static RemoteSettings() => s_service.Updated += RaiseUpdated;

    public static IRemoteSettingsService Service => s_service;

    /// <summary>True once a configuration has been read in this run, whoever was listening then.</summary>
    public static bool HasUpdated { get; private set; }

    /// <summary>A new game has heard nothing yet and reads the local configuration service.</summary>
    static void ResetStatics()
    {
        Updated = null;
        Use(new JsonRemoteSettings());
    }

    public static void Use(IRemoteSettingsService service)
    {
        HasUpdated = false;
        s_service.Updated -= RaiseUpdated;
        s_service = service;
        s_service.Updated += RaiseUpdated;
    }

    public static int GetInt(string key, int defaultValue) => s_service.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => s_service.GetFloat(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => s_service.GetBool(key, defaultValue);
    public static string GetString(string key, string defaultValue) => s_service.GetString(key, defaultValue);
    public static bool HasKey(string key) => s_service.HasKey(key);

    /// <summary>
    /// Desktop start-up: reads remote-settings.json from the data folder, then fetches the
    /// configured address, if any. Does nothing when another service is in use.
    /// </summary>
    public static void Start()
    {
        if (s_service is not JsonRemoteSettings json) return;
        json.LoadFile();
        json.Fetch();
    }

    static void RaiseUpdated()
    {
        HasUpdated = true;
        Updated?.Invoke();
    }
}

/// <summary>
/// The desktop configuration: one JSON object of keys to values. <see cref="LoadFile"/> reads
/// remote-settings.json from the data folder; <see cref="Fetch"/> then asks the configured address
/// for the same format. Each successful read replaces the values and raises Updated; an absent or
/// malformed source leaves the values as they were (defaults at first) with one log line.
/// </summary>
public sealed class JsonRemoteSettings : IRemoteSettingsService
{
    public const string FileName = "remote-settings.json";

    Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public event Action? Updated;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when v.TryGetInt32(out int i) => i != 0,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out JsonElement v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Reads remote-settings.json in the folder (the data folder when none is given).</summary>
    public bool LoadFile(string? folder = null)
    {
        string path = Path.Combine(folder ?? Application.DataFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Info($"remote settings: {path} not found, built-in defaults apply");
            return false;
        }
        byte[]? bytes = JsonFile.ReadBytes(path, out string? problem);
        if (bytes == null)
        {
            Log.Warning($"remote settings: {path} {problem}, built-in defaults apply");
            return false;
        }
        if (!Apply(bytes, path)) return false;
        Log.Info($"remote settings: read {_values.Count} values from {path}");
        return true;
    }

    /// <summary>
    /// Fetches the configured address in the background; the answer is applied on the main thread
    /// by a routine. False (and one log line) when no address is configured.
    /// </summary>
    public bool Fetch(string? address = null, HttpMessageHandler? handler = null)
    {
        address ??= ServiceConfig.Current.RemoteSettingsUrl;
        Uri? uri = ServiceConfig.WebAddress(address);
        if (uri == null)
        {
            Log.Info(string.IsNullOrWhiteSpace(address)
                ? "remote settings: no address configured, nothing fetched"
                : $"remote settings: \"{address}\" is not an http or https address, nothing fetched");
            return false;
        }
        Task<string?> download = Download(uri, handler);
        Routines.StartGlobal(ApplyWhenDone(download, uri.AbsoluteUri), "remote settings fetch");
        return true;
    }

    IEnumerator ApplyWhenDone(Task<string?> download, string source)
    {
        while (!download.IsCompleted) yield return null;
        string? text = download.Result;
        if (text == null) Log.Warning($"remote settings: {source} did not answer, values unchanged");
        else Apply(text, source);
    }

    static async Task<string?> Download(Uri uri, HttpMessageHandler? handler)
    {
        try
        {
            using var client = new HttpClient(handler ?? new SocketsHttpHandler(), handler == null) { Timeout = TimeSpan.FromSeconds(10) };
            using HttpResponseMessage response = await client.GetAsync(uri).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Takes a JSON object text as the new configuration; false (logged) when it is not one.</summary>
    public bool Apply(string text, string source) => Apply(System.Text.Encoding.UTF8.GetBytes(text), source);

    bool Apply(ReadOnlyMemory<byte> json, string source)
    {
        using JsonDocument? doc = JsonFile.Parse(json, out string? problem);
        if (doc == null)
        {
            Log.Warning($"remote settings: {source} {problem}, values unchanged");
            return false;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"remote settings: {source} is not a JSON object, values unchanged");
            return false;
        }
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        _values = values;
        Updated?.Invoke();
        return true;
    }
}
