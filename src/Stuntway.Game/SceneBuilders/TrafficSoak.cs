using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.SceneBuilders;

/// <summary>What a stretch of unattended traffic did.</summary>
public sealed record TrafficSoakReport(
    double Minutes, int Spawned, int Despawned, int InPlayAtEnd, double TrafficCollisionsPerMinute,
    double LongestStandstillSeconds, double LongestUnexplainedStandstillSeconds, int CarsOffRoad, int Wrecked, int Parked, double MeanInPlay)
{
    public override string ToString() =>
        $"{Minutes:0.#} min: spawned {Spawned}, despawned {Despawned}, in play {InPlayAtEnd}, traffic collisions {TrafficCollisionsPerMinute:0.##}/min, " +
        $"longest standstill {LongestStandstillSeconds:0.#} s (unexplained {LongestUnexplainedStandstillSeconds:0.#} s), off the road {CarsOffRoad}, wrecked {Wrecked}, parked {Parked}, {MeanInPlay:0.#} in play on average";
}

/// <summary>
/// Runs the traffic of a town with no player: the camera tours the inner streets as a driver would,
/// and every fixed step each car in play is checked for standing still and for leaving the road.
/// </summary>
public static class TrafficSoak
{
    // A standstill is explained when the car is parked, wrecked, or waiting for something its sensors see (a car,
    // the player or a stop marker ahead, a car it is held behind, or its bumper touching something).

    /// <summary>Told of each car the first time it is found off the road (for diagnosis).</summary>
    public static Action<SceneObject>? OffRoadSeen;

    static void ResetStatics() => OffRoadSeen = null;

    public static TrafficSoakReport Run(TrafficTown town, double seconds, Func<int, bool>? step = null)
    {
        var tour = town.Camera.Owner.Add<CameraTour>(t => t.Town = town);
        TrafficSoakReport r = Run(town.Spawner, town.OnRoad, seconds, step);
        World.Destroy(tour);
        return r;
    }

    /// <summary>A district's traffic while the camera cruises its streets.</summary>
    public static TrafficSoakReport Run(DistrictTraffic district, double seconds, int seed = 16)
    {
        var cruise = district.Camera.Owner.Add<RouteCruise>(c => c.Route = district.CruiseRoute((float)seconds * RouteCruise.Speed + 100, seed));
        TrafficSoakReport r = Run(district.Spawner, district.OnRoad, seconds, null);
        World.Destroy(cruise);
        return r;
    }

    public static TrafficSoakReport Run(RandomSpawn spawner, Func<Vector3, bool> onRoad, double seconds, Func<int, bool>? step)
    {
        int steps = (int)Math.Round(seconds * 50);
        var offRoad = new HashSet<SceneObject>();
        var unexplained = new Dictionary<AITraficCarController, int>();
        int longest = 0, longestUnexplained = 0, wrecked = 0;
        var wreckedSeen = new HashSet<AITraficCarController>();
        AITraficCarController.TrafficContacts = 0;
        int startSpawned = spawner.Spawned, startDespawned = spawner.Despawned;
        long inPlaySteps = 0;
        for (int s = 0; s < steps; s++)
        {
            if (step != null) { if (!step(s)) break; }
            else GameLoop.RunFrame(Time.FixedStep);
            inPlaySteps += spawner.intclone;
            foreach (SceneObject? car in spawner.Clone)
            {
                if (!car.Alive() || !car!.ActiveInHierarchy || car.Get<AITraficCarController>() is not { } ai) continue;
                // A wreck thrown off the street by a crash is counted as a wreck; a car that drives off it is a fault.
                if (ai.DecisionSteps > 25 && !ai.Alarm && !onRoad(car.Transform.Position))
                {
                    if (offRoad.Add(car)) OffRoadSeen?.Invoke(car);
                }
                if (ai.Alarm && wreckedSeen.Add(ai)) wrecked++;
                if (ai.FinishParkingAI || !ai.IsActiveAndEnabled) continue;
                longest = Math.Max(longest, ai.StillSteps);
                bool waiting = ai.Alarm || ai.RaycasForStop || ai.HeldBehind || (ai.FrontTriger?.TrigerActivate ?? false) || ai.RearSensed;
                int run = ai.StillSteps == 0 ? 0 : waiting ? 0 : unexplained.GetValueOrDefault(ai) + 1;
                unexplained[ai] = run;
                longestUnexplained = Math.Max(longestUnexplained, run);
            }
        }
        int inPlay = 0, parked = 0;
        foreach (SceneObject? car in spawner.Clone)
            if (car.Alive() && car!.ActiveInHierarchy)
            {
                inPlay++;
                if (car.Get<AITraficCarController>()!.FinishParkingAI) parked++;
            }
        double minutes = seconds / 60;
        return new TrafficSoakReport(minutes, spawner.Spawned - startSpawned, spawner.Despawned - startDespawned, inPlay,
            AITraficCarController.TrafficContacts / 2.0 / minutes, longest / 50.0, longestUnexplained / 50.0, offRoad.Count, wrecked, parked, steps > 0 ? inPlaySteps / (double)steps : 0);
    }

    /// <summary>Moves the camera along a route at driving height and speed; a long gap is a cut to another street.</summary>
    sealed class RouteCruise : Component
    {
        public const float Speed = 9f;
        public Vector3[] Route = [];
        int _leg;
        float _along;

        protected override void OnFixedStep()
        {
            if (_leg + 1 >= Route.Length) return;
            _along += Speed * Time.Delta;
            while (_leg + 1 < Route.Length)
            {
                float len = Vector3.Distance(Route[_leg], Route[_leg + 1]);
                if (len > 40f) { _leg++; _along = 0; continue; }
                if (_along < len) break;
                _along -= len;
                _leg++;
            }
            if (_leg + 1 >= Route.Length) return;
            Vector3 a = Route[_leg], b = Route[_leg + 1];
            Vector3 ahead = b - a;
            ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            Vector3 p = a + ahead * _along;
            Transform.Position = p + new Vector3(0, 3f, 0) - ahead * 6f;
            Transform.LookAt(p + ahead * 10f);
        }
    }

    /// <summary>Moves the camera round the town's inner ring of streets at driving height and speed.</summary>
    sealed class CameraTour : Component
    {
        public TrafficTown Town = null!;
        float _along;

        protected override void OnFixedStep()
        {
            float a = TrafficTown.Block, b = (Town.Blocks - 1) * TrafficTown.Block;
            float side = b - a, perimeter = 4 * side;
            _along = (_along + 9f * Time.Delta) % perimeter;
            float t = _along;
            Vector3 p = t < side ? new(a + t, 0, a)
                : t < 2 * side ? new(b, 0, a + (t - side))
                : t < 3 * side ? new(b - (t - 2 * side), 0, b)
                : new(a, 0, b - (t - 3 * side));
            Vector3 ahead = t < side ? Vector3.UnitX : t < 2 * side ? Vector3.UnitZ : t < 3 * side ? -Vector3.UnitX : -Vector3.UnitZ;
            Transform.Position = p + new Vector3(0, 3f, 0) - ahead * 6f;
            Transform.LookAt(p + ahead * 10f);
        }
    }
}
