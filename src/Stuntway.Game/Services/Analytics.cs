using System.Globalization;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Services;

/// <summary>
/// Delivers analytics events: every event goes to the JSON-lines file in the data folder, and in
/// debug builds to the log. Fire-and-forget: nothing is read back.
/// </summary>
public static class Analytics
{
    public static bool isInitialized;

    static IAnalyticsSink[] s_sinks = DefaultSinks();

    static IAnalyticsSink[] DefaultSinks()
    {
#if DEBUG
        return [new JsonLinesAnalyticsSink(), new LogAnalyticsSink()];
#else
        return [new JsonLinesAnalyticsSink()];
#endif
    }

    /// <summary>Sends the events to these sinks instead (tests, tools); none given restores the defaults.</summary>
    public static void UseSinks(params IAnalyticsSink[] sinks) => s_sinks = sinks.Length > 0 ? sinks : DefaultSinks();

    public static void Initialize()
    {
        isInitialized = true;
        AnalyticsConfig config = AnalyticsConfig.Read();
        InstallAttribution.Configure(config.AttributionDevKey, config.AttributionAppId);
        InstallAttribution.Start();
    }

    /// <summary>An event with its parameters as name and value pairs, in the order given.</summary>
    public static void SendEvent(string eventName, params (string Name, object? Value)[] parameters)
    {
        var list = new List<KeyValuePair<string, object?>>(parameters.Length);
        foreach ((string name, object? value) in parameters) Add(list, name, value);
        Deliver(eventName, list);
    }

    /// <summary>An event with a parameter dictionary, in its enumeration order.</summary>
    public static void SendEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var list = new List<KeyValuePair<string, object?>>();
        if (parameters != null)
            foreach ((string name, object? value) in parameters) Add(list, name, value);
        Deliver(eventName, list);
    }

    // A name given twice keeps its first place and takes the later value, as a dictionary would.
    static void Add(List<KeyValuePair<string, object?>> list, string name, object? value)
    {
        int at = list.FindIndex(p => p.Key == name);
        if (at >= 0) list[at] = new(name, value);
        else list.Add(new(name, value));
    }

    static void Deliver(string eventName, List<KeyValuePair<string, object?>> parameters)
    {
        foreach (IAnalyticsSink sink in s_sinks)
        {
            try { sink.Deliver(eventName, parameters); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Engine.Core.Log.Warning($"analytics: event {eventName} was not delivered: {e.Message}");
            }
        }
    }

    public static void ForceBufferSend()
    {
        foreach (IAnalyticsSink sink in s_sinks) sink.Flush();
    }

    public static bool IsEnabled() => true;

    public static void RevenueEvent(string productId, double price, string currency) { }

    public static Dictionary<string, string> ToStrStr(IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var result = new Dictionary<string, string>();
        foreach ((string name, object? value) in parameters)
            result[name] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return result;
    }

    static void ResetStatics()
    {
        isInitialized = false;
        s_sinks = DefaultSinks();
    }

}

/// <summary>Starts the social network service once and reports the app's activation.</summary>
public static class SocialMan
{
    public static bool isInitialized;

    public static void Init()
    {
        if (SocialNetwork.IsInitialized)
        {
            SocialNetwork.ReportActivation();
            return;
        }
        SocialNetwork.Initialize(succeeded =>
        {
            if (succeeded) SocialNetwork.ReportActivation();
            if (!SocialNetwork.IsLoggedIn) isInitialized = true;
        });
    }

    static void ResetStatics() => isInitialized = false;
}
