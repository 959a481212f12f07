/*
 * Runs the generated fixture level on a headless host, with a waypoint driver steering the car
 * into the kill volume at z 100, and checks what is left after the scene has reloaded. StartLevel
 * brings each test to a running level; from there the test either waits out the countdown or asks
 * for the continue. The reload replaces the controller, canvas and car, so references taken before
 * it describe the failed run and the static fields carry state into the next one.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Mission;

/// <summary>Losing the car in a kill volume: the explosion, the failure countdown, the checkpoint restart and the paid "continue".</summary>
public class FailureTests
{
    const string Level = "Season1_Level1";

    /// <summary>
    /// Fresh has to come first, because it resets the statics and the store and clears the scene
    /// registry; the unlock, selection and level registration would be lost if made before it. Two
    /// frames then pass before the start panel is dismissed.
    /// </summary>
    static HeadlessHost StartLevel()
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 3);
        LevelManager_Functions.UnlockGroup("Season1");
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        LevelManager_Data.SelectedGroups = "Season1";
        RunFixture.RegisterLevel(Level, killVolume: true);
        HeadlessHost host = RunFixture.Host(Level);
        host.Step(2);
        CanvasControl.Instance!.StartGame();
        return host;
    }

    /// <summary>
    /// Looked up on each read, since a reload brings a new controller with a new car.
    /// </summary>
    static Vector3 CarPosition => World.FindFirst<SkillMissionController>()!.PlayerCar!.Transform.Position;

    [Fact]
    public void TheCarExplodesAndTheCountdownRestartsAtTheLastSavePoint()
    {
        HeadlessHost host = StartLevel();
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 600, "the kill volume");
        var explode = World.FindFirst<ST_ExplodeWhenFall>()!;
        Assert.True(explode.isExplode);
        Assert.False(explode._AxisController!.ActiveControl, "no more input");
        Assert.All(explode._wheelAfterExplodeCar, w => Assert.True(w.ActiveSelf, "loose wheel out"));
        Assert.True(explode._effectObject!.ActiveSelf, "explosion shown");
        Assert.Equal(2, SkillMissionController.intSavePoint); // checkpoints at 40 and 80 passed, the car lost at 100
        // Kept so that the failed run's checkpoints can still be inspected after the reload has
        // replaced Instance.
        SkillMissionController lost = SkillMissionController.Instance!;

        CanvasControl canvas = CanvasControl.Instance!;
        host.Step(1);
        Assert.True(canvas.FailureShown);
        Assert.Equal("6", canvas._gameOverTimer_text); // 7 s and counting: whole seconds shown
        Assert.False(canvas._gameOverNoThanks_button!.ActiveSelf);
        RunFixture.RunUntil(host, () => canvas._gameOverNoThanks_button!.ActiveSelf, 200, "no-thanks at 5 s");
        Assert.InRange(canvas._gameOverTimer, 4.9f, 5f);

        // The old canvas dies with its scene, so its end marks the restart.
        RunFixture.RunUntil(host, () => !canvas.Alive(), 300, "the restart from the checkpoint");
        // Index 3 is the checkpoint at 120, the first one beyond the kill volume. Had the wreck
        // reached it, the save point would no longer be the one at 80.
        Assert.False(lost.checkPoint[3].TriggerCheck || lost.FinishPoint!.TriggerCheck, "the wreck rolled on through a checkpoint");
        host.Step(1);
        Assert.True(SkillMissionController.IsLevelRestart);
        Assert.Equal(1f, AutoDifficultyFails());
        Vector3 car = CarPosition;
        // CheckpointZ leaves out the start, while the controller's array has it at index 0. Save
        // point 2 is therefore CheckpointZ[1], which is z 80.
        Assert.True(Vector3.Distance(car, new Vector3(0, 0, RunFixture.CheckpointZ[1])) < 1f, $"car at {car}, not at the save checkpoint");
        SkillMissionController run = SkillMissionController.Instance!;
        Assert.All(run.checkPoint.Take(3), c => Assert.False(c.Owner.ActiveSelf, c.Name + " removed"));
        Assert.True(run.checkPoint[3].Owner.ActiveSelf, "the checkpoint ahead stays");
        Assert.False(Data.GO_ExplodeCar);
        Assert.True(SkillMissionController.StartMission, "a checkpoint restart drives on without the start panel");
        Assert.False(canvas.Alive());
        Assert.False(CanvasControl.Instance!.MainMenu!.ActiveSelf);
    }

    static float AutoDifficultyFails() => Stuntway.Game.Economy.AutoDifficulty.GetLevelFails(1);

    [Fact]
    public void ACompletedContinuePutsTheCarOnTheStoredWaypoint()
    {
        HeadlessHost host = StartLevel();
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 600, "the kill volume");
        int stored = SkillMissionController.intCheckPointRestartForADS;
        Assert.Equal(2, stored); // waypoint 3 at 90 was the last reached: the continue trails one behind

        World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_ADS_for_CheckPoint();
        SkillMissionController before = SkillMissionController.Instance!;
        // Instance may be null between the two scenes, so a mere change from the old controller is
        // not enough.
        RunFixture.RunUntil(host, () => SkillMissionController.Instance != before && SkillMissionController.Instance != null, 200, "the reload after the advert");
        host.Step(1);
        Vector3 car = CarPosition;
        // Stored index 2 means RouteZ[2], so the car stands at z 60.
        Assert.True(Vector3.Distance(car, new Vector3(0, 0, RunFixture.RouteZ[stored])) < 1f, $"car at {car}");
        Assert.Equal(stored, SkillMissionController.intCheckPoint);
        Assert.False(SkillMissionController.RestartForADS);
        Assert.False(Data.GO_ExplodeCar);
    }

    [Fact]
    public void AContinueWithNoAdvertToShowKeepsTheLevelFailedAndTheCountdownGoing()
    {
        HeadlessHost host = StartLevel();
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 600, "the kill volume");
        Stuntway.Game.Services.AdsMediation.ResetForTests(null, null); // no advert to be had
        World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_ADS_for_CheckPoint();
        // A refused continue must leave both flags as they were: clearing the first would revive a
        // lost run, and raising the second would turn the countdown's restart into a continue.
        Assert.True(Data.GO_ExplodeCar);
        Assert.False(SkillMissionController.RestartForADS);
        CanvasControl canvas = CanvasControl.Instance!;
        RunFixture.RunUntil(host, () => !canvas.Alive(), 400, "the countdown's restart");
    }
}
