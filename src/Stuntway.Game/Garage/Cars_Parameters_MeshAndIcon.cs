using System.Globalization;
using System.Text;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Garage;

/// <summary>
/// The car catalogue and the records of what the player owns. The asset lists the cars (a car's
/// index is its group number) and their skins; the static operations keep, in the save store, one
/// unlock record per car ("0" locked, "1" owned, "*" won from a loot box and not yet opened,
/// "2" to "9" rewarded-ad progress) and the selected-car record (selected, next and previous
/// car and skin). Every query reads the store at the moment it is asked.
/// </summary>
public sealed class Cars_Parameters_MeshAndIcon
{
    public const string AssetName = "Cars_Parameters_MeshAndIcon";
    public const string SelectedCarKey = "SelectedCar";
    public const string UnlockedGroupKeyPrefix = "UnlockedCarsGroup_";
    public const string StartLevelProgressOpenCarKey = "StartLevelProgressOpenCar";

    /// <summary>Wheel material a car gets before its skin's own material is applied.</summary>
    public string defaultMaterial = "";
    public List<CarsGroupClass> AllGroup = [];

    public static int s_carsGroupNum, s_carsSkinNum;
    public static int s_nextCarsGroupNum, s_nextCarsSkinNum;
    public static int s_prevCarsGroupNum, s_prevCarsSkinNum;
    public static Cars_Parameters_MeshAndIcon? s_carsContainer;

    static bool s_catalogueLoaded;

    // ---- catalogue and keys

    /// <summary>The catalogue asset, loaded once per run; null (logged) when it is missing or damaged.</summary>
    public static Cars_Parameters_MeshAndIcon? CarsContainer()
    {
        if (!s_catalogueLoaded)
        {
            s_catalogueLoaded = true;
            Cars_Parameters_MeshAndIcon? loaded = Resources.Load<Cars_Parameters_MeshAndIcon>(AssetName);
            s_carsContainer = loaded != null && loaded.Validate() ? loaded : null;
        }
        return s_carsContainer;
    }

    /// <summary>Puts a catalogue in place of the asset (tests, tools).</summary>
    public static void UseCatalogue(Cars_Parameters_MeshAndIcon? catalogue)
    {
        s_catalogueLoaded = catalogue != null;
        s_carsContainer = catalogue;
    }

    bool Validate()
    {
        AllGroup ??= [];
        for (int g = 0; g < AllGroup.Count; g++)
        {
            if (AllGroup[g]?.Cars is not { Count: > 0 })
            {
                Log.Error($"asset {AssetName}: car {g} has no entries; the catalogue is not used");
                return false;
            }
            foreach (Cars_Parameters entry in AllGroup[g].Cars)
            {
                if (entry == null)
                {
                    Log.Error($"asset {AssetName}: car {g} has an empty entry; the catalogue is not used");
                    return false;
                }
                entry.wheelMesh ??= new string[4];
            }
        }
        if (AllGroup.Count > 0 && !AllGroup[0].Cars[0].UnlockedCar)
            Log.Warning($"asset {AssetName}: car 0, the first car, is not owned from the start");
        return true;
    }

    static List<CarsGroupClass> Groups => CarsContainer()?.AllGroup ?? [];

    static Cars_Parameters? Entry(int carsGroupNum, int carsSkinNum)
    {
        List<CarsGroupClass> groups = Groups;
        if (carsGroupNum < 0 || carsGroupNum >= groups.Count) return null;
        List<Cars_Parameters> cars = groups[carsGroupNum].Cars;
        return carsSkinNum >= 0 && carsSkinNum < cars.Count ? cars[carsSkinNum] : null;
    }

    static bool IsOnFinishCar(int carsGroupNum) => Entry(carsGroupNum, 0)?.m_priceType == PriceType.OnFinish;

    [ProcessWide("a cache of key names, the same in every game")]
    static readonly List<string> s_groupKeys = [];

    public static string GetCarsGrouNameForSave(int carsGroupNum)
    {
        if (carsGroupNum < 0 || carsGroupNum > 1024) return UnlockedGroupKeyPrefix + carsGroupNum.ToString(CultureInfo.InvariantCulture);
        while (s_groupKeys.Count <= carsGroupNum) s_groupKeys.Add(UnlockedGroupKeyPrefix + s_groupKeys.Count.ToString(CultureInfo.InvariantCulture));
        return s_groupKeys[carsGroupNum];
    }

    public static string GetSelectedCarNameForSave() => SelectedCarKey;

    // ---- unlock records

    static string Record(int carsGroupNum) => Prefs.GetString(GetCarsGrouNameForSave(carsGroupNum), "");

    static bool IsOwnedChar(char c) => c == '1' || c == '*';

    // The shop asks these every frame: plain loops, no enumerators.
    static int OwnedCount(string record)
    {
        int n = 0;
        foreach (char c in record)
            if (IsOwnedChar(c)) n++;
        return n;
    }

    [ProcessWide("a table of one-character texts, never written")]
    static readonly string[] s_markTexts = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    /// <summary>
    /// Creates the record of every car that has none from the entries' first-start flags, and
    /// extends a record shorter than its car (skins added since) with the new entries' flags.
    /// </summary>
    public static void UnLockedAllCarIsUnlockedinPrefs()
    {
        List<CarsGroupClass> groups = Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            string key = GetCarsGrouNameForSave(g);
            string record = Prefs.HasKey(key) ? Prefs.GetString(key, "") : "";
            List<Cars_Parameters> cars = groups[g].Cars;
            if (Prefs.HasKey(key) && record.Length >= cars.Count) continue;
            var text = new StringBuilder(record);
            for (int s = record.Length; s < cars.Count; s++) text.Append(cars[s].UnlockedCar ? '1' : '0');
            SaveDataCore.SetString(key, text.ToString());
        }
    }

    /// <summary>The entry's character as a one-character text; "" without a record or past its end.</summary>
    public static string GetUnlokedCarsforPrefs(int carsGroupNum, int carsSkinNum)
    {
        string record = Record(carsGroupNum);
        if (carsSkinNum < 0 || carsSkinNum >= record.Length) return "";
        char mark = record[carsSkinNum];
        return mark < s_markTexts.Length ? s_markTexts[mark] : mark.ToString();
    }

    public static void SetUnlokedCarsforPrefs(int carsGroupNum, int carsSkinNum, string unlokedCars)
    {
        if (unlokedCars == null || unlokedCars.Length != 1)
        {
            Log.Error("Unloked Cars string Length more 1 / unlokedCars string is: " + unlokedCars);
            return;
        }
        string record = Record(carsGroupNum);
        if (carsSkinNum < 0 || carsSkinNum >= record.Length)
        {
            Log.Error($"car {carsGroupNum} has no unlock mark for skin {carsSkinNum}; nothing is stored");
            return;
        }
        char[] chars = record.ToCharArray();
        chars[carsSkinNum] = unlokedCars[0];
        SaveDataCore.SetString(GetCarsGrouNameForSave(carsGroupNum), new string(chars));
    }

    public static void UnLockedAllSkinInCar(int carsGroupNum) =>
        SaveDataCore.SetString(GetCarsGrouNameForSave(carsGroupNum), new string('1', GetAllSkinsforPrefs(carsGroupNum)));

    public static int GetSumUnlokedSkinforPrefs(int carsGroupNum) => OwnedCount(Record(carsGroupNum));

    public static bool CheckIsLockedSkin(int carsGroupNum) => GetSumUnlokedSkinforPrefs(carsGroupNum) < GetAllSkinsforPrefs(carsGroupNum);

    public static bool AllSkinIsOpenForCar(int carsGroupNum) => GetSumUnlokedSkinforPrefs(carsGroupNum) >= GetAllSkinsforPrefs(carsGroupNum);

    public static int GetAllGroupCarsforPrefs() => Groups.Count;

    public static int GetAllSkinsforPrefs(int carsGroupNum)
    {
        List<CarsGroupClass> groups = Groups;
        return carsGroupNum >= 0 && carsGroupNum < groups.Count ? groups[carsGroupNum].Cars.Count : 0;
    }

    public static int GetSumAllUnlokedGroupCarsforPrefs()
    {
        int sum = 0;
        for (int g = 0; g < GetAllGroupCarsforPrefs(); g++)
            if (OwnedCount(Record(g)) > 0) sum++;
        return sum;
    }

    public static int GetSumAllCarsOnFinish()
    {
        int sum = 0;
        for (int g = 0; g < GetAllGroupCarsforPrefs(); g++)
            if (IsOnFinishCar(g)) sum++;
        return sum;
    }

    public static int GetSumAllUnlokedGroupCarsOnFinish()
    {
        int sum = 0;
        for (int g = 0; g < GetAllGroupCarsforPrefs(); g++)
            if (IsOnFinishCar(g) && OwnedCount(Record(g)) > 0) sum++;
        return sum;
    }

    /// <summary>There is still a car to be won by finishing levels.</summary>
    public static bool IsHasLockedCars() => GetSumAllUnlokedGroupCarsOnFinish() < GetSumAllCarsOnFinish();

    /// <summary>
    /// A position from 1: the first loot-box entry ("*") if any, else the last entry whose mark
    /// reads as a number of at least 1, else 0.
    /// </summary>
    public static int OpenNumCarInGroup(int carsGroupNum)
    {
        string record = Record(carsGroupNum);
        int last = 0;
        for (int s = 0; s < record.Length; s++)
        {
            if (record[s] == '*') return s + 1;
            if (record[s] >= '1' && record[s] <= '9') last = s + 1;
        }
        return last;
    }

    /// <summary>
    /// The number an unlock mark stands for in the ad counters: the digit itself, 1 for a loot-box
    /// "*" (owned, like "1"), 0 for anything else.
    /// </summary>
    public static int UnlockMarkValue(string mark)
    {
        if (mark == "*") return 1;
        return mark.Length == 1 && mark[0] >= '0' && mark[0] <= '9' ? mark[0] - '0' : 0;
    }

    // ---- prices

    public static PriceType GetPriceType(int carsGroupNum, int carsSkinNum) => Entry(carsGroupNum, carsSkinNum)?.m_priceType ?? PriceType.Money;

    /// <summary>
    /// Gold for a Money entry; for an Ads entry the ads still to watch, counted from the mark of
    /// the entry on display (<see cref="s_carsGroupNum"/>, <see cref="s_carsSkinNum"/>); 0 otherwise.
    /// </summary>
    public static int GetPriceCar(int carsGroupNum, int carsSkinNum)
    {
        Cars_Parameters? entry = Entry(carsGroupNum, carsSkinNum);
        if (entry == null) return 0;
        switch (entry.m_priceType)
        {
            case PriceType.Money:
                return entry.Price;
            case PriceType.Ads:
                int a = UnlockMarkValue(GetUnlokedCarsforPrefs(s_carsGroupNum, s_carsSkinNum));
                return entry.Price - a + (a != 0 ? 1 : 0);
            default:
                return 0;
        }
    }

    // ---- selected-car record

    public static void GetSelectedCarforPrefs()
    {
        if (!Prefs.HasKey(SelectedCarKey)) GetFirstCarsOnFinish();
        int[] v = ReadRecord(Prefs.GetString(SelectedCarKey, ""));
        s_carsGroupNum = v[0];
        s_carsSkinNum = v[1];
        s_nextCarsGroupNum = v[2];
        s_nextCarsSkinNum = v[3];
        s_prevCarsGroupNum = v[4];
        s_prevCarsSkinNum = v[5];
    }

    /// <summary>The six values of a selected-car text: fields end at "/", a missing or unreadable field is 0.</summary>
    public static int[] ReadRecord(string text)
    {
        var values = new int[6];
        string[] pieces = text.Split('/');
        // The piece after the last "/" is not a field.
        for (int i = 0; i < 6 && i < pieces.Length - 1; i++)
            values[i] = int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return values;
    }

    static void WriteRecord(int selectedGroup, int selectedSkin, int nextGroup, int nextSkin, int prevGroup, int prevSkin)
    {
        var text = new StringBuilder();
        foreach (int v in new[] { selectedGroup, selectedSkin, nextGroup, nextSkin, prevGroup, prevSkin })
            text.Append(v.ToString(CultureInfo.InvariantCulture)).Append('/');
        SaveDataCore.SetString(SelectedCarKey, text.ToString());
    }

    public static void SetSelectedCarforPrefs(int selectCarsGroupNum, int selectCarsSkinNum)
    {
        GetSelectedCarforPrefs();
        WriteRecord(selectCarsGroupNum, selectCarsSkinNum, s_nextCarsGroupNum, s_nextCarsSkinNum, s_prevCarsGroupNum, s_prevCarsSkinNum);
        s_carsGroupNum = selectCarsGroupNum;
        s_carsSkinNum = selectCarsSkinNum;
    }

    public static void SetNextCarforPrefs(int nextCarsGroupNum, int nextCarsSkinNum)
    {
        GetSelectedCarforPrefs();
        WriteRecord(s_carsGroupNum, s_carsSkinNum, nextCarsGroupNum, nextCarsSkinNum, s_prevCarsGroupNum, s_prevCarsSkinNum);
        s_nextCarsGroupNum = nextCarsGroupNum;
        s_nextCarsSkinNum = nextCarsSkinNum;
    }

    public static void SetPrevCarforPrefs(int prevCarsGroupNum, int prevCarsSkinNum)
    {
        GetSelectedCarforPrefs();
        WriteRecord(s_carsGroupNum, s_carsSkinNum, s_nextCarsGroupNum, s_nextCarsSkinNum, prevCarsGroupNum, prevCarsSkinNum);
        s_prevCarsGroupNum = prevCarsGroupNum;
        s_prevCarsSkinNum = prevCarsSkinNum;
    }

    /// <summary>The first record: car 0 selected, the first car won by finishing levels as next and previous.</summary>
    public static void GetFirstCarsOnFinish()
    {
        SaveDataCore.SetString(SelectedCarKey, "0/0/0/0/0/0");
        // Car 0 is the car the player starts with; it is never the car to be won.
        for (int g = 1; g < GetAllGroupCarsforPrefs(); g++)
        {
            if (!IsOnFinishCar(g)) continue;
            SetNextCarforPrefs(g, 0);
            SetPrevCarforPrefs(g, 0);
            return;
        }
    }

    // ---- progress targets

    static void ResetProgress()
    {
        Data.StartLevelProgressOpenCar = LevelManager_Data.SelectedLevel - 1;
        SaveDataCore.SetInt(StartLevelProgressOpenCarKey, Data.StartLevelProgressOpenCar);
    }

    /// <summary>
    /// Draws the next car to be won among the cars won by finishing levels whose base is not yet
    /// owned (a car holding only loot-box skins can be drawn). Returns 0 and stores nothing when
    /// no such car is left.
    /// </summary>
    public static int RandomNextCar(bool ResetProgress, bool UnlockCar)
    {
        GetSelectedCarforPrefs();
        int result = 0;
        if (GetSumAllUnlokedGroupCarsOnFinish() < GetSumAllCarsOnFinish())
        {
            var candidates = new List<int>();
            for (int g = 1; g < GetAllGroupCarsforPrefs(); g++)
                if (IsOnFinishCar(g) && GetUnlokedCarsforPrefs(g, 0) != "1") candidates.Add(g);
            // The count above also counts cars the draw may not take (car 0, an owned base with
            // locked skins...); with no car left to take, nothing is drawn.
            if (candidates.Count > 0)
            {
                int g = candidates[Rand.Range(0, candidates.Count)];
                if (!UnlockCar)
                {
                    s_nextCarsGroupNum = s_prevCarsGroupNum = g;
                    s_nextCarsSkinNum = s_prevCarsSkinNum = 0;
                    SetNextCarforPrefs(g, 0);
                    SetPrevCarforPrefs(g, 0);
                }
                else
                {
                    s_carsGroupNum = g;
                    s_carsSkinNum = 0;
                    SetSelectedCarforPrefs(g, 0);
                    SetUnlokedCarsforPrefs(g, 0, "1");
                    UnLockedAllSkinInCar(g);
                    RandomNextCar(true, false);
                }
                result = g;
            }
        }
        if (ResetProgress) Cars_Parameters_MeshAndIcon.ResetProgress();
        return result;
    }

    /// <summary>
    /// A locked skin of the car (never entry 0) drawn at random, or 0 when the car's base is
    /// locked or no skin is left to draw (ad-progress marks are not drawn).
    /// </summary>
    static int DrawLockedSkin(int carsGroupNum)
    {
        if (GetUnlokedCarsforPrefs(carsGroupNum, 0) == "0" || !CheckIsLockedSkin(carsGroupNum)) return 0;
        var candidates = new List<int>();
        for (int s = 1; s < GetAllSkinsforPrefs(carsGroupNum); s++)
            if (GetUnlokedCarsforPrefs(carsGroupNum, s) == "0") candidates.Add(s);
        return candidates.Count > 0 ? candidates[Rand.Range(0, candidates.Count)] : 0;
    }

    /// <summary>The shop's random-skin reward: unlocks and selects a drawn skin and returns it.</summary>
    public static int OpenRandomSkinForCar(int carsGroupNum)
    {
        int s = DrawLockedSkin(carsGroupNum);
        s_carsGroupNum = carsGroupNum;
        s_carsSkinNum = s;
        SetSelectedCarforPrefs(carsGroupNum, s);
        SetUnlokedCarsforPrefs(carsGroupNum, s, "1");
        if (s_carsGroupNum == s_nextCarsGroupNum && s_carsSkinNum == s_nextCarsSkinNum)
            RandomNextSkinForCar(carsGroupNum, false);
        return s;
    }

    /// <summary>Chooses a locked skin of the car as the next one to be won and returns it.</summary>
    public static int RandomNextSkinForCar(int carsGroupNum, bool ResetProgress)
    {
        int s = DrawLockedSkin(carsGroupNum);
        s_nextCarsGroupNum = carsGroupNum;
        s_nextCarsSkinNum = s;
        SetNextCarforPrefs(carsGroupNum, s);
        if (RemoteValues.ResetSkinProgres || ResetProgress) Cars_Parameters_MeshAndIcon.ResetProgress();
        return s;
    }

    internal static void ResetStatics()
    {
        s_carsGroupNum = s_carsSkinNum = 0;
        s_nextCarsGroupNum = s_nextCarsSkinNum = 0;
        s_prevCarsGroupNum = s_prevCarsSkinNum = 0;
        s_carsContainer = null;
        s_catalogueLoaded = false;
    }
}
