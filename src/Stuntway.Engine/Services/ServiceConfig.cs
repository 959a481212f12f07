using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Services;

/// <summary>
/// Addresses of the outside services, from services.json in the data folder (the player's or
/// operator's own) or else in content/assets. Nothing is built in: without an address the service
/// that needs it makes no request.
/// </summary>
public sealed class ServiceConfig
{
    public const string FileName = "services.json";

    /// <summary>Where the remote settings are fetched from (http or https), after the local file.</summary>
    public string RemoteSettingsUrl = "";
    /// <summary>The address the reachability check sends its GET to (http or https).</summary>
    public string ReachabilityUrl = "";
    public float ReachabilityTimeoutSeconds = 3f;

    static ServiceConfig? s_current;

    public static ServiceConfig Current => s_current ??= Read();

    /// <summary>Replaces the configuration (tests, tools); null reads the files again on next use.</summary>
    public static void Use(ServiceConfig? config) => s_current = config;

    static void ResetStatics() => s_current = null;

    static ServiceConfig Read()
    {
        foreach (string path in new[] { Path.Combine(Application.DataFolder, FileName), Path.Combine(Resources.ContentRoot, "assets", FileName) })
        {
            if (!File.Exists(path)) continue;
            byte[]? bytes = JsonFile.ReadBytes(path, out string? problem);
            var repairs = new List<string>();
            ServiceConfig? config = bytes == null ? null : JsonFile.Bind<ServiceConfig>(bytes, Resources.JsonOptions, repairs, out problem);
            foreach (string repair in repairs) Log.Warning($"service configuration {path}: {repair}");
            if (config != null) return config;
            Log.Warning($"service configuration {path} {problem}; outside services have no addresses");
            return new ServiceConfig();
        }
        return new ServiceConfig();
    }

    /// <summary>The address as an http or https URI, or null when it is empty or of another kind.</summary>
    public static Uri? WebAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri)) return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }
}
