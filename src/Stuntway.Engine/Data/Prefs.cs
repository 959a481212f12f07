namespace Stuntway.Engine.Data;

/// <summary>A key to int, float or string store. A key holds one kind of value; reading it as another kind gives the default.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to lasting storage.</summary>
    void Save();
}

/// <summary>
/// The player's preferences: the process-wide store the game reads and writes. Starts in memory;
/// the host points it at the data folder.
/// </summary>
public static class Prefs
{
    public static IPrefsStore Store { get; private set; } = new MemoryPrefsStore();

    /// <summary>A new game keeps nothing in memory from the last; the host opens the file store after the reset.</summary>
    static void ResetStatics() => Store = new MemoryPrefsStore();

    public static void Use(IPrefsStore store) => Store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Keeps the preferences in prefs.json in the folder (the data folder when none is given) from now on.</summary>
    public static FilePrefsStore UseFile(string? folder = null)
    {
        var store = new FilePrefsStore(folder ?? Core.Application.DataFolder);
        Store = store;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>A store that lives only as long as the process (tests, and until the host sets up the file store).</summary>
public class MemoryPrefsStore : IPrefsStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(Encodable(key, "key"), value);
    public void SetFloat(string key, float value) => Set(Encodable(key, "key"), value);
    public void SetString(string key, string value) => Set(Encodable(key, "key"), Encodable(value ?? "", $"text for \"{key}\""));
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    public virtual void Save() { }

    void Set(string key, object value)
    {
        Values[key] = value;
        Changed();
    }

    /// <summary>
    /// The text as it can be saved: a lone surrogate has no UTF-8 form, and a file holding one could
    /// not be read back, so each becomes U+FFFD here, with a warning.
    /// </summary>
    static string Encodable(string text, string what)
    {
        int bad = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            bad = i;
            break;
        }
        if (bad < 0) return text;
        var fixedText = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { fixedText.Append(c).Append(text[++i]); continue; }
            fixedText.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        Core.Log.Warning($"preferences: the {what} holds a lone surrogate at {bad}; stored with U+FFFD in its place");
        return fixedText.ToString();
    }

    /// <summary>Called after every change.</summary>
    protected virtual void Changed() { }
}
