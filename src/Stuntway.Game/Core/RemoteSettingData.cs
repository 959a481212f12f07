/*
 * Copies a handful of remote values into statics, once on creation and again whenever the remote
 * settings report an update. Each read goes through Stats and passes the static's present value as
 * the fallback, so a key without a remote value leaves the static as it was.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Core;

/// <summary>Keeps the diagnostic remote values in statics and follows each configuration update.</summary>
public class RemoteSettingData : Component
{
    public static int ShowFPS;
    public static float TestRenderScale;
    public static int ShowAddMoneyButtons;
    public static bool TutorSkip;
    /// <summary>
    /// Read only in OnUpdated, so it keeps this text until an update has been handled.
    /// </summary>
    public static string ConfigLoaded = "NOT LOADED";

    protected override void OnCreate()
    {
        ReadDiagnostics();
        RemoteSettings.Updated += OnUpdated;
    }

    /// <summary>
    /// Without this the event would keep the destroyed component referenced and go on calling it.
    /// </summary>
    protected override void OnDestroyed() => RemoteSettings.Updated -= OnUpdated;

    void OnUpdated()
    {
        ConfigLoaded = Stats.Instance.GetRemoteStr("ConfigLoaded", ConfigLoaded);
        Log.Info("ConfigLoaded Remote = " + ConfigLoaded);
        ReadDiagnostics();
    }

    static void ReadDiagnostics()
    {
        Stats stats = Stats.Instance;
        ShowFPS = stats.GetRemoteInt("ShowFPS", ShowFPS);
        ShowAddMoneyButtons = stats.GetRemoteInt("ShowAddMoneyButtons", ShowAddMoneyButtons);
        TestRenderScale = stats.GetRemoteFloat("TestRenderScale", TestRenderScale);
        TutorSkip = stats.GetRemoteBool("TutorSkip", TutorSkip);
    }

    internal static void ResetStatics()
    {
        ShowFPS = 0;
        TestRenderScale = 0;
        ShowAddMoneyButtons = 0;
        TutorSkip = false;
        ConfigLoaded = "NOT LOADED";
    }
}
