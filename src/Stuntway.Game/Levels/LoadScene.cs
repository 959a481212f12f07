using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Levels;

/// <summary>
/// The loading scene: builds the scene the loader asked for in the background and fills the bar
/// while it does, then lets it take over.
/// </summary>
public class LoadScene : Component
{
    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float LoadingBar;
    public string m_Text = "";
    public SceneObject? Button;
    /// <summary>Progress in whole percent.</summary>
    public int Loadingbar;
    public float p;
    public int time;
    public bool SceneActivationBool;

    public SceneLoadOperation? Operation { get; private set; }

    protected override void OnFirstFrame()
    {
        string? target = LevelManager_Data.LevelManager_SceneNameToLoad;
        if (!string.IsNullOrEmpty(target)) StartRoutine(Load(target));
        else Log.Error("No Scene to loaded");
        m_Text = "";
        Button?.SetActive(false);
        SceneActivationBool = false;
        time = 0;
        LoadingBar = 0;
    }

    public void SceneActivationButton() => SceneActivationBool = true;

    System.Collections.IEnumerator Load(string target)
    {
        SceneLoadOperation? op = Scenes.LoadInBackground(target);
        if (op == null) yield break; // logged by the loader; the loading scene stays
        Operation = op;
        op.AllowActivation = false;
        bool menuOrTest = target is SceneNames.MainMenu or SceneNames.FpsTest;
        // The loading scene is gone once the target is live, so the count is kept by the load itself.
        if (menuOrTest) op.Completed += _ => Prefs.SetInt("GamesStarts", Prefs.GetInt("GamesStarts", 0) + 1);
        while (!op.IsDone)
        {
            UpdateBar(op.Progress);
            if (menuOrTest || op.Progress >= 0.9f) op.AllowActivation = true;
            yield return Wait.NextFrame;
        }
    }

    void UpdateBar(float progress)
    {
        p = progress * 100f;
        Loadingbar = (int)MathF.Round(p);
        LoadingBar = progress;
    }
}

/// <summary>The loading scene's texts; the designer's, with no behaviour.</summary>
public class Loading_Text : Component
{
    public static string TipsOnLScreen = "";
    public string Loading_text = "", Hint_text = "", dots = "";
    public int timer, TipsOnLScreenTimer;

    public static void ResetStatics() => TipsOnLScreen = "";
}
