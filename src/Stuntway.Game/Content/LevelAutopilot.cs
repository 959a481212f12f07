using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.City;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Content;

public enum AutopilotStatus { Driving, Finished, Failed }

/// <summary>
/// Drives a car along a level's route through the vehicle input, at the speeds the level asks
/// for at jumps, and tells how it went: finished and the time, or where and why it failed.
/// </summary>
public sealed class LevelAutopilot : Component
{
    public const float CruiseKmh = 60f, StuckSeconds = 5f, FlippedSeconds = 2.5f;

    public LevelCourse? Course;
    public CarController? Car;

    public AutopilotStatus Status { get; private set; }
    public float Seconds { get; private set; }
    public string Failure { get; private set; } = "";
    public Vector3 FailedAt { get; private set; }

    /// <summary>Index of the route waypoint being driven towards.</summary>
    public int Target { get; private set; } = 1;

    readonly HashSet<int> _gates = new();
    float _slow, _upsideDown;

    public float TimeLimit => MathF.Max(90f, (Course?.TargetTime ?? 0) * 3f);

    public string Summary => Status switch
    {
        AutopilotStatus.Finished => $"finished in {Seconds:0.0} s",
        AutopilotStatus.Failed => $"failed after {Seconds:0.0} s: {Failure} at ({FailedAt.X:0}, {FailedAt.Y:0}, {FailedAt.Z:0})",
        _ => $"driving, {Seconds:0.0} s",
    };

    protected override void OnFixedStep()
    {
        if (Status != AutopilotStatus.Driving || Course == null || Car?.Body == null) return;
        Seconds += Time.FixedStep;
        RigidBody body = Car.Body;
        Vector3 pos = body.Position;
        List<Transform> route = Course.Route;

        AdvanceTarget(pos);
        if (Status != AutopilotStatus.Driving) return;

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        float speed = Car.ForwardSpeed;

        // Aim at a point ahead along the route, further out the faster the car goes.
        Vector3 aim = LookAhead(pos, 5f + MathF.Abs(speed) * 0.45f);
        Vector3 to = aim - pos;
        to.Y = 0;
        Vector3 flatForward = new(forward.X, 0, forward.Z);
        float angle = flatForward.LengthSquared() > 1e-6f && to.LengthSquared() > 1e-6f ? MathX.AngleAround(flatForward, to, Vector3.UnitY) : 0;
        float steer = Math.Clamp(angle / 25f, -1f, 1f);

        float wanted = WantedSpeed(pos, flatForward) / 3.6f;
        bool train = CrossingClosedAhead(pos, flatForward), walker = !train && WalkerAhead(pos, flatForward, MathF.Max(0, speed));
        bool waiting = train || walker;
        // Traffic in the car's way is followed, and waited behind when it stands.
        float behind = TrafficAllowed(pos, flatForward, MathF.Max(0, speed));
        if (behind < 0.5f) waiting = true;
        wanted = MathF.Min(wanted, behind);
        if (waiting) wanted = 0;
        // Walkers crossing without a gap are passed at a crawl, as a driver edges through: they stop for the car, and
        // below the knock-over speed none is hurt. One right in the car's path holds it.
        _walkerWait = walker && speed < 1f ? _walkerWait + Time.FixedStep : walker ? _walkerWait : 0;
        CharacterRandomTexture? inFront = walker && _walkerWait > WalkerPatience ? WalkerInPath(pos, flatForward) : null;
        bool creeping = walker && behind >= 0.5f && _walkerWait > WalkerPatience && speed < CreepSpeed + 0.5f && inFront == null;
        // A walker standing at the nose because it waits for the car, as the car waits for it: the car backs off a
        // little so it can go.
        _blockedFor = inFront != null && inFront.Owner.Tag == AITraficCarController.StopColliderTag && MathF.Abs(speed) < 0.3f ? _blockedFor + Time.FixedStep : 0;
        if (_blockedFor > BlockedSeconds) { _backingOff = BackOffSeconds; _blockedFor = 0; }
        var input = new VehicleInput { Steer = steer };
        if (_backingOff > 0)
        {
            _backingOff -= Time.FixedStep;
            // At a stand the brake pedal reverses.
            if (speed > -CreepSpeed) input.Brake = 0.3f;
            input.Steer = 0;
        }
        else if (creeping)
        {
            if (speed < CreepSpeed) input.Throttle = 0.25f;
            else if (speed > CreepSpeed + 0.1f) input.Brake = 0.5f;
        }
        else if (speed < wanted) input.Throttle = Math.Clamp((wanted - speed) * 0.6f + 0.3f, 0, 1);
        else if (speed > wanted + 1.5f && speed > 2f) input.Brake = Math.Clamp((speed - wanted) * 0.25f, 0, 1);
        // Left to itself the car creeps on at walking pace: the handbrake holds it while it waits.
        if (waiting && !creeping && _backingOff <= 0 && speed < 2f) input.Handbrake = 1;
        Apply(input);

        // Waiting for a train is not being stuck.
        _slow = body.Velocity.Length() < 0.8f && !waiting ? _slow + Time.FixedStep : 0;
        _upsideDown = up.Y < 0.3f ? _upsideDown + Time.FixedStep : 0;
        if (_slow > StuckSeconds) Fail("stuck", pos);
        else if (_upsideDown > FlippedSeconds) Fail("flipped", pos);
        else if (Seconds > TimeLimit) Fail($"out of time after {TimeLimit:0} s", pos);
        else if (pos.Y < -20f) Fail("fell below the city", pos);
        // Running a walker down ends the run: the car is held from then on.
        else if (Data.GameOver) Fail("hit a pedestrian", pos);
    }

    void AdvanceTarget(Vector3 pos)
    {
        List<Transform> route = Course!.Route;
        while (Target < route.Count)
        {
            Vector3 rel = pos - route[Target].Position;
            rel.Y = 0;
            if (rel.Length() > 9f && !Passed(pos, Target)) break;
            // A waypoint beyond a checkpoint that was not entered means the car went round it.
            for (int g = 1; g < Course.Checkpoints.Count; g++)
                if (!_gates.Contains(g) && GateRouteIndex(g) < Target - 1)
                {
                    Fail($"missed checkpoint {g} ('{Course.Checkpoints[g].Name}')", pos);
                    return;
                }
            Target++;
        }
    }

    /// <summary>True once the car is beyond route waypoint i, seen along the leg that leads to it.</summary>
    bool Passed(Vector3 pos, int i)
    {
        List<Transform> route = Course!.Route;
        if (i < 1) return true;
        Vector3 seg = route[i].Position - route[i - 1].Position, rel = pos - route[i].Position;
        seg.Y = rel.Y = 0;
        return seg.LengthSquared() > 1e-4f && Vector3.Dot(rel, seg) > 0;
    }

    int[]? _gateIndex;

    /// <summary>The route waypoint nearest each gate, searched on from the gate before, so a route that crosses itself keeps its order.</summary>
    int GateRouteIndex(int gate)
    {
        if (_gateIndex == null)
        {
            _gateIndex = new int[Course!.Checkpoints.Count];
            int from = 0;
            for (int g = 1; g < _gateIndex.Length; g++)
            {
                Vector3 p = Course.Checkpoints[g].Transform.Position;
                int best = from;
                for (int i = from; i < Course.Route.Count; i++)
                    if (Vector3.DistanceSquared(Course.Route[i].Position, p) < Vector3.DistanceSquared(Course.Route[best].Position, p) - 1f) best = i;
                _gateIndex[g] = from = best;
            }
        }
        return _gateIndex[gate];
    }

    Vector3 LookAhead(Vector3 pos, float distance)
    {
        List<Transform> route = Course!.Route;
        int i = Math.Min(Target, route.Count - 1);
        Vector3 from = pos;
        while (i < route.Count)
        {
            float d = Vector3.Distance(from, route[i].Position);
            if (d >= distance) return from + (route[i].Position - from) * (distance / d);
            distance -= d;
            from = route[i].Position;
            i++;
        }
        Vector3 last = route[^1].Position, before = route[^2].Position;
        return last + Vector3.Normalize(last - before) * distance;
    }

    /// <summary>km/h: the level's speed for the next waypoint that asks for one close ahead, else cruising, slower into bends.</summary>
    /// <summary>Metres before a closed level crossing where the car stops, as a driver waits for the train.</summary>
    const float CrossingStopReach = 28f;

    Trai_Barrier[]? _crossings;

    /// <summary>A crossing with its barriers down lies ahead on the car's way.</summary>
    bool CrossingClosedAhead(Vector3 pos, Vector3 flatForward)
    {
        _crossings ??= World.FindAll<Trai_Barrier>().ToArray();
        return Trai_Barrier.ClosedAhead(_crossings, pos, flatForward, CrossingStopReach) >= 0;
    }

    CharacterRandomTexture[]? _walkers;
    float _walkersFound = -1;

    /// <summary>A walker on the road in the car's way, close enough to need braking for now: the car waits for it to cross.</summary>
    bool WalkerAhead(Vector3 pos, Vector3 flatForward, float speed)
    {
        if (flatForward.LengthSquared() < 1e-6f) return false;
        // Walkers come and go with the spawner; look again now and then.
        if (_walkers == null || Seconds - _walkersFound > 1f)
        {
            _walkers = World.FindAll<CharacterRandomTexture>().ToArray();
            _walkersFound = Seconds;
        }
        Vector3 ahead = Vector3.Normalize(flatForward);
        float reach = speed * speed / (2 * 6f) + 7f;
        foreach (CharacterRandomTexture w in _walkers)
        {
            if (!w.Alive() || !w.Owner.ActiveInHierarchy || w.Destroy_ped) continue;
            Vector3 to = w.Transform.Position - pos;
            if (MathF.Abs(to.Y) > 3f) continue;
            to.Y = 0;
            float along = Vector3.Dot(to, ahead);
            if (along < 1f || along > reach) continue;
            if (InTheWay(to, ahead, WalkerStep(w, along, speed), 2.6f)) return true;
        }
        return false;
    }

    /// <summary>Seconds of waiting for walkers before the car edges through them, and m/s it edges at (under <see cref="Trigger_Ped.MinHitSpeed"/>).</summary>
    const float WalkerPatience = 2.5f, CreepSpeed = 0.6f;

    /// <summary>Seconds held by a walker that waits for the car before the car backs off, and how long it backs.</summary>
    const float BlockedSeconds = 3f, BackOffSeconds = 1.5f;

    float _walkerWait, _blockedFor, _backingOff;

    /// <summary>A walker in front of the car: one standing a few metres ahead of the nose, or any right at it. One crossing
    /// further out is out of the way by the time the crawling car gets there, and one beside the car, waiting for it, is
    /// passed.</summary>
    CharacterRandomTexture? WalkerInPath(Vector3 pos, Vector3 flatForward)
    {
        if (_walkers == null || flatForward.LengthSquared() < 1e-6f) return null;
        Vector3 ahead = Vector3.Normalize(flatForward), right = new(ahead.Z, 0, -ahead.X);
        foreach (CharacterRandomTexture w in _walkers)
        {
            if (!w.Alive() || !w.Owner.ActiveInHierarchy || w.Destroy_ped) continue;
            Vector3 to = w.Transform.Position - pos;
            if (MathF.Abs(to.Y) > 3f) continue;
            float along = Vector3.Dot(to, ahead) - CarHalfLength;
            if (along < -0.5f || along > 6f || MathF.Abs(Vector3.Dot(to, right)) > CarHalfWidth + 0.2f) continue;
            if (along < 1.5f || (w.Get<PedestrianCityMoveRaycast>()?.speed ?? 0) <= 0) return w;
        }
        return null;
    }

    /// <summary>Where a walker gets to (flat) by the time the car has come level with it, and a little after: one crossing the street is seen before it steps in front.</summary>
    static Vector3 WalkerStep(CharacterRandomTexture w, float along, float speed)
    {
        float pace = w.Get<PedestrianCityMoveRaycast>()?.speed ?? 0;
        Vector3 heading = w.Transform.Forward with { Y = 0 };
        if (pace <= 0 || heading.LengthSquared() < 1e-6f) return Vector3.Zero;
        return Vector3.Normalize(heading) * pace * MathF.Min(3f, along / MathF.Max(speed, 3f) + 0.6f);
    }

    /// <summary>True when something at flat offset <paramref name="to"/>, moving by <paramref name="step"/>, is or comes within
    /// <paramref name="reach"/> of the line straight ahead, or crosses it on the way.</summary>
    static bool InTheWay(Vector3 to, Vector3 ahead, Vector3 step, float reach)
    {
        Vector3 right = new(ahead.Z, 0, -ahead.X);
        float now = Vector3.Dot(to, right), then = now + Vector3.Dot(step, right);
        return MathF.Abs(now) < reach || MathF.Abs(then) < reach || MathF.Sign(now) != MathF.Sign(then);
    }

    /// <summary>Half the player car's width and length, for the room it needs behind traffic.</summary>
    const float CarHalfWidth = 1.05f, CarHalfLength = 2.3f;

    AITraficCarController[]? _traffic;
    float _trafficFound = -1;

    /// <summary>
    /// m/s the car may drive at to stop a few metres behind the traffic car ahead in its way: one going its way or
    /// standing. Oncoming cars are left to their own brakes. Without one, no limit.
    /// </summary>
    float TrafficAllowed(Vector3 pos, Vector3 flatForward, float speed)
    {
        if (flatForward.LengthSquared() < 1e-6f) return float.MaxValue;
        if (_traffic == null || Seconds - _trafficFound > 1f)
        {
            _traffic = World.FindAll<AITraficCarController>().ToArray();
            _trafficFound = Seconds;
        }
        Vector3 ahead = Vector3.Normalize(flatForward), right = new(ahead.Z, 0, -ahead.X);
        float reach = speed * speed / (2 * 5f) + 12f, allowed = float.MaxValue;
        foreach (AITraficCarController t in _traffic)
        {
            if (!t.Alive() || !t.Owner.ActiveInHierarchy || t.rigid == null) continue;
            RigidBody other = t.rigid;
            Vector3 to = other.Position - pos;
            if (MathF.Abs(to.Y) > 3f) continue;
            to.Y = 0;
            Vector3 velocity = other.Velocity with { Y = 0 };
            float going = Vector3.Dot(velocity, ahead);
            if (going < -1f) continue;
            // The traffic car measured its own body when it was made.
            var half = new Vector2(t.HalfWidth, t.HalfLength);
            Vector3 f = Vector3.Transform(Vector3.UnitZ, other.Rotation) with { Y = 0 };
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : ahead;
            Vector3 r = new(f.Z, 0, -f.X);
            float extentAlong = MathF.Abs(Vector3.Dot(f, ahead)) * half.Y + MathF.Abs(Vector3.Dot(r, ahead)) * half.X;
            float extentAcross = MathF.Abs(Vector3.Dot(f, right)) * half.Y + MathF.Abs(Vector3.Dot(r, right)) * half.X;
            float gap = Vector3.Dot(to, ahead) - extentAlong - CarHalfLength;
            if (gap < -1f || gap > reach) continue;
            Vector3 step = velocity * MathF.Min(2f, MathF.Max(0, gap) / MathF.Max(speed, 3f));
            if (!InTheWay(to, ahead, step, extentAcross + CarHalfWidth + 0.3f)) continue;
            float follow = MathF.Max(0, going);
            allowed = MathF.Min(allowed, MathF.Sqrt(follow * follow + 2 * 5f * MathF.Max(0, gap - 3f)));
        }
        return allowed;
    }

    float WantedSpeed(Vector3 pos, Vector3 flatForward)
    {
        List<Transform> route = Course!.Route;
        float along = 0;
        float wanted = CruiseKmh;
        Vector3 from = pos;
        // A ramp's speed holds till the car is over the waypoint that asks for it, not just near it.
        int start = Target;
        if (Target < route.Count && Course.RouteSpeeds[Target - 1] > 0 && !Passed(pos, Target - 1)) start = Target - 1;
        for (int i = start; i < route.Count && along < 60f; i++)
        {
            along += Vector3.Distance(from, route[i].Position);
            from = route[i].Position;
            if (Course.RouteSpeeds[i] > 0) { wanted = Course.RouteSpeeds[i]; break; }
        }
        // Slow for the next sharp bend early enough to make it: about 6 m/s² of braking. The bend at
        // the waypoint just reached still counts until the car points down the street beyond it:
        // a waypoint counts as reached some metres short, at the corner's entry.
        along = Vector3.Distance(pos, route[Math.Min(Target, route.Count - 1)].Position);
        for (int i = Math.Max(1, Target - 1); i + 1 < route.Count && along < 80f; i++)
        {
            Vector3 a = route[i].Position - route[i - 1].Position, b = route[i + 1].Position - route[i].Position;
            a.Y = b.Y = 0;
            if (i < Target)
            {
                if (b.LengthSquared() > 0 && flatForward.LengthSquared() > 1e-6f && MathX.Angle(flatForward, b) > 15f)
                    wanted = MathF.Min(wanted, CornerKmh(a, b));
                continue;
            }
            float corner = CornerKmh(a, b) / 3.6f;
            float allowed = MathF.Sqrt(corner * corner + 2 * 6f * MathF.Max(0, along - 4f)) * 3.6f;
            wanted = MathF.Min(wanted, allowed);
            along += b.Length();
        }
        return wanted;
    }

    /// <summary>km/h to take the bend from leg a to leg b at; cruising where it is gentle.</summary>
    static float CornerKmh(Vector3 a, Vector3 b)
    {
        float bend = a.LengthSquared() > 0 && b.LengthSquared() > 0 ? MathX.Angle(a, b) : 0;
        return bend > 25 ? MathF.Max(16f, CruiseKmh * (1 - bend / 105f)) : CruiseKmh * 2;
    }

    /// <summary>The player's car takes an AI's inputs through its adapter; the stock car reads its scripted input.</summary>
    void Apply(in VehicleInput input)
    {
        if (Car is AxisCarController axis) axis.SetAiInput(input);
        else if (Car != null) Car.ScriptedInput = input;
    }

    void Fail(string why, Vector3 at)
    {
        Status = AutopilotStatus.Failed;
        Failure = why;
        FailedAt = at;
        Apply(new VehicleInput { Brake = 1, Handbrake = 1 });
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (Status != AutopilotStatus.Driving) return;
        if (other.Owner.Tag == DistrictBuilder.DestroyTag)
        {
            Fail($"fell into kill volume '{other.Owner.Name}'", Car?.Body?.Position ?? Transform.Position);
            return;
        }
        if (other.Owner.Get<CourseGate>() is not { } gate) return;
        if (gate.IsFinish)
        {
            int missing = Enumerable.Range(1, Course!.Checkpoints.Count - 1).FirstOrDefault(g => !_gates.Contains(g));
            if (missing > 0) Fail($"missed checkpoint {missing} ('{Course.Checkpoints[missing].Name}')", other.Transform.Position);
            else
            {
                Status = AutopilotStatus.Finished;
                Apply(new VehicleInput { Brake = 1 });
            }
        }
        else _gates.Add(gate.Index);
    }

    /// <summary>Puts the player's car on the course's start and lets the autopilot drive it through the car's AI input.</summary>
    public static LevelAutopilot Drive(LevelCourse course)
    {
        Transform start = course.StartPoint!;
        SceneObject car = PlayerCarPrefab.Build(start.Position + new Vector3(0, 0.3f, 0), start.Rotation);
        AxisCarController axis = car.Get<AxisCarController>()!;
        axis.ActiveControl = true;
        axis.isAI = true;
        // No start tap here: the course is under way at once.
        SkillMissionController.StartMission = true;
        return car.Add<LevelAutopilot>(a => { a.Course = course; a.Car = axis; });
    }

    /// <summary>Runs a level headless with the autopilot until it finishes or fails.</summary>
    /// <param name="seed">When given, the city's random traffic and walkers are drawn from it (after the
    /// host's fresh world has drawn its own from the clock), so a test meets the same city every time.</param>
    public static LevelAutopilot Run(string sceneName, LevelFile level, string? variant, int? seed = null)
    {
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        if (seed is { } s) Rand.Seed(s);
        World.BeginBuild();
        LevelCourse course;
        try { course = LevelLoader.Build(sceneName, level, variant); }
        finally { World.EndBuild(); }
        LevelAutopilot pilot = Drive(course);
        host.RunUntil(() => pilot.Status != AutopilotStatus.Driving, (int)((pilot.TimeLimit + 5) / Time.FixedStep));
        return pilot;
    }
}
