using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Traffic;

public enum VersusOutcome { Racing, PlayerWon, OpponentWon }

/// <summary>
/// One versus race: who leads by progress along the route, who crossed the finish first, and the
/// player's win counted in the season's versus record. It reads the run's progress and the
/// opponent's; the finish screen reads <see cref="Outcome"/>.
/// </summary>
public sealed class VersusRun : Component
{
    /// <summary>The level catalogue group whose best-time record counts the versus wins of each season.</summary>
    public const int WinRecordGroup = 3;

    public AiCarController? Opponent;

    public VersusOutcome Outcome { get; private set; }

    /// <summary>Where the player's progress comes from; the level run's progress bar unless set.</summary>
    public Func<float>? PlayerProgressSource;

    public float PlayerProgress => PlayerProgressSource?.Invoke() ?? SkillMissionController.StatusBar_fillAmount;
    public static float OpponentProgress => AiCarController.AI_StatusBar_fillAmount;
    public bool PlayerLeads => PlayerProgress >= OpponentProgress;

    protected override void OnFixedStep()
    {
        if (Outcome != VersusOutcome.Racing) return;
        // The opponent's own finish comes first: it stops the moment it enters the gate.
        if (Opponent != null && Opponent.stopAIInFinish) Outcome = VersusOutcome.OpponentWon;
        else if (Data.LevelFinished)
        {
            Outcome = VersusOutcome.PlayerWon;
            RecordWin();
        }
    }

    /// <summary>Wins of the season being played, as the season panel reads them.</summary>
    public static int Wins() => (int)LevelManager_Functions.GetMissionData_forPrefs(WinRecordGroup, LevelManager_Data.MissionGroupNum + 1);

    public static void RecordWin() =>
        LevelManager_Functions.SetMissionData_forPrefs(WinRecordGroup, LevelManager_Data.MissionGroupNum + 1, Wins() + 1);

    /// <summary>After a loss: the level again from its start, the opponent from its first waypoint.</summary>
    public static void Restart()
    {
        AiCarController.SavePoint = 0;
        if (LevelManager_LoadLevelFromFunction.Instance is { } loader) loader._Restart_loadedLevel();
        else Scenes.Load(Scenes.ActiveName);
    }

    /// <summary>The race on a level scene's run: the race strip over its driving interface.</summary>
    public static VersusRun AddTo(SceneBuilders.LevelRun run, AiCarController opponent)
    {
        VersusRun race = run.Mission.Owner.Add<VersusRun>(r => r.Opponent = opponent);
        VersusHud.Build(race);
        return race;
    }
}

/// <summary>
/// The race strip at the top of a versus level: the player's and the opponent's progress bars, who
/// leads, and when the race is decided who won, with a restart after a loss.
/// </summary>
public sealed class VersusHud : Component
{
    public VersusRun? Run;
    public Image? PlayerBar, OpponentBar;
    public Text? Leader;
    public Image? ResultPanel;
    public Text? ResultText;
    public Button? RestartButton;

    public static readonly Color PlayerColor = new(0.24f, 0.74f, 0.32f);
    public static readonly Color OpponentColor = new(0.88f, 0.25f, 0.22f);

    protected override void OnFrame()
    {
        if (Run == null) return;
        if (PlayerBar != null) PlayerBar.FillAmount = Math.Clamp(Run.PlayerProgress, 0, 1);
        if (OpponentBar != null) OpponentBar.FillAmount = Math.Clamp(VersusRun.OpponentProgress, 0, 1);
        if (Leader != null)
        {
            Leader.Content = Ui.TextLocalizerFunctions.GetText(Run.PlayerLeads ? "YOU_LEAD" : "RIVAL_LEADS");
            Leader.Color = Run.PlayerLeads ? PlayerColor : OpponentColor;
        }
        if (ResultPanel == null || Run.Outcome == VersusOutcome.Racing) return;
        if (!ResultPanel.Owner.ActiveSelf) ResultPanel.Owner.SetActive(true);
        bool won = Run.Outcome == VersusOutcome.PlayerWon;
        if (ResultText != null) ResultText.Content = Ui.TextLocalizerFunctions.GetText(won ? "YOU_WIN" : "RIVAL_WINS");
        RestartButton?.Owner.SetActive(!won);
    }

    public static VersusHud Build(VersusRun run)
    {
        Canvas canvas = UiBuild.Canvas("VersusCanvas", sortOrder: 5);
        Transform root = canvas.Owner.Transform;
        Image strip = UiBuild.Panel(root, "VersusStrip", Anchor.Top, new Vector2(760, 150), new Vector2(0, 20));
        strip.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        Image playerBar = Bar(strip.Owner.Transform, "You", Ui.TextLocalizerFunctions.GetText("VERSUS_YOU"), PlayerColor, 22);
        Image opponentBar = Bar(strip.Owner.Transform, "Rival", Ui.TextLocalizerFunctions.GetText("VERSUS_RIVAL"), OpponentColor, 72);
        Text leader = UiBuild.Label(strip.Owner.Transform, "Leader", "YOU LEAD", Anchor.Top, new Vector2(400, 36), new Vector2(0, 116), fontSize: 30);
        leader.Get<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);

        Image result = UiBuild.Panel(root, "VersusResult", Anchor.Top, new Vector2(620, 300), new Vector2(0, 330));
        Text resultText = UiBuild.Label(result.Owner.Transform, "Result", "", Anchor.Top, new Vector2(560, 90), new Vector2(0, 80), fontSize: UiTheme.TitleSize);
        Button restart = Ui.TextLocalizer.AttachCaption(UiBuild.Button(result.Owner.Transform, "Restart", "RESTART", Anchor.Bottom, new Vector2(320, 96), new Vector2(0, -80), VersusRun.Restart), "RESTART");
        result.Owner.SetActive(false);

        return canvas.Owner.Add<VersusHud>(h =>
        {
            h.Run = run;
            h.PlayerBar = playerBar;
            h.OpponentBar = opponentBar;
            h.Leader = leader;
            h.ResultPanel = result;
            h.ResultText = resultText;
            h.RestartButton = restart;
        });
    }

    static Image Bar(Transform parent, string name, string caption, Color color, float y)
    {
        UiBuild.Label(parent, name + "Label", caption, Anchor.TopLeft, new Vector2(140, 40), new Vector2(24, y), fontSize: 30, align: TextAlign.Left, color: color);
        Image track = UiBuild.Image(parent, name + "Track", null, Anchor.TopLeft, new Vector2(560, 30), new Vector2(170, y + 5), UiTheme.Track);
        Image fill = UiBuild.Image(track.Owner.Transform, name + "Bar", null, Anchor.TopLeft, new Vector2(560, 30), Vector2.Zero, color);
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}
