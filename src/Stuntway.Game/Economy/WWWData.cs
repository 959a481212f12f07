/*
 * Moves the fuel settings from the downloaded table into the save store, where the static getters
 * read them. A WWWData object polls WwwCsvRead through Attempt until the table is there, copies it
 * with SaveFuel, then destroys the reader's object and its own. The static _dataSaved makes later
 * instances remove themselves at once. The getters work at any time, answering with stored text or
 * the caller's default.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.Economy;

/// <summary>
/// Copies the fuel values of the remote table into the save store once per run, and serves them
/// afterwards with the caller's defaults.
/// </summary>
public class WWWData : Component
{
    public const string _fuelPerRace = "fuelPerRace";
    public const string _maxFuel = "maxFuel";
    public const string _refuelTime = "refuelTime";

    public static bool _dataSaved;
    public static WWWData? Instance;

    public float reloadTime = 5f;
    public int loadTrys = 3;
    public int currentTry;

    protected override void OnCreate()
    {
        if (_dataSaved)
        {
            World.Destroy(Owner);
            return;
        }
        if (!Instance.Alive()) Instance = this;
        // Keeps the pending attempts alive through a scene change.
        Owner.KeepAcrossLoads();
        Attempt();
    }

    void Attempt()
    {
        if (!Owner.Alive()) return;
        if (WwwCsvRead.IsDataLoaded)
        {
            SaveFuel();
            _dataSaved = true;
            if (WwwCsvRead.Instance.Alive()) World.Destroy(WwwCsvRead.Instance!.Owner);
            World.Destroy(Owner);
            return;
        }
        // With 3 tries and 5 seconds, loads are requested at 0, 5 and 10 seconds; the call at 15
        // only copies a table that has arrived or gives up. After giving up, the getters go on
        // serving whatever the store holds.
        if (currentTry >= loadTrys) return;
        currentTry += 1;
        CallAfter(reloadTime, Attempt, "attempt");
        WwwCsvRead.TryToLoad();
    }

    static void SaveFuel()
    {
        // A key missing from the table is stored as "", replacing any earlier value; GetData
        // treats that as absent, so the caller's default applies again.
        foreach (string key in new[] { _fuelPerRace, _maxFuel, _refuelTime })
            SetData(key, WwwCsvRead.GetString(key, ""));
        Log.Info("fuelPerRace = " + GetInt(_fuelPerRace, 1));
        Log.Info("maxFuel = " + GetInt(_maxFuel, 1));
        Log.Info("refuelTime = " + GetInt(_refuelTime, 1));
    }

    /// <summary>The stored text, or the default when it is absent, empty or "null".</summary>
    public static string GetData(string key, string value)
    {
        if (!SaveDataCore.IsExist(key)) return value;
        string stored = SaveDataCore.GetString(key, "");
        return stored == "" || stored == "null" ? value : stored;
    }

    public static int GetInt(string key, int value)
    {
        // The default serves twice: as text when nothing is stored, and as the fallback when the
        // stored text is not a whole number. A stored "5.5" gives the default here but 5.5 from
        // GetFloat.
        return RemoteText.ToInt(GetData(key, value.ToString(CultureInfo.InvariantCulture)), value);
    }

    public static float GetFloat(string key, float value)
    {
        return RemoteText.ToFloat(GetData(key, value.ToString(CultureInfo.InvariantCulture)), value);
    }

    public static string GetString(string key, string value) => GetData(key, value);

    public static void SetData(string key, string value) => SaveDataCore.SetString(key, value);

    internal static void ResetStatics()
    {
        _dataSaved = false;
        Instance = null;
    }
}

/// <summary>The fuel panel of the menus; its periodic hook has nothing to show yet.</summary>
public class UI_FuelInfoMenu : Component
{
    // The menus give these their interface kinds.
    public SceneObject? _fillImage;
    public SceneObject? _RefuelTimeText;
    public SceneObject? _fuelAmountText;
    public SceneObject? _fullTankText;
    public bool _isPopUpWindow;
    public SceneObject? _adsButton;

    public int UpdateCount { get; private set; }

    protected override void OnFirstFrame() => CallRepeating(1f, 0.25f, UpdateFuel, "fuel");

    /// <summary>
    /// Counting its calls is the only effect.
    /// </summary>
    void UpdateFuel() => UpdateCount++;
}
