/*
 * Offers one lazily created object through which game code reaches saved params, timers, counters,
 * remote values and a dictionary that lives only as long as the instance. Saved values go to
 * Prefs, and each setter here calls Save at once. The constructor fixes the first-start day and
 * hooks the remote settings update, which is recorded as a temp var that IsRemoteSettingsUpdated
 * reads back.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Core;

/// <summary>
/// Session statistics: the day of the first start, named persistent params and timers, in-memory
/// temp vars for this run, and the remote configuration values.
/// </summary>
public sealed class Stats
{
    public const string RemoteSettingsUpdatedVar = "remote_settings_updated";

    static Stats? s_instance;

    readonly Dictionary<string, object?> _tempVars = new(StringComparer.Ordinal);
    readonly DateTime _firstStart;

    public static Stats Instance => s_instance ??= new Stats();

    Stats()
    {
        if (!StoredDates.TryRead("first_start_day", out DateTime first))
        {
            first = Clock.Now.Date;
            Prefs.SetString("first_start_day", StoredDates.FormatDate(first));
            Prefs.Save();
        }
        // Cut to midnight because the stored text may carry a time; DaysFromStart then counts
        // calendar days, so a first start at 23:00 gives 1 at 01:00 that night.
        _firstStart = first.Date;
        // an answer that came before the statistics were first used still counts for this run
        if (RemoteSettings.HasUpdated) OnRemoteSettingsUpdated();
        RemoteSettings.Updated += OnRemoteSettingsUpdated;
    }

    void OnRemoteSettingsUpdated() => SetTempVar(RemoteSettingsUpdatedVar, 1);

    public int DaysFromStart() => (int)(Clock.Now - _firstStart).TotalDays;

    public void SetTimer(string name, int seconds)
    {
        // The end time is stored, not the seconds left, so the timer also runs down while the game
        // is closed.
        Prefs.SetString("timer_" + name, StoredDates.FormatDateTime(Clock.Now.AddSeconds(seconds)));
        Prefs.Save();
    }

    /// <summary>Seconds until the timer runs out, negative after; 0 for a timer never set.</summary>
    public int GetTimer(string name)
    {
        if (!StoredDates.TryRead("timer_" + name, out DateTime end)) return 0;
        // The cast drops the fraction toward zero: 0.9 seconds left already gives 0, the same as a
        // timer never set. HasTimer tells those two apart.
        return (int)(end - Clock.Now).TotalSeconds;
    }

    /// <summary>
    /// Stays true after the timer has run out, as GetTimer doesn't remove the key.
    /// </summary>
    public bool HasTimer(string name) => Prefs.HasKey("timer_" + name);

    public void SetTempVar(string name, object? value) => _tempVars[name] = value;
    public bool HasTempVar(string name) => _tempVars.ContainsKey(name);
    /// <summary>
    /// Null means either an absent name or a stored null; HasTempVar separates them.
    /// </summary>
    public object? GetTempVar(string name) => _tempVars.TryGetValue(name, out object? v) ? v : null;

    /// <summary>The temp var as an int; a value of another kind is logged and gives the default.</summary>
    public int GetTempVarInt(string name, int defaultValue)
    {
        if (!_tempVars.TryGetValue(name, out object? v)) return defaultValue;
        // Only a boxed int matches: a stored 3f or 3L is logged and gives the default, while an
        // absent name gives it without a log line.
        if (v is int i) return i;
        Log.Error($"temp var {name} holds {v?.GetType().Name ?? "nothing"}, not a whole number");
        return defaultValue;
    }

    /// <summary>
    /// The name is used as the key without a prefix, so it shares one key space with the timers and
    /// counters: a param called "ad_counter" is the value behind adCounter.
    /// </summary>
    public void SetParam(string name, int value) { Prefs.SetInt(name, value); Prefs.Save(); }
    public void SetParam(string name, float value) { Prefs.SetFloat(name, value); Prefs.Save(); }
    public void SetParam(string name, string value) { Prefs.SetString(name, value); Prefs.Save(); }

    public int GetParamInt(string name, int defaultValue) => Prefs.GetInt(name, defaultValue);
    public float GetParamFloat(string name, float defaultValue) => Prefs.GetFloat(name, defaultValue);
    public string GetParamStr(string name, string defaultValue) => Prefs.GetString(name, defaultValue);
    public bool HasParam(string name) => Prefs.HasKey(name);

    public int IncrementParam(string name, int value)
    {
        // A param never set counts as 0, so the first call returns value itself.
        int result = Prefs.GetInt(name, 0) + value;
        SetParam(name, result);
        return result;
    }

    public int ParamIncInt(string name, int value) => IncrementParam(name, value);

    public int GetRemoteInt(string key, int defaultValue) => RemoteSettings.GetInt(key, defaultValue);
    public float GetRemoteFloat(string key, float defaultValue) => RemoteSettings.GetFloat(key, defaultValue);
    public bool GetRemoteBool(string key, bool defaultValue) => RemoteSettings.GetBool(key, defaultValue);
    public string GetRemoteStr(string key, string defaultValue) => RemoteSettings.GetString(key, defaultValue);
    public bool HasRemoteParam(string key) => RemoteSettings.HasKey(key);

    public bool IsRemoteSettingsUpdated => GetTempVarInt(RemoteSettingsUpdatedVar, 0) != 0;

    public int adCounter
    {
        get => Prefs.GetInt("ad_counter", 0);
        set { Prefs.SetInt("ad_counter", value); Prefs.Save(); }
    }

    public int RewardedCount
    {
        get => Prefs.GetInt("rewarded_counter", 0);
        set { Prefs.SetInt("rewarded_counter", value); Prefs.Save(); }
    }

    /// <summary>Drops the instance so the next use starts again from the store.</summary>
    internal static void ResetStatics()
    {
        // Unhook before dropping the reference, or the event would keep the old instance alive and
        // still call it on updates.
        if (s_instance != null) RemoteSettings.Updated -= s_instance.OnRemoteSettingsUpdated;
        s_instance = null;
    }
}
