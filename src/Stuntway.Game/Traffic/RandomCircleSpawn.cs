/*
 * Each frame, loop waypoints within a distance band around the camera become candidates, and every
 * so often one picked at random is tried for a new car. The try succeeds only if a building hides
 * that waypoint from the camera, so cars don't appear in plain view. Candidates come from the
 * container's waypoin1 list, filled on the container's own first frame; cars are cloned from
 * templates gathered once on this component's first frame. The fixed step touches only the static
 * counter shared with RandomSpawn.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Traffic;

/// <summary>
/// Fills the scene's closed loop with traffic near the camera: new cars on hidden loop waypoints,
/// destroyed when far away.
/// </summary>
/// <remarks>
/// Loop cars are time-sliced like the network's: they get groups 1 and 2 in turn and decide when the
/// global counter equals their group. With a <see cref="RandomSpawn"/> in play it drives the
/// counter; without one this spawner advances it itself, so loop cars never decide every step.
/// </remarks>
public sealed class RandomCircleSpawn : Component
{
    public bool Testcars, UteEmpty, VanSeperate, mail_milk_icecream_truck, LargeTruck, Bus, Limo, OldCar;
    /// <summary>
    /// Sets both the counter's wrap and the group handed to each clone, so the two stay in step.
    /// Must be at least 1, since SpawnOne takes a remainder by it.
    /// </summary>
    public int MaxGroups = 2;
    /// <summary>
    /// Counted in frames, not seconds.
    /// </summary>
    public int timeAddClone = 10;
    public int maxclone = 15;
    /// <summary>
    /// Keep above distanceAddClone, or a car spawned near the outer edge is destroyed again at
    /// once.
    /// </summary>
    public int distanceDestroy = 100;
    public int distanceAddClone = 80;
    public int MinDistance = 40;
    public LoopWaypointsContainer? WaypointsContainer;
    public List<SceneObject> Templates = new();
    public List<SceneObject> Clone = new();
    public List<TrigerCheck> CloneLocation = new();
    /// <summary>
    /// Mirrors Clone.Count; change both together, as the maxclone cap reads this one.
    /// </summary>
    public int clone;
    public int timer;
    public bool spawning;
    public TrigerCheck? location;
    public int layerMaskAI = 1 << Layers.AILayer;

    Transform? _camera;
    int _nextGroup;

    protected override void OnCreate()
    {
        _camera = World.FindByTag(Tags.MainCamera)?.Transform;
        layerMaskAI = 1 << Layers.AILayer;
    }

    protected override void OnFirstFrame()
    {
        AICarContainer? c = World.FindByTag(AICarContainer.ContainerTag)?.Get<AICarContainer>();
        Templates = new TrafficKinds
        {
            Testcars = Testcars, UteEmpty = UteEmpty, VanSeperate = VanSeperate, mail_milk_icecream_truck = mail_milk_icecream_truck,
            LargeTruck = LargeTruck, Bus = Bus, Limo = Limo, OldCar = OldCar,
        }.Templates(c, uteWeight: 1);
        WaypointsContainer ??= Get<LoopWaypointsContainer>();
    }

    protected override void OnFixedStep()
    {
        if (World.FindFirst<RandomSpawn>() is not { IsActiveAndEnabled: true })
        {
            RandomSpawn.GlobalAiWorkTimer++;
            // With two groups the counter runs 1, 2, 1, 2: reaching 3 sends it back to 1, never to
            // 0.
            if (RandomSpawn.GlobalAiWorkTimer >= MaxGroups + 1) RandomSpawn.GlobalAiWorkTimer = 1;
        }
    }

    protected override void OnAfterFrame()
    {
        if (_camera == null || !_camera.Owner.ActiveInHierarchy) _camera = World.FindByTag(Tags.MainCamera)?.Transform;
        if (_camera == null || WaypointsContainer == null) return;
        Vector3 cam = _camera.Position;
        foreach (TrigerCheck w in WaypointsContainer.waypoin1)
        {
            float d = Vector3.Distance(cam, w.Transform.Position);
            if (d > MinDistance && d < distanceAddClone)
            {
                if (!CloneLocation.Contains(w)) CloneLocation.Add(w);
            }
            else if (d > distanceAddClone) CloneLocation.Remove(w);
        }
        if (!spawning && clone < maxclone && CloneLocation.Count > 0)
        {
            timer++;
            if (timer >= timeAddClone) SpawnOne(cam);
        }
        // Runs backwards so that RemoveAt doesn't shift entries still to be visited. Cars
        // destroyed elsewhere are dropped here too, which frees their place under the cap.
        for (int i = Clone.Count - 1; i >= 0; i--)
        {
            SceneObject car = Clone[i];
            if (car.Alive() && Vector3.Distance(cam, car.Transform.Position) <= distanceDestroy) continue;
            if (car.Alive()) World.Destroy(car);
            Clone.RemoveAt(i);
            clone--;
        }
    }

    void SpawnOne(Vector3 cam)
    {
        // Reset before any check, so a failed try also waits another timeAddClone frames.
        timer = 0;
        if (Templates.Count == 0) return;
        TrigerCheck candidate = CloneLocation[Rand.Range(0, CloneLocation.Count)];
        Vector3 at = candidate.Transform.Position;
        Vector3 to = at - cam;
        float d = to.Length();
        // The first thing hit on the way must be a building; a ray that hits nothing means the
        // waypoint is in view. The length check avoids dividing by zero when the camera is on the
        // waypoint.
        bool hidden = d > 1e-3f && PhysicsWorld.RayCast(cam, to / d, out RayHit hit, d, layerMaskAI) && hit.Object.Tag == RandomSpawn.BuildingsTag;
        if (!hidden || candidate.TrigerActivate) return;

        SceneObject car = World.Clone(Templates[Rand.Range(0, Templates.Count)], at + new Vector3(0, 1.3f, 0), candidate.Transform.Rotation);
        // Kept inactive until its navigation and group are set, then switched on.
        car.SetActive(false);
        if (car.Get<AIRandomNavigation>() is { } random) World.DestroyNow(random);
        if (car.Get<AICircleNavigation>() is { } loop)
        {
            loop.Enabled = true;
            loop.waypointsContainer = WaypointsContainer;
        }
        if (car.Get<AITraficCarController>() is { } ai)
        {
            // With two groups this gives 1, 2, 1, 2, the same range as the counter.
            _nextGroup = _nextGroup % MaxGroups + 1;
            ai.AiGroupNum = _nextGroup;
        }
        car.SetActive(true);
        Clone.Add(car);
        clone++;
    }
}
