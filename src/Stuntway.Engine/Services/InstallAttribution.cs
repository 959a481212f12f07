namespace Stuntway.Engine.Services;

/// <summary>
/// Install attribution. The desktop build has no attribution service: the calls are accepted and
/// only remembered, so the game's start-up reads the same on every platform.
/// </summary>
public static class InstallAttribution
{
    public static bool IsConfigured { get; private set; }
    public static bool IsStarted { get; private set; }

    public static void Configure(string devKey, string appId) => IsConfigured = devKey.Length > 0 && appId.Length > 0;

    public static void Start() => IsStarted = true;

    public static void ResetStatics() => IsConfigured = IsStarted = false;
}

/// <summary>
/// The social network service. The desktop build has none: initializing always succeeds at once
/// with nobody logged in, and reports go nowhere.
/// </summary>
public static class SocialNetwork
{
    public static bool IsInitialized { get; private set; }
    public static bool IsLoggedIn => false;
    public static int ActivationReports { get; private set; }

    public static void Initialize(Action<bool>? completed)
    {
        IsInitialized = true;
        completed?.Invoke(true);
    }

    public static void ReportActivation() => ActivationReports++;

    public static void ResetStatics()
    {
        IsInitialized = false;
        ActivationReports = 0;
    }
}
