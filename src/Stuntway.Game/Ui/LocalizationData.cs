using System.Text.Json.Serialization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>One row of the text table: the key, then the text in each language by its value.</summary>
public class ExcelData
{
    public List<string> DataList = new();
}

public class FontData
{
    public AvailableLanguage Language = AvailableLanguage.English;
    /// <summary>Name of the font file under content/fonts.</summary>
    public string Font = "";
}

/// <summary>The interface texts in every language, the fonts per language and the current language.</summary>
public class LocalizationData : SingletonDataAsset<LocalizationData>
{
    public const string CURRENT_LANGUAGE_SAVE_KEY = "UNI_LOCALIZATION_CURRENT_LANGUAGE_SAVE_KEY";

    AvailableLanguage _currentLanguage = AvailableLanguage.English;

    [JsonIgnore] public List<Action> OnUpdateLocalizer = [() => { }];

    public List<FontData> FontDataList = new();
    public List<ExcelData> ExcelDataList = new();

    public AvailableLanguage CurrentLanguage => _currentLanguage;
    public AvailableLanguage DefaultLanguage => AvailableLanguage.English;

    protected override void Init()
    {
        string stored = Prefs.GetString(CURRENT_LANGUAGE_SAVE_KEY, Application.SystemLanguage);
        _currentLanguage = IsAvailableLanguage(stored) ? Enum.Parse<AvailableLanguage>(stored) : AvailableLanguage.English;
        FollowFont();
    }

    // Texts filled from code carry the default font; the language's font draws the script they lack.
    void FollowFont() => UiFont.Fallback = UiFont.Get(GetLocalizedFont());

    public void ChangeLanguage(AvailableLanguage newLanguage)
    {
        _currentLanguage = newLanguage;
        Prefs.SetString(CURRENT_LANGUAGE_SAVE_KEY, newLanguage.ToString());
        FollowFont();
        foreach (Action callback in OnUpdateLocalizer.ToArray()) callback();
    }

    public void RegisterLocalizer(Action callback) => OnUpdateLocalizer.Add(callback);
    public void UnregisterLocalizer(Action callback) => OnUpdateLocalizer.Remove(callback);

    public string GetLocalizedText(LocalizedTextKey key) => GetLocalizedTextstring(key.ToString());

    /// <summary>The text of the row in the current language; empty when the row or its cell is missing.</summary>
    public string GetLocalizedTextstring(string key)
    {
        ExcelData? row = GetExcelData(key);
        int column = (int)_currentLanguage;
        if (row == null || column >= row.DataList.Count) return "";
        return row.DataList[column] ?? "";
    }

    public List<string>? GetAllText(LocalizedTextKey key) => GetAllTextstring(key.ToString());
    public List<string>? GetAllTextstring(string key) => GetExcelData(key)?.DataList;

    public ExcelData? GetExcelData(string key)
    {
        foreach (ExcelData? row in ExcelDataList)
            if (row?.DataList is { Count: > 0 } cells && cells[0] == key) return row;
        Log.Error(string.Format("No data found.(Key : {0}, DataName : {1})", key, AssetName));
        return null;
    }

    /// <summary>The font of the current language, else English's; empty when neither has one.</summary>
    public string GetLocalizedFont()
    {
        FontData? font = FontDataList.FirstOrDefault(f => f?.Language == _currentLanguage)
            ?? FontDataList.FirstOrDefault(f => f?.Language == AvailableLanguage.English);
        return font?.Font ?? "";
    }

    public static bool IsAvailableLanguage(string? name) =>
        name != null && Enum.GetNames<AvailableLanguage>().Contains(name, StringComparer.Ordinal);
}
