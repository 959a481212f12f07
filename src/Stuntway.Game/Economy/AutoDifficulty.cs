using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Economy;

/// <summary>
/// Picks the level's course variant from how often the player failed the levels before this one,
/// compared with an average player: the easy one for a player who fails more, the hard one for a
/// player who fails less.
/// </summary>
public class AutoDifficulty : Component
{
    public const string FailsKeyPrefix = "fails_";

    static AutoDifficulty? _instance;

    public SceneObject? m_easy_1;
    public SceneObject? m_default;
    public SceneObject? m_hard_1;

    /// <summary>−1 easy, 0 default, 1 hard.</summary>
    public int m_difficultyNum;
    public int m_currentLevelNum;
    public float totalFF = 1f;

    public float m_weight3Level;
    public float m_weight10Level;
    public float m_weightAllLevel;
    public float m_diffFF;
    public float m_diffFactor;
    public float m_diffDefualtDelta;

    /// <summary>The level scene's instance (the last one created).</summary>
    public static AutoDifficulty? Instance => _instance;

    /// <summary>The combined fail factor of the level scene, 1 when there is none.</summary>
    public static float CurrentFailFactor => _instance.Alive() ? _instance!.totalFF : 1f;

    /// <summary>The chosen variant of the level scene, 0 when there is none.</summary>
    public static int CurrentDifficultyNum => _instance.Alive() ? _instance!.m_difficultyNum : 0;

    protected override void OnCreate()
    {
        _instance = this;
        AutoDifficultyData data = AutoDifficultyData.Instance;
        Stats stats = Stats.Instance;
        m_weight3Level = stats.GetParamFloat("diff_weight_3_level", data.m_weight3Level);
        m_weight10Level = stats.GetParamFloat("diff_weight_10_level", data.m_weight10Level);
        m_weightAllLevel = stats.GetParamFloat("diff_weight_all_level", data.m_weightAllLevel);
        m_diffFF = stats.GetParamFloat("diff_ff", data.m_diffFF);
        m_diffFactor = stats.GetParamFloat("diff_factor", data.m_diffFactor);
        m_diffDefualtDelta = stats.GetParamFloat("diff_defualt_delta", data.m_diffDefualtDelta);
        data.m_remoteString = stats.GetParamStr("diff_level_fails", data.m_remoteString);
        ApplyRemoteString(data);

        m_currentLevelNum = LevelManager_Data.MissionLoadLevelNum;
        totalFF = FailFactor(m_currentLevelNum);
        ChooseVariant();
    }

    /// <summary>A stored list of expected fails, "a;b;c", replaces the table from its start.</summary>
    static void ApplyRemoteString(AutoDifficultyData data)
    {
        if (string.IsNullOrEmpty(data.m_remoteString)) return;
        string[] parts = data.m_remoteString.Split(';');
        int count = Math.Min(parts.Length, data.levelFails.Length);
        for (int i = 0; i < count; i++)
        {
            // The device's number format, as the tuning was written on it; the invariant one as a second try.
            if (float.TryParse(parts[i], NumberStyles.Float, CultureInfo.CurrentCulture, out float value)
                || float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            {
                if (float.IsFinite(value)) data.levelFails[i] = value;
            }
            else Log.Warning($"diff_level_fails: \"{parts[i]}\" at position {i} is not a number; the table keeps its value");
        }
    }

    float FailFactor(int level)
    {
        float weights = m_weight3Level + m_weight10Level + m_weightAllLevel;
        float sum = Ratio(level, 3) * m_weight3Level + Ratio(level, 10) * m_weight10Level + Ratio(level, level - 1) * m_weightAllLevel;
        // Weights that cancel out leave nothing to compare: play the default course.
        return weights != 0 && float.IsFinite(sum / weights) ? sum / weights : m_diffFactor;
    }

    /// <summary>Actual against expected fails over the <paramref name="depth"/> levels before <paramref name="level"/>.</summary>
    static float Ratio(int level, int depth)
    {
        int n = level - depth > 0 ? depth : level - 1;
        if (n < 1) return 1f;
        AutoDifficultyData data = AutoDifficultyData.Instance;
        float expected = 0.01f, actual = 0.01f;
        for (int l = level - 1; l >= level - n; l--)
        {
            expected += data.ExpectedFails(l);
            actual += GetLevelFails(l);
        }
        return actual / expected;
    }

    void ChooseVariant()
    {
        m_difficultyNum = GetDifficilty(totalFF) switch
        {
            -1 when m_easy_1 != null => -1,
            1 when m_hard_1 != null => 1,
            _ => 0,
        };
        SceneObject?[] variants = [m_easy_1, m_default, m_hard_1];
        for (int i = 0; i < variants.Length; i++)
            if (variants[i].Alive()) variants[i]!.SetActive(i == m_difficultyNum + 1);
    }

    public int GetDifficilty(float ff)
    {
        if (ff > m_diffFactor + m_diffDefualtDelta) return -1;
        if (ff < m_diffFactor - m_diffDefualtDelta) return 1;
        return 0;
    }

    public float GetLevelFailFactor() => totalFF;
    public int GetLevelDifficultNum() => m_difficultyNum;

    /// <summary>Counts a fail of the current level; the restarts call it before reloading the scene.</summary>
    public void FailRestart() => AddLevelFail(m_currentLevelNum);

    public static void AddLevelFail(int level)
    {
        string key = FailsKey(level);
        SaveDataCore.SetFloat(key, SaveDataCore.GetFloat(key, 0f) + 1f);
    }

    public static float GetLevelFails(int level) => SaveDataCore.GetFloat(FailsKey(level), 0f);

    public static string FailsKey(int level) => FailsKeyPrefix + (level - 1).ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    internal static void ResetStatics() => _instance = null;
}
