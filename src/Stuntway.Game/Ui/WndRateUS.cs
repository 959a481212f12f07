/*
 * Decides when the rating window may appear, colours its stars and stores the player's answer.
 * Init should run before CanShow, since it records the level from which progress is counted. Both
 * OnClickClose and OnClickRateUS write "rateus_next", the first day on which CanShow can pass
 * again.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;

namespace Stuntway.Game.Ui;

/// <summary>The rate-the-game window with five stars, offered once enough levels have been played.</summary>
public class WndRateUS : Component
{
    /// <summary>The game's store page.</summary>
    public const string StorePage = "https://stuntway.example.org/";
    /// <summary>
    /// A day number far beyond reach, so the day check in CanShow keeps failing.
    /// </summary>
    const int Never = 999999999;

    public int m_starsRate;
    /// <summary>
    /// Shared by all instances; -1 means not yet recorded, and later Init calls keep the first
    /// level.
    /// </summary>
    public static int m_startLevel = -1;
    /// <summary>The five stars' colours, brightest first chosen.</summary>
    public Color[] m_stars = new Color[5];
    public bool m_btnRateUsInteractable;

    public void Init()
    {
        if (m_startLevel == -1) m_startLevel = LevelManager_Data.MissionLoadLevelNum;
    }

    public bool CanShow(bool force)
    {
        Stats stats = Stats.Instance;
        if (stats.DaysFromStart() < stats.GetParamInt("rateus_next", 0)) return false;
        if (stats.HasParam("rateus_is_showed")) return false;
        // Force skips only the level count; the two checks above still apply.
        if (force) return true;
        return LevelManager_Data.MissionLoadLevelNum - m_startLevel >= RemoteValues.InappRateLevelAndroid;
    }

    public void Show() => Owner.SetActive(true);
    public void Close() => Owner.SetActive(false);

    protected override void OnFirstFrame() => EnableStars(0);

    public void EnableStars(int n)
    {
        // With n = 3 the first three stars are opaque and the other two faint; 0 dims them all.
        for (int i = 0; i < m_stars.Length; i++) m_stars[i] = new Color(1, 1, 1, i < n ? 1f : 0.36f);
    }

    public void onClickRate(int n)
    {
        m_starsRate = n;
        EnableStars(n);
        m_btnRateUsInteractable = true;
    }

    public void OnClickClose()
    {
        Stats stats = Stats.Instance;
        int days = stats.DaysFromStart();
        // Closing on day 1 allows the window again on day 2; from day 3 on, closing ends the
        // offers.
        stats.SetParam("rateus_next", days > 2 ? Never : days + 1);
        Close();
    }

    public void OnClickRateUS()
    {
        Close();
        Stats.Instance.SetParam("rateus_next", Never);
        // Only five stars lead to the store, but the rating is reported either way.
        if (m_starsRate == 5) OpenStorePage();
        AnalyticsEvents.RateUs(m_starsRate.ToString(CultureInfo.InvariantCulture));
    }

    public static string GetMyURL() => StorePage;

    public static void OpenStorePage() => Application.OpenLink(GetMyURL());

    public static void ResetStatics() => m_startLevel = -1;
}
