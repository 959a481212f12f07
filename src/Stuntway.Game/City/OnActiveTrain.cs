using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Game.Core;

namespace Stuntway.Game.City;

/// <summary>
/// The level's train: its cars follow the railway path one after another, vanish at the end of the line
/// and start again once the whole train has gone. Publishes its head and tail for the crossings.
/// </summary>
public sealed class OnActiveTrain : Component
{
    public const float EndReach = 5f;

    /// <summary>The cars, head first, each with a path mover.</summary>
    public SceneObject[] trains = [];
    /// <summary>Per car, physics steps after the cycle start at which it enters; its length is the car count.</summary>
    public int[] timeAdd = [];
    public bool revers;
    public int timer;
    public bool stoptimer;
    public bool StopMove;
    public int onechange, timerStopMove, ranInt;
    public AudioSource?[] TrainSound = new AudioSource?[3];
    public AudioClip? TrainClip;
    public float minTrainSoundPitch = 0.25f, maxTrainSoundPitch = 2.75f;
    public float minTrainSoundVolume = 0.05f, maxTrainSoundVolume = 1.2f;
    public WaypointPath? _PathManager;

    /// <summary>Set when a train starts a new cycle.</summary>
    public static bool OnActive;
    /// <summary>Speed factor of the sound's pitch.</summary>
    public static float trainSpeed;

    static void ResetStatics()
    {
        OnActive = false;
        trainSpeed = 0;
    }

    readonly List<PathMover?> _movers = new();

    int Last => Math.Min(timeAdd.Length, trains.Length) - 1;

    protected override void OnFirstFrame()
    {
        _PathManager ??= World.FindFirst<WaypointPath>();
        StopMove = false;
        _movers.Clear();
        foreach (SceneObject car in trains) _movers.Add(car.Get<PathMover>());
        if (trains.Length == 0 || timeAdd.Length == 0)
        {
            Log.Warning($"OnActiveTrain on {Owner.Name}: no cars, no train");
            Enabled = false;
            return;
        }
        TrainClip ??= SoundLibrary.Train;
        SceneObject[] on = [trains[0], trains[trains.Length / 2], trains[^1]];
        for (int i = 0; i < 3; i++)
            TrainSound[i] = AudioSources.NewAudioSource(on[i], "Train Sound On AudioSource", 40, 150, 0, TrainClip, true, true, false);
    }

    Vector3 LineEnd => _movers[0]?.Path is { Count: > 0 } p ? revers ? p.First : p.Last
        : _PathManager is { Count: > 0 } m ? revers ? m.First : m.Last : Transform.Position;

    protected override void OnFixedStep()
    {
        if (Last < 0) return;
        SceneObject head = trains[0], tail = trains[Last];
        if (head.ActiveSelf && Vector3.Distance(head.Transform.Position, LineEnd) < EndReach) head.SetActive(false);

        if (head.ActiveSelf != stoptimer) timer += 1;

        // The cars enter one after another while the head runs...
        if (head.ActiveSelf)
            for (int k = 1; k <= Last; k++)
                if (timeAdd[k] < timer && !trains[k].ActiveSelf) trains[k].SetActive(true);
        // ...and leave one after another once it has gone.
        if (!head.ActiveSelf)
            for (int k = 0; k <= Last; k++)
                if (timeAdd[k] < timer && trains[k].ActiveSelf)
                {
                    _movers[k]?.Stop();
                    trains[k].SetActive(false);
                }

        if (tail.ActiveSelf && !stoptimer)
        {
            timer = 0;
            stoptimer = true;
        }
        if (!tail.ActiveSelf && stoptimer)
        {
            timer = 0;
            stoptimer = false;
            head.SetActive(true);
            OnActive = true;
        }

        Trai_Barrier.trainTransform_first = head.Transform;
        Trai_Barrier.trainTransform_last = tail.Transform;
        Trai_Barrier.offsetrain_first = (Last + 1) * 15f;
        Trai_Barrier.offsetrainT_last = (Last + 1) * 2.5f;

        if (StopMove)
        {
            timerStopMove += 1;
            if (timerStopMove > ranInt && onechange != 1)
            {
                foreach (PathMover? m in _movers) m?.Resume();
                StopMove = false;
                onechange = 1;
                timerStopMove = 0;
            }
        }

        float k50 = Math.Clamp(Time.FixedStep * 50, 0, 1);
        float volumeTarget = Math.Clamp(1, minTrainSoundVolume, maxTrainSoundVolume);
        float pitchTarget = float.Lerp(minTrainSoundPitch, maxTrainSoundPitch, Math.Clamp(trainSpeed / 25, 0, 1));
        foreach (AudioSource? s in TrainSound)
        {
            if (s == null) continue;
            s.Volume = float.Lerp(s.Volume, volumeTarget, k50) * Data.SoundEffects;
            s.Pitch = float.Lerp(s.Pitch, pitchTarget, k50);
        }
    }

    /// <summary>Holds the whole train for 251 to 500 physics steps; it then moves on by itself.</summary>
    public void Stop()
    {
        foreach (PathMover? m in _movers) m?.Pause();
        ranInt = Rand.Range(250, 500);
        onechange = 0;
        StopMove = true;
    }
}
