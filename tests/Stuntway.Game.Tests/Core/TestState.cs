using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Core;

/// <summary>A fresh world, store, clock and game statics for one test.</summary>
internal static class TestState
{
    public static readonly DateTime Start = new(2026, 3, 10, 15, 30, 0, DateTimeKind.Utc);

    public static ManualClock Fresh()
    {
        GameSetup.RegisterAll();
        World.Reset();
        Prefs.Use(new MemoryPrefsStore());
        RemoteSettings.Use(new JsonRemoteSettings());
        Stats.ResetForTests();
        Interaction.ResetForTests();
        RemoteSettingData.ResetForTests();
        Data.ResetForTests();
        LevelManager_Data.ResetForTests();
        LocalizationData.UseForTests(null);
        LevelManager_Functions.UseCatalogues(null, null);
        LanguageRoundSwitch.lang = 0;
        ServiceConfig.Use(new ServiceConfig()); // never the machine's own services.json
        Reachability.HandlerFactory = null;
        return new ManualClock(Start).Install();
    }
}
