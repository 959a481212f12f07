using System.Text.Json.Serialization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Economy;

/// <summary>
/// Tuning of the adaptive difficulty and the expected fails of an average player per level, from
/// the data asset of the same name (the values below when it cannot be loaded).
/// </summary>
public sealed class AutoDifficultyData
{
    public const int LevelCount = 72;

    static AutoDifficultyData? s_instance;

    public float m_weight3Level = 0.5f;
    public float m_weight10Level = 0.3f;
    public float m_weightAllLevel = 0.2f;
    /// <summary>Read and kept; no rule uses it.</summary>
    public float m_diffFF = 1.25f;
    public float m_diffFactor = 1.0f;
    public float m_diffDefualtDelta = 0.1f;
    /// <summary>Number of levels the tuning was made for.</summary>
    public int m_levelsAmount = 50;
    public string m_remoteString = "";
    /// <summary>Expected fails of level k + 1 at index k.</summary>
    public float[] levelFails =
    [
        0.42f, 0.52f, 0.48f, 1.22f, 0.71f, 2.25f, 1.97f, 1.52f, 2.71f, 3.2f, 1.71f, 2.62f,
        2.54f, 2.4f, 2.36f, 5.48f, 3.15f, 2.4f, 7.36f, 4.34f, 3.02f, 6.04f, 7.3f, 16.04f,
        1.09f, 1.81f, 3.15f, 5.74f, 8.12f, 3.93f, 5.85f, 4.2f, 15.88f, 5.31f, 9.24f, 2.57f,
        4.51f, 4.6f, 10.64f, 12.79f, 6.13f, 5.67f, 6.64f, 13.37f, 3.12f, 16.65f, 19.45f, 22.73f,
        24.75f, 0.8f, 3.11f, 3.38f, 2.5f, 3.66f, 2.04f, 2.73f, 9.23f, 9.2f, 6.48f, 2.93f,
        1.78f, 1.66f, 6.89f, 3.78f, 2.39f, 1.34f, 3.09f, 6.39f, 5.47f, 2.69f, 4.32f, 9.67f,
    ];

    /// <summary>The shared instance, loaded on first use.</summary>
    [JsonIgnore]
    public static AutoDifficultyData Instance => s_instance ??= Load();

    static AutoDifficultyData Load()
    {
        AutoDifficultyData? data = Resources.Load<AutoDifficultyData>(nameof(AutoDifficultyData));
        if (data == null) return new AutoDifficultyData();
        if (data.levelFails == null || data.levelFails.Length != LevelCount)
        {
            Log.Error($"asset {nameof(AutoDifficultyData)}: levelFails must hold {LevelCount} values; the built-in table is used");
            data.levelFails = new AutoDifficultyData().levelFails;
        }
        data.m_remoteString ??= "";
        return data;
    }

    /// <summary>Expected fails of a level (from 1); levels past the table use its last entry.</summary>
    public float ExpectedFails(int level) => levelFails[Math.Clamp(level - 1, 0, levelFails.Length - 1)];

    internal static void ResetStatics() => s_instance = null;
}
