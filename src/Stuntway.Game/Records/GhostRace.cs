using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Records;

/// <summary>
/// Races the level's best run: records the car's pose every step of the run clock and the clock at
/// each checkpoint, moves a see-through car along the stored best run, shows the split against it at
/// each checkpoint, and keeps the run as the new ghost when it sets the level's best time. A beam
/// stands over the next checkpoint. The recording lives across a checkpoint restart, like the clock.
/// </summary>
public sealed class GhostRace : Component
{
    /// <summary>How long a split stays on screen.</summary>
    public const float SplitShowSeconds = 3f;

    public SkillMissionController? Mission;
    /// <summary>The name the ghost file is stored under; the loaded level's group and number when empty.</summary>
    public string LevelKey = "";
    /// <summary>The level's target time the medals come from; the level file's when 0.</summary>
    public float TargetTime;
    /// <summary>Where the ghosts are kept; the data folder when empty.</summary>
    public string Folder = "";

    /// <summary>The stored best run (read with the ghost switched off too).</summary>
    public GhostRun? Best { get; private set; }
    public SceneObject? GhostCar { get; private set; }
    public SceneObject? Beam { get; private set; }
    /// <summary>The last split against the best run (negative ahead) and when it was set on the run clock.</summary>
    public float? LastSplit { get; private set; }
    public float LastSplitAt { get; private set; }
    public Medal FinishMedal { get; private set; }

    static GhostRace? s_current;
    /// <summary>The race of the level being played, for the screens.</summary>
    public static GhostRace? Current => s_current.Alive() ? s_current : null;

    /// <summary>The recording has room for this many times the level's target time before it grows.</summary>
    const float RecordRoomFactor = 3f;

    static readonly List<GhostPose> s_poses = [];
    static readonly List<float> s_splits = [];
    bool[] _passed = [];
    bool _finished;

    static void ResetStatics()
    {
        s_current = null;
        s_poses.Clear();
        s_splits.Clear();
    }

    public string FilePath => GhostRun.PathFor(Folder.Length > 0 ? Folder : Application.DataFolder, LevelKey);
    public IReadOnlyList<GhostPose> Recorded => s_poses;
    public IReadOnlyList<float> RecordedSplits => s_splits;

    protected override void OnCreate() => s_current = this;

    protected override void OnFirstFrame()
    {
        Mission ??= World.FindFirst<SkillMissionController>();
        if (LevelKey.Length == 0) LevelKey = $"level_{LevelManager_Data.MissionLoadGroupsNum}_{LevelManager_Data.MissionLoadLevelNum}";
        // A fresh run starts a fresh recording; a checkpoint restart goes on from the clock it kept.
        float clock = Mission?.RunTime ?? 0;
        int keep = clock > 0 ? Math.Min(s_poses.Count, (int)MathF.Round(clock / Time.FixedStep)) : 0;
        s_poses.RemoveRange(keep, s_poses.Count - keep);
        if (keep == 0) s_splits.Clear();
        // Room for a slow run up front, so recording does not grow the list while the car drives.
        s_poses.EnsureCapacity((int)(Math.Max(LevelTargetTime(), 60f) * RecordRoomFactor / Time.FixedStep));
        CheckPoint[] gates = Mission?.checkPoint ?? [];
        _passed = gates.Select(g => g != null && g.TriggerCheck).ToArray();

        // Read whatever the setting: the splits race it, and a slower run must not replace it.
        Best = GhostRun.Load(FilePath, LevelKey);
        if (RunAssistSettings.Ghost && Best != null && Best.Poses.Count > 1) GhostCar = BuildGhostCar();
        if (RunAssistSettings.NextCheckpointBeam) Beam = BuildBeam();
    }

    protected override void OnFixedStep() => Sample();

    /// <summary>One step's work: the pose recorded, the checkpoints passed, the finish.</summary>
    public void Sample()
    {
        SkillMissionController? m = Mission;
        if (m == null || _finished) return;
        if (m.RunClockRunning && m.PlayerCar.Alive())
        {
            Transform t = m.PlayerCar!.Transform;
            s_poses.Add(new GhostPose(t.Position, t.Rotation));
        }
        CheckPoint[] gates = m.checkPoint;
        for (int k = 1; k < gates.Length && k < _passed.Length; k++)
        {
            if (_passed[k] || gates[k] == null || !gates[k].TriggerCheck) continue;
            _passed[k] = true;
            Split(k - 1, m.RunTime);
        }
        if (m.FinishPoint != null && m.FinishPoint.TriggerCheck && Data.LevelFinished) Finish(m);
    }

    void Split(int index, float time)
    {
        while (s_splits.Count < index) s_splits.Add(float.NaN);
        if (s_splits.Count == index) s_splits.Add(time);
        float? delta = SplitTimes.Delta(Best?.Splits, index, time);
        if (delta is float d && !float.IsNaN(d))
        {
            LastSplit = d;
            LastSplitAt = time;
        }
    }

    void Finish(SkillMissionController m)
    {
        _finished = true;
        Split(Math.Max(0, m.checkPoint.Length - 1), m.RunTime);
        float target = LevelTargetTime();
        FinishMedal = MedalTimes.For(target).Of(m.RunTime);
        MedalStore.Record(LevelManager_Data.MissionLoadGroupsNum, LevelManager_Data.MissionLoadLevelNum, FinishMedal);
        if (m.NewBestTime || (Best == null && s_poses.Count > 1))
        {
            var run = new GhostRun { Level = LevelKey, Poses = [.. s_poses], Splits = [.. s_splits] };
            try { run.Save(FilePath); }
            catch (IOException e) { Log.Warning($"Ghost of the best run not kept: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warning($"Ghost of the best run not kept: {e.Message}"); }
        }
        s_poses.Clear();
        s_splits.Clear();
    }

    float LevelTargetTime() => TargetTime > 0 ? TargetTime : World.FindFirst<Content.LevelCourse>(true)?.TargetTime ?? 0;

    protected override void OnFrame() => Show();

    /// <summary>One frame's work: the ghost car and the beam moved.</summary>
    public void Show()
    {
        SkillMissionController? m = Mission;
        if (m == null) return;
        if (GhostCar != null && Best != null)
        {
            // Waiting at the start, the ghost waits too.
            GhostPose p = Best.PoseAt(m.RunTime);
            GhostCar.Transform.SetPose(p.Position, p.Rotation);
            GhostCar.SetActive(!Data.LevelFinished || m.RunTime <= Best.Duration);
        }
        if (Beam != null)
        {
            CheckPoint? next = NextGate(m);
            Beam.SetActive(next != null && !Data.LevelFinished);
            if (next != null) Beam.Transform.Position = next.Owner.Transform.Position + new Vector3(0, 20, 0);
        }
    }

    /// <summary>True while the last split is on screen.</summary>
    public bool SplitShowing => LastSplit != null && Mission != null && Mission.RunTime - LastSplitAt < SplitShowSeconds;

    static CheckPoint? NextGate(SkillMissionController m)
    {
        for (int k = 1; k < m.checkPoint.Length; k++)
            if (m.checkPoint[k] != null && !m.checkPoint[k].TriggerCheck) return m.checkPoint[k];
        return m.FinishPoint is { TriggerCheck: false } f ? f : null;
    }

    [ProcessWide("the see-through looks, built once and shared")]
    static readonly Material GhostPaint = new("GhostPaint", new Color(0.55f, 0.8f, 1f, 0.45f)) { Emission = new Color(0.1f, 0.2f, 0.3f) };
    [ProcessWide("the see-through looks, built once and shared")]
    static readonly Material BeamPaint = new("NextCheckpointBeam", new Color(1f, 0.95f, 0.4f, 0.3f)) { Emission = new Color(0.6f, 0.55f, 0.2f) };
    [ProcessWide("the marker shape, built once and shared")]
    static readonly Mesh BeamMesh = Primitives.Cylinder(0.6f, 40f, 12);

    static SceneObject BuildGhostCar()
    {
        var ghost = new SceneObject("GhostCar");
        SceneObject body = MeshRenderer.Create("GhostBody", CarLooks.Body("body_rover"), GhostPaint, Vector3.Zero, null, ghost.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        body.Get<MeshRenderer>()!.CastShadows = false;
        return ghost;
    }

    static SceneObject BuildBeam()
    {
        SceneObject beam = MeshRenderer.Create("NextCheckpointBeam", BeamMesh, BeamPaint, Vector3.Zero);
        beam.Get<MeshRenderer>()!.CastShadows = false;
        beam.SetActive(false);
        return beam;
    }
}
