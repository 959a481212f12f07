namespace Stuntway.Engine.Services;

/// <summary>
/// Identifiers of the install-attribution service, from the "Analytics" object of services.json.
/// Empty unless the operator sets them; the desktop services make no use of them beyond starting.
/// </summary>
public sealed class AnalyticsConfig
{
    public string AttributionDevKey = "";
    public string AttributionAppId = "";

    public static AnalyticsConfig Read() => ServiceSection.Read<AnalyticsConfig>("Analytics");
}
