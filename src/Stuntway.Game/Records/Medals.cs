using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Records;

public enum Medal { None, Bronze, Silver, Gold }

/// <summary>The three medal times of a level, from its target time.</summary>
public readonly record struct MedalTimes(float Gold, float Silver, float Bronze)
{
    /// <summary>Gold is the target itself; silver and bronze give a quarter and a half more.</summary>
    public static MedalTimes For(float targetTime) =>
        targetTime > 0 ? new MedalTimes(targetTime, targetTime * 1.25f, targetTime * 1.5f) : default;

    /// <summary>"G 0:45  S 0:56  B 1:07", or empty without a target.</summary>
    public string Caption()
    {
        if (Gold <= 0) return "";
        static string T(float s) => $"{(int)(s / 60)}:{(int)(s % 60):00}";
        return $"{MedalStore.Name(Medal.Gold)} {T(Gold)}   {MedalStore.Name(Medal.Silver)} {T(Silver)}   {MedalStore.Name(Medal.Bronze)} {T(Bronze)}";
    }

    /// <summary>The medal a finish time earns: a time equal to a threshold earns it.</summary>
    public Medal Of(float time)
    {
        if (Gold <= 0 || time <= 0 || float.IsNaN(time)) return Medal.None;
        if (time <= Gold) return Medal.Gold;
        if (time <= Silver) return Medal.Silver;
        return time <= Bronze ? Medal.Bronze : Medal.None;
    }
}

/// <summary>The best medal won on each level, in the preferences store beside (never inside) the level records.</summary>
public static class MedalStore
{
    public static string Key(int group, int level) => $"medal_{group}_{level}";

    public static Medal Best(int group, int level) =>
        Prefs.GetInt(Key(group, level)) is int v && v >= (int)Medal.None && v <= (int)Medal.Gold ? (Medal)v : Medal.None;

    /// <summary>Keeps the better of the stored medal and this one; true when this one is new.</summary>
    public static bool Record(int group, int level, Medal medal)
    {
        if (medal <= Best(group, level)) return false;
        Prefs.SetInt(Key(group, level), (int)medal);
        Prefs.Save();
        return true;
    }

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => new Color(1f, 0.8f, 0.2f),
        Medal.Silver => new Color(0.8f, 0.84f, 0.9f),
        Medal.Bronze => new Color(0.8f, 0.5f, 0.25f),
        _ => new Color(0, 0, 0, 0),
    };

    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => TextLocalizerFunctions.GetText("MEDAL_GOLD"),
        Medal.Silver => TextLocalizerFunctions.GetText("MEDAL_SILVER"),
        Medal.Bronze => TextLocalizerFunctions.GetText("MEDAL_BRONZE"),
        _ => "",
    };
}
