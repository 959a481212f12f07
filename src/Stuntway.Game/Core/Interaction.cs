/*
 * Records when the game was first started and, on each call of Init, works out the days passed,
 * the gap since the last recorded day and the session count. Init must run before the read-only
 * properties mean anything, since they return the static fields it fills. The named timers don't
 * depend on it: each stores an end time and is compared with the clock when asked.
 */
using Stuntway.Engine.Services;

namespace Stuntway.Game.Core;

/// <summary>First-start statistics and named persistent timers for the advertising pacing.</summary>
public static class Interaction
{
    public static DateTime m_firstStart;
    public static float m_daysFromStart;
    public static int m_dayFromStart;
    public static int m_dayNumBetweenStart;
    public static int m_gameSession;

    public static void Init()
    {
        if (!StoredDates.TryRead("stat_first_day", out DateTime first))
        {
            first = TimeNow();
            SaveDataCore.SetString("stat_first_day", StoredDates.FormatDateTime(first));
        }
        m_firstStart = first;
        DateTime now = TimeNow();
        // Counted from midnight of the first day, so d changes at midnight: a first start at 23:00
        // and a launch at 01:00 give d = 1, while m_daysFromStart is about 0.08.
        int d = (int)(now - first.Date).TotalDays;
        // Must come before LastDayPlay is overwritten, or the gap would come out as 0.
        m_dayNumBetweenStart = d - LastDayPlay;
        LastDayPlay = d;
        m_dayFromStart = d;
        m_daysFromStart = (float)(now - first).TotalDays;
        // Each call of Init counts as one more session.
        GameSessionNum += 1;
        m_gameSession = GameSessionNum;
    }

    public static void SetTimer(string name, float seconds) =>
        SaveDataCore.SetString("stat_timer_" + name, StoredDates.FormatDateTime(TimeNow().AddSeconds(seconds)));

    /// <summary>Seconds (with fraction) until the timer runs out; 0 for a timer never set.</summary>
    public static float GetTimer(string name)
    {
        if (!StoredDates.TryRead("stat_timer_" + name, out DateTime end)) return 0f;
        // Turns negative once the end time has passed, which IsTimerActive treats as not running.
        return (float)(end - TimeNow()).TotalSeconds;
    }

    public static bool IsTimerActive(string name) => GetTimer(name) > 0;
    public static bool IsTimerExist(string name) => SaveDataCore.IsExist("stat_timer_" + name);

    public static DateTime TimeNow() => Clock.Now;

    public static DateTime FirstStart => m_firstStart;
    public static float DaysFromStart => m_daysFromStart;
    public static int DayNumFromStart => m_dayFromStart;
    public static int DayNumBetweenStart => m_dayNumBetweenStart;
    public static int GameSession => m_gameSession;

    public static int LastDayPlay
    {
        get => SaveDataCore.GetInt("stat_last_day_start", 0);
        set => SaveDataCore.SetInt("stat_last_day_start", value);
    }

    public static int GameSessionNum
    {
        get => SaveDataCore.GetInt("stat_game_session", 0);
        set => SaveDataCore.SetInt("stat_game_session", value);
    }

    public static bool IsEditor => false;
    public static bool IsDebugDefine => false;
    public static bool GetIsEditor() => IsEditor;
    public static bool GetIsDebugDefine() => IsDebugDefine;

    internal static void ResetStatics()
    {
        m_firstStart = default;
        m_daysFromStart = 0;
        m_dayFromStart = 0;
        m_dayNumBetweenStart = 0;
        m_gameSession = 0;
    }
}
