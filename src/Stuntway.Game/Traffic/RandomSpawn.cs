using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Traffic;

/// <summary>
/// Keeps traffic near the camera: a fixed pool of cars, placed on hidden spawn waypoints at a middle
/// distance, taken out of play when far behind, and replaced when wrecked or parked. It also runs
/// the global group counter that time-slices every traffic car's decisions.
/// </summary>
public sealed class RandomSpawn : Component
{
    public const string BuildingsTag = "Buildings";
    static readonly Vector3 FarAway = new(-99999, -99999, -99999);

    /// <summary>A car not parked that has stood still this long (fixed steps) leaves play once the camera cannot see it.</summary>
    public const int StuckStepsBeforeRemoval = 60 * 50;

    /// <summary>No traffic car may stand this near a spawn spot (metres from its middle) when a car is dropped onto it,
    /// nor drive up to it in its lane from less than <see cref="SpotClearanceBehind"/> back.</summary>
    public const float SpotClearance = 6f, SpotClearanceBehind = 15f;

    public int MaxGroups = 2;
    public bool Testcars, UteEmpty, VanSeperate, mail_milk_icecream_truck, LargeTruck, Bus, Limo, OldCar;
    public int maxclone = 25;
    public int distanceAddClone = 80;
    public int MinDistance = 50;
    public int distanceDestroy = 230;
    public int timeAddClone = 10;
    public AIRandomTraficWaypointsContainer?[] WaypointsContainers = [];
    public AIRandomTraficWaypointsContainer?[] InstantiateWaypoints = [];
    public List<SceneObject> Templates = new();
    public SceneObject?[] Clone = [];
    public List<Transform> CloneLocation = new();
    public Transform[] SpawnWaypointInLevel = [];
    public int intclone;
    public int timer, randomPick;
    public Transform? location;
    public bool spawning;
    public int iWay, iClone;
    public int AiGroupiClone;
    public int layerMaskAI = 1 << Layers.Default;

    public static int PlayerLocation = 1;
    public static bool RestartWayLocation;
    public static int AiGroupNum;
    public static int GlobalAiWorkTimer;

    /// <summary>Counters for the soak and the benchmark: cars placed, and cars taken out of play.</summary>
    public int Spawned, Despawned;

    AICarContainer? _container;
    Transform? _camera;
    AITraficCarController?[] _ai = [];

    public static void ResetStatics()
    {
        PlayerLocation = 1;
        RestartWayLocation = false;
        AiGroupNum = 0;
        GlobalAiWorkTimer = 0;
    }

    /// <summary>The live network, or null with traffic off.</summary>
    public AIRandomTraficWaypointsContainer? ActiveNetwork =>
        PlayerLocation >= 1 && PlayerLocation <= InstantiateWaypoints.Length ? InstantiateWaypoints[PlayerLocation - 1] : null;

    protected override void OnEnabled()
    {
        _container = World.FindByTag(AICarContainer.ContainerTag)?.Get<AICarContainer>() ?? World.FindFirst<AICarContainer>();
        _camera = World.FindByTag(Tags.MainCamera)?.Transform;
        layerMaskAI = 1 << Layers.Default;
        Templates = new TrafficKinds
        {
            Testcars = Testcars, UteEmpty = UteEmpty, VanSeperate = VanSeperate, mail_milk_icecream_truck = mail_milk_icecream_truck,
            LargeTruck = LargeTruck, Bus = Bus, Limo = Limo, OldCar = OldCar,
        }.Templates(_container, uteWeight: 3);

        if (InstantiateWaypoints.Length != WaypointsContainers.Length) InstantiateWaypoints = new AIRandomTraficWaypointsContainer?[WaypointsContainers.Length];
        SwitchNetwork();

        AiGroupNum = 0;
        MaxGroups++;
        intclone = iWay = iClone = 0;
        DestroyPool();
        Clone = new SceneObject?[maxclone];
        _ai = new AITraficCarController?[maxclone];
        for (int i = 0; i < maxclone; i++)
        {
            AiGroupNum++;
            if (AiGroupNum >= MaxGroups) AiGroupNum = 1;
            NewCar(i, AiGroupNum);
        }
    }

    protected override void OnDestroyed()
    {
        DestroyPool();
        foreach (AIRandomTraficWaypointsContainer? n in InstantiateWaypoints)
            if (n != null && n != null && !Array.Exists(WaypointsContainers, w => w == n)) World.Destroy(n.Owner);
    }

    void DestroyPool()
    {
        foreach (SceneObject? car in Clone)
            if (car.Alive()) World.Destroy(car);
        Array.Clear(Clone);
    }

    void NewCar(int slot, int group)
    {
        if (Templates.Count == 0) return;
        SceneObject template = Templates[Rand.Range(0, Templates.Count)];
        SceneObject car = World.Clone(template, FarAway, Quaternion.Identity);
        car.SetActive(false);
        car.KeepAcrossLoads();
        AITraficCarController? ai = car.Get<AITraficCarController>();
        if (ai != null) ai.AiGroupNum = group;
        if (car.Get<AICircleNavigation>() is { } loop) loop.Enabled = false;
        Clone[slot] = car;
        _ai[slot] = ai;
    }

    /// <summary>
    /// Turns the chosen network on and the others off, and collects its spawn points. The designer's
    /// network object is the live one: the city builds it into the scene, so there is nothing to copy.
    /// </summary>
    void SwitchNetwork()
    {
        for (int i = 0; i < InstantiateWaypoints.Length; i++)
            InstantiateWaypoints[i]?.Owner.SetActive(false);
        CloneLocation.Clear();
        SpawnWaypointInLevel = [];
        iWay = 0;
        if (PlayerLocation < 1 || PlayerLocation > WaypointsContainers.Length || WaypointsContainers[PlayerLocation - 1] is not { } net) return;
        InstantiateWaypoints[PlayerLocation - 1] = net;
        net.Owner.SetActive(true);
        net.InitAwake();
        var spawns = new List<Transform>();
        foreach (Transform w in net.waypoints)
            if (w != null && w.Owner.Tag == AIRandomTraficWaypointsContainer.SpawnWaypointTag && w.Owner.Get<TrigerCheck>() != null) spawns.Add(w);
        SpawnWaypointInLevel = spawns.ToArray();
    }

    protected override void OnFixedStep()
    {
        // A camera destroyed since (a level run replaces the look-round camera with its chase camera) is looked for again.
        if (_camera == null || !_camera.Owner.Exists || !_camera.Owner.ActiveInHierarchy) _camera = World.FindByTag(Tags.MainCamera)?.Transform;
        if (PlayerLocation == 0)
        {
            // Traffic off: no car stays and none is made until a network is chosen again.
            if (intclone > 0 || Array.Exists(Clone, c => c.Alive())) { DestroyPool(); intclone = 0; }
            if (RestartWayLocation) { SwitchNetwork(); RestartWayLocation = false; }
            AI_EnablerCar.clonedestroy = 0;
            AdvanceGroupCounter();
            return;
        }
        if (RestartWayLocation)
        {
            SwitchNetwork();
            RestartWayLocation = false;
            return;
        }
        if (_camera == null) return;
        Vector3 cam = _camera.Position;
        CandidateUpkeep(cam);

        if (!spawning && intclone < maxclone && CloneLocation.Count > 0)
        {
            timer++;
            randomPick = Rand.Range(0, CloneLocation.Count);
        }
        if (timer == timeAddClone && randomPick < CloneLocation.Count)
        {
            location = CloneLocation[randomPick];
            // The sensor was switched off with the volume after the last try; it has to hear the volume now.
            if (location.Owner.Get<TrigerCheck>() is { } check) check.Enabled = true;
            if (location.Owner.Get<BoxCollider>() is { } box) box.Enabled = true;
        }
        if (timer == timeAddClone + 2)
        {
            if (location != null && randomPick < CloneLocation.Count) TrySpawnAt(location, cam);
            timer = 0;
        }

        PoolUpkeep(cam);
        AdvanceGroupCounter();
        if (AI_EnablerCar.clonedestroy > 0)
        {
            intclone -= AI_EnablerCar.clonedestroy;
            Despawned += AI_EnablerCar.clonedestroy;
            AI_EnablerCar.clonedestroy = 0;
        }
    }

    void AdvanceGroupCounter()
    {
        GlobalAiWorkTimer++;
        if (GlobalAiWorkTimer >= MaxGroups) GlobalAiWorkTimer = 1;
    }

    void CandidateUpkeep(Vector3 cam)
    {
        if (SpawnWaypointInLevel.Length == 0) return;
        if (iWay >= SpawnWaypointInLevel.Length) iWay = 0;
        Transform w = SpawnWaypointInLevel[iWay];
        float d = Vector3.Distance(cam, w.Position);
        if (d > MinDistance && d < distanceAddClone)
        {
            if (!CloneLocation.Contains(w)) CloneLocation.Add(w);
        }
        else if (d > distanceAddClone) CloneLocation.Remove(w);
        iWay = (iWay + 1) % SpawnWaypointInLevel.Length;
    }

    /// <summary>Hidden from the camera: a building stands between them.</summary>
    bool Hidden(Vector3 cam, Vector3 point, int mask)
    {
        Vector3 to = point - cam;
        float d = to.Length();
        return d > 1e-3f && PhysicsWorld.RayCast(cam, to / d, out RayHit hit, d, mask) && hit.Object.Tag == BuildingsTag;
    }

    void TrySpawnAt(Transform point, Vector3 cam)
    {
        TrigerCheck? check = point.Owner.Get<TrigerCheck>();
        float d = Vector3.Distance(cam, point.Position);
        // A car dropped onto the spot falls for most of a second: one driving up to it from behind would be under it
        // by then, so a spot with a car near it is not free even when nothing is in its volume yet.
        bool free = !(check?.TrigerActivate ?? false) && !AITraficCarController.CarNearOrComingUp(point.Position, point.Forward, SpotClearance, SpotClearanceBehind);
        if (free && ((d > 140 && d < 180) || Hidden(cam, point.Position, layerMaskAI))) Spawn(point);
        else ReleasePoint(point, check);
    }

    void ReleasePoint(Transform point, TrigerCheck? check)
    {
        if (point.Owner.Get<BoxCollider>() is { } box) box.Enabled = false;
        if (check != null)
        {
            check.TrigerActivate = false;
            check.Enabled = false;
        }
        location = null;
        spawning = false;
    }

    void Spawn(Transform point)
    {
        spawning = true;
        Transform? next = point.Owner.Get<RandomWaypoints>()?.randomWay() ?? point.Owner.Get<RandomFinishWaypoint>()?.randomWay();
        int slot = -1;
        for (int i = Clone.Length - 1; i >= 0; i--)
            if (Clone[i].Alive() && !Clone[i]!.ActiveSelf) { slot = i; break; }
        if (slot >= 0)
        {
            SceneObject car = Clone[slot]!;
            car.Transform.SetPose(point.Position + new Vector3(0, 2.5f, 0), point.Rotation);
            car.SetActive(true);
            if (car.Get<AIRandomNavigation>() is { } nav)
            {
                nav.AIRandomTraficWaypointsContainer = ActiveNetwork;
                if (nav.waypointsCont.Length == 0) nav.Initialization();
                nav.waypointsCont[0] = next;
                nav.waypointsIntion();
            }
            AITraficCarController? ai = _ai[slot];
            if (ai?.FrontTriger != null) ai.FrontTriger.TrigerActivate = false;
            intclone++;
            Spawned++;
        }
        ReleasePoint(point, point.Owner.Get<TrigerCheck>());
    }

    void PoolUpkeep(Vector3 cam)
    {
        if (Clone.Length == 0) return;
        if (iClone >= Clone.Length) iClone = 0;
        SceneObject? car = Clone[iClone];
        if (!car.Alive())
        {
            NewCar(iClone, AiGroupiClone);
        }
        else if (car!.ActiveSelf)
        {
            AITraficCarController? ai = _ai[iClone];
            float d = Vector3.Distance(cam, car.Transform.Position);
            bool stuck = ai != null && !ai.FinishParkingAI && ai.StillSteps > StuckStepsBeforeRemoval
                && (d > distanceAddClone || Hidden(cam, car.Transform.Position, layerMaskAI));
            if (d > distanceDestroy || stuck)
            {
                car.SetActive(false);
                if (ai != null && (ai.Alarm || ai.FinishParkingAI))
                {
                    AiGroupiClone = ai.AiGroupNum;
                    World.Destroy(car);
                    Clone[iClone] = null;
                    _ai[iClone] = null;
                }
                intclone--;
                Despawned++;
            }
        }
        iClone = (iClone + 1) % Clone.Length;
    }
}
