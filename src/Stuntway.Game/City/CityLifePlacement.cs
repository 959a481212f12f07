using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.City;

/// <summary>What a level asks of the city around its course.</summary>
public readonly record struct CityLifeOptions(bool Traffic, int TrafficCars, bool Pedestrians, int PedestrianCount, bool Trains);

/// <summary>
/// Brings a built district to life from what the district builder derived: signal heads at every
/// "TrafficLights/JunctionK/LightSpot", a train on "Railway/RailwayPath" with a level crossing at each
/// "RailCrossingK", traffic on the lane network, pedestrians on the sidewalk paths, and the course's
/// coins made collectable.
/// </summary>
public static class CityLifePlacement
{
    public readonly record struct Placed(int Junctions, int Heads, OnActiveTrain? Train, int Crossings, RandomSpawn? Traffic, PedestrianRandomSpawn? Pedestrians);

    public static Placed Populate(Transform district, AIRandomTraficWaypointsContainer? network, CityLifeOptions options, Transform? course = null)
    {
        // Stop markers are seen by the traffic's rays and nothing else: cars drive through them.
        PhysicsSettings.SetLayerCollision(Layers.STOP, Layers.Default, false);
        PhysicsSettings.SetLayerCollision(AITraficCarController.StopMarkerOffLayer, Layers.Default, false);

        (int junctions, int heads) = Lights(district);
        OnActiveTrain? train = null;
        int crossings = 0;
        if (options.Trains) (train, crossings) = Trains(district);

        RandomSpawn? traffic = null;
        if (options.Traffic && network != null && options.TrafficCars > 0)
        {
            TrafficCars.BuildContainer();
            traffic = new SceneObject("TrafficSpawner").Add<RandomSpawn>(s =>
            {
                s.Testcars = s.UteEmpty = s.VanSeperate = s.mail_milk_icecream_truck = s.LargeTruck = s.Bus = s.Limo = s.OldCar = true;
                s.maxclone = options.TrafficCars;
                s.WaypointsContainers = [network];
            });
        }

        PedestrianRandomSpawn? walkers = null;
        if (options.Pedestrians && options.PedestrianCount > 0 && district.Find("PedestrianPaths") is { } paths)
            walkers = Pedestrians.Spawner(paths, options.PedestrianCount);

        if (course != null) Coins(course);
        // The run's one music player: it stays from scene to scene once made.
        if (RandomMusicPlayer.Instance == null) new SceneObject("RandomMusicPlayer").Add<RandomMusicPlayer>();
        return new Placed(junctions, heads, train, crossings, traffic, walkers);
    }

    /// <summary>A controller per junction and a head per light spot, each head on the spot's stop marker.</summary>
    static (int junctions, int heads) Lights(Transform district)
    {
        if (district.Find("TrafficLights") is not { } lights) return (0, 0);
        int junctions = 0, heads = 0;
        foreach (Transform junction in lights.Children.ToArray())
        {
            int here = 0;
            bool pairsCross = false;
            Vector3 pairFirst = default;
            foreach (Transform spot in junction.Children.ToArray())
            {
                if (spot.Owner.Name != "LightSpot") continue;
                if (here % 2 == 0) pairFirst = spot.Forward;
                else pairsCross |= MathF.Abs(Vector3.Dot(pairFirst, spot.Forward)) < 0.9f;
                Collider? stop = spot.Find("StopMarker")?.Owner.Get<Collider>();
                if (stop != null)
                {
                    // The traffic's rays see solid colliders only, and a light switches its marker by layer.
                    stop.IsTrigger = false;
                    stop.Enabled = true;
                }
                SignalJunction.Head(spot, stop);
                here++;
            }
            if (here == 0) continue;
            // Every other junction starts with its second pair of heads, so the district's lights do not all
            // switch together and hold every street's traffic at once.
            int first = junctions % 2 == 1 && here > 2 ? 2 : 0;
            // Heads that would cross when run two at a time run one at a time.
            junction.Owner.Add<TraficLightControl>(c => { c.Number = first; c.RegimeWork = pairsCross; });
            junctions++;
            heads += here;
        }
        return (junctions, heads);
    }

    static (OnActiveTrain? train, int crossings) Trains(Transform district)
    {
        if (district.Find("Railway") is not { } rail || rail.Find("RailwayPath")?.Owner.Get<WaypointPath>() is not { Count: >= 2 } path)
            return (null, 0);
        OnActiveTrain train = Railway.Train(rail, path, cars: 5);
        int crossings = 0;
        foreach (Transform c in rail.Children.ToArray())
        {
            if (!c.Owner.Name.StartsWith("RailCrossing", StringComparison.Ordinal)) continue;
            Railway.BuildCrossing(c, new Railway.Crossing(c.Position, c.Forward, 9f));
            crossings++;
        }
        return (train, crossings);
    }

    /// <summary>The level's coins spin and are taken once by the player's car.</summary>
    static void Coins(Transform course)
    {
        foreach (SceneObject coin in World.FindAllByTag(PickUp.CoinTag))
        {
            if (!coin.Transform.IsUnder(course) || coin.Get<PickUp>() != null) continue;
            coin.Add<RotatorCoin>(r => r.rotation = new Vector3(90, 0, 0));
            coin.Add<PickUp>();
        }
    }
}
