using System.Collections;
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Economy;

/// <summary>Where the remote text table is fetched from: the "RemoteTable" object of services.json.</summary>
public sealed class RemoteTableConfig
{
    /// <summary>An http or https address; empty means there is no table.</summary>
    public string Url = "";
    public float TimeoutSeconds = 10f;

    public static RemoteTableConfig Read() => ServiceSection.Read<RemoteTableConfig>("RemoteTable");
}

/// <summary>
/// The remote text table: lines of key;value fetched once per run and looked up by key. Until it
/// arrives every look-up answers the caller's fallback and asks for a load.
/// </summary>
public class WwwCsvRead : Component
{
    /// <summary>Largest table accepted; a longer answer (a wrong address serving a big file) counts as a failed request.</summary>
    public const int MaxTableBytes = 1 << 20;

    [ProcessWide("the line ends a table may use, never written")]
    static readonly string[] LineBreaks = ["\r\n", "\n"];

    public static WwwCsvRead? Instance;
    /// <summary>The downloaded text; null until a response arrived.</summary>
    public static string? Data;
    public static string[] DataArray = [];
    /// <summary>The table's address, from the configuration on first use.</summary>
    public static string? Link;
    public static float TimeoutSeconds = 10f;
    /// <summary>A request is in flight.</summary>
    public static bool TrytoLoad;
    public static bool IsDataLoaded;

    /// <summary>Sends the GET and gives the response body whatever its status; throws on a transport failure or time-out.</summary>
    public static Func<Uri, TimeSpan, Task<string>> Fetch = FetchOverHttp;

    static bool s_configRead;
    static bool s_noAddressLogged;
    [ProcessWide("one connection pool for the run")]
    static HttpClient? s_http;

    /// <summary>A copy of the table's lines, kept for inspection.</summary>
    public string[] PublicDataArray = [];

    public static void TryToLoad()
    {
        if (Data == "" || TrytoLoad) return;
        if (!Instance.Alive())
        {
            Instance = World.FindFirst<WwwCsvRead>();
            if (!Instance.Alive()) Instance = new SceneObject("WWW Data").Add<WwwCsvRead>();
        }
        Instance!.StartRoutine(Instance.Download(), "download");
    }

    protected override void OnFirstFrame()
    {
        Instance = this;
        Owner.KeepAcrossLoads();
        if (!IsDataLoaded && !TrytoLoad) StartRoutine(Download(), "download");
        StartRoutine(Retry(), "retry");
    }

    IEnumerator Retry()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (IsDataLoaded || Address() == null) yield break;
            // One request at a time: a slow server is not asked again before it answered.
            if (!TrytoLoad) StartRoutine(Download(), "download");
        }
    }

    IEnumerator Download()
    {
        Uri? address = Address();
        if (address == null || TrytoLoad) yield break;
        TrytoLoad = true;
        Task<string> request;
        try { request = Fetch(address, TimeSpan.FromSeconds(TimeoutSeconds)); }
        catch (Exception e) when (e is not OutOfMemoryException) { request = Task.FromException<string>(e); }
        yield return Wait.Until(() => request.IsCompleted);
        TrytoLoad = false;
        if (!request.IsCompletedSuccessfully)
        {
            Exception? error = request.Exception?.GetBaseException();
            Log.Warning("remote table: " + (error is TaskCanceledException or TimeoutException ? "no answer in time" : error?.Message ?? "request cancelled"));
            yield break;
        }
        SetTable(request.Result);
    }

    /// <summary>Takes a response body as the table.</summary>
    public static void SetTable(string text)
    {
        IsDataLoaded = true;
        Data = text ?? "";
        DataArray = Data.Split(LineBreaks, StringSplitOptions.None);
    }

    /// <summary>The configured address, or null (logged once) when there is none.</summary>
    static Uri? Address()
    {
        // The configuration applies unless the address was set in code (tools, tests).
        if (!s_configRead && Link == null)
        {
            RemoteTableConfig config = RemoteTableConfig.Read();
            Link = config.Url ?? "";
            if (float.IsFinite(config.TimeoutSeconds) && config.TimeoutSeconds > 0) TimeoutSeconds = config.TimeoutSeconds;
        }
        s_configRead = true;
        Uri? uri = ServiceConfig.WebAddress(Link);
        if (uri == null && !s_noAddressLogged)
        {
            s_noAddressLogged = true;
            Log.Info(string.IsNullOrWhiteSpace(Link)
                ? "remote table: no address configured; built-in values are used"
                : "remote table: the address is not an http or https address; built-in values are used");
        }
        return uri;
    }

    public static string GetString(string key, string fallback)
    {
        if (!IsDataLoaded)
        {
            Log.Info("No WWW Data");
            TryToLoad();
            return fallback;
        }
        if (Instance.Alive()) Instance!.PublicDataArray = (string[])DataArray.Clone();
        string prefix = key + ";";
        string? match = null;
        foreach (string line in DataArray)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) match = line;
        if (match == null)
        {
            Log.Info("Wrong WWW Key");
            return fallback;
        }
        return match.Split(prefix, StringSplitOptions.None)[1];
    }

    /// <summary>The value as a whole number; the fallback when it is not one.</summary>
    public static int GetInt(string key, int fallback)
    {
        return RemoteText.ToInt(GetString(key, fallback.ToString(CultureInfo.InvariantCulture)), fallback);
    }

    /// <summary>The value as a number; the fallback when it is not one.</summary>
    public static float GetFloat(string key, float fallback)
    {
        return RemoteText.ToFloat(GetString(key, fallback.ToString(CultureInfo.InvariantCulture)), fallback);
    }

    static async Task<string> FetchOverHttp(Uri address, TimeSpan timeout)
    {
        s_http ??= new HttpClient { MaxResponseContentBufferSize = MaxTableBytes };
        using var cancel = new CancellationTokenSource(timeout);
        using HttpResponseMessage response = await s_http.GetAsync(address, cancel.Token).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        Data = null;
        DataArray = [];
        Link = null;
        TimeoutSeconds = 10f;
        TrytoLoad = false;
        IsDataLoaded = false;
        Fetch = FetchOverHttp;
        s_configRead = false;
        s_noAddressLogged = false;
    }
}
