/*
 * Checks the traffic spawners: where cars from the pool enter play, how they leave it and how the
 * AI's decisions are spread over steps. Street lays one lane partly hidden behind a building, and
 * InPlay lists the pool slots whose car is alive and active. The tests step the host and compare
 * those slots with the spawner's own counters. Several of them move the camera, because distance
 * and line of sight decide whether a car may appear or be removed. The last test uses the loop
 * spawner on a ring instead.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Traffic;

public sealed class SpawnTests : IDisposable
{
    readonly TrafficFixture _f = new();
    /// <summary>
    /// Field initialisers run in the order written, so the fixture already exists when the camera
    /// is made.
    /// </summary>
    readonly Transform _camera = TrafficFixture.Camera(new Vector3(0, 2, 0));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A lane 65 m in front of the camera with a spawn point on every waypoint and a despawn point at
    /// its end; a building hides the lane's middle (|x| up to about 28) from the camera.
    /// </summary>
    RandomSpawn Street(int cars)
    {
        var root = new SceneObject("TrafficNetwork");
        // The first waypoint gets no spawn point.
        var lane = TrafficFixture.Lane(root.Transform, new Vector3(-60, 0, 65), new Vector3(120, 0, 65), spawnAt: k => k > 0);
        lane[^1].Get<RandomWaypoints>()!.way = [];
        lane[^1].Add<AI_EnablerCar>();
        var building = new SceneObject("Building") { Tag = RandomSpawn.BuildingsTag };
        building.Transform.Position = new Vector3(0, 5, 35);
        // The near corner of the box is at x = 15, z = 33. A line from the camera through it meets
        // the lane at 15 × 65 / 33, about x = 29.5.
        building.Add<BoxCollider>(b => b.Size = new Vector3(30, 10, 4));
        return TrafficFixture.Spawner(TrafficFixture.Network(lane, root.Transform), cars);
    }

    /// <summary>
    /// Runs lazily, so slots are read as the caller enumerates them. Alive is asked first because a
    /// slot can be empty or hold a destroyed car.
    /// </summary>
    static IEnumerable<(int slot, SceneObject car)> InPlay(RandomSpawn s)
    {
        for (int i = 0; i < s.Clone.Length; i++)
            if (s.Clone[i].Alive() && s.Clone[i]!.ActiveSelf) yield return (i, s.Clone[i]!);
    }

    [Fact]
    public void WithTheDefaultDistancesOnlyHiddenSpawnPointsSpawnAndNeverOnOrJustAheadOfACar()
    {
        RandomSpawn spawner = Street(6);
        var placedAt = new List<float>();
        // The state after the previous step. A slot that is active now but was not then has just
        // been placed.
        var wasActive = new bool[6];
        for (int step = 0; step < 2500; step++)
        {
            _f.Host.Step();
            foreach ((int slot, SceneObject car) in InPlay(spawner))
                if (!wasActive[slot])
                {
                    placedAt.Add(car.Transform.Position.X);
                    // Not onto a car, nor in front of one driving up to the spot: it would be under the falling car.
                    foreach ((int other, SceneObject o) in InPlay(spawner))
                        if (other != slot && wasActive[other])
                        {
                            // Points from the new car to one already in play. The limits are 1 m
                            // looser than the spawner's constants because the cars have moved by
                            // the time they are measured. A negative X means the other car is
                            // behind, and a Z within 3 m means it is in the same lane.
                            Vector3 to = o.Transform.Position - car.Transform.Position;
                            Assert.True(to.Length() > RandomSpawn.SpotClearance - 1, $"placed {to.Length():0.0} m from a car");
                            // The lane runs along +x.
                            Assert.False(to.X < 0 && to.X > 1 - RandomSpawn.SpotClearanceBehind && MathF.Abs(to.Z) < 3, $"placed {-to.X:0.0} m ahead of a car driving up");
                        }
                }
            // Updated only after the comparisons; any earlier and no car would look newly placed.
            for (int i = 0; i < 6; i++) wasActive[i] = spawner.Clone[i].Alive() && spawner.Clone[i]!.ActiveSelf;
        }
        // Without a few placements the checks in the loop would have passed on nothing.
        Assert.True(placedAt.Count >= 4, $"spawned {placedAt.Count}");
        Assert.All(placedAt, x => Assert.InRange(x, -28f, 28f));
        Assert.Equal(placedAt.Count, spawner.Spawned);
    }

    [Fact]
    public void TheGroupCounterAlternatesOneTwoAndEachCarDecidesEverySecondStep()
    {
        RandomSpawn spawner = Street(6);
        // The groups in use are 1 and 2, one fewer than MaxGroups, and slots take them in turn.
        Assert.Equal(3, spawner.MaxGroups);
        Assert.Equal([1, 2, 1, 2, 1, 2], spawner.Clone.Select(c => c!.Get<AITraficCarController>()!.AiGroupNum));
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            _f.Host.Step();
            seen.Add(RandomSpawn.GlobalAiWorkTimer);
        }
        Assert.Equal([1, 2, 1, 2, 1, 2], seen);

        Assert.True(_f.Host.RunUntil(() => InPlay(spawner).Any(), 600));
        AITraficCarController ai = InPlay(spawner).First().car.Get<AITraficCarController>()!;
        int before = ai.DecisionSteps;
        _f.Host.Step(100);
        // Each group has its turn on every second step, so 100 steps give exactly 50 decisions
        // whichever step the count starts on.
        Assert.Equal(50, ai.DecisionSteps - before);
    }

    [Fact]
    public void AWreckLeftBehindIsReplacedByAFreshCarInTheSameGroup()
    {
        RandomSpawn spawner = Street(4);
        Assert.True(_f.Host.RunUntil(() => InPlay(spawner).Any(), 600));
        (int slot, SceneObject wreck) = InPlay(spawner).First();
        AITraficCarController ai = wreck.Get<AITraficCarController>()!;
        // Read now, because the wreck is destroyed before the comparison.
        int group = ai.AiGroupNum;
        ai.Alarm = true;
        // Moves the camera 465 m back from the lane, so the wreck counts as left behind.
        _camera.Position = new Vector3(0, 2, -400);
        Assert.True(_f.Host.RunUntil(() => spawner.Clone[slot].Alive() && spawner.Clone[slot] != wreck, 50));
        Assert.False(wreck.Alive());
        SceneObject fresh = spawner.Clone[slot]!;
        // The replacement waits in the pool, inactive, and so is not part of the in-play count.
        Assert.False(fresh.ActiveSelf);
        Assert.Equal(group, fresh.Get<AITraficCarController>()!.AiGroupNum);
        Assert.False(fresh.Get<AITraficCarController>()!.Alarm);
        Assert.Equal(0, spawner.intclone);
    }

    [Fact]
    public void PlayerLocationZeroRemovesAllTrafficForGood()
    {
        RandomSpawn spawner = Street(6);
        Assert.True(_f.Host.RunUntil(() => InPlay(spawner).Count() >= 2, 1500));
        // A single call with location 0 must empty the pool by the next step.
        new SceneObject("Switch").Add<RestartWayLocation>().rest(0);
        _f.Host.Step();
        Assert.DoesNotContain(spawner.Clone, c => c.Alive());
        // A long wait, to show that the spawner does not fill the slots again.
        _f.Host.Step(400);
        Assert.DoesNotContain(spawner.Clone, c => c.Alive());
        Assert.Equal(0, spawner.intclone);
        // Searches the whole world, so a running car that is no longer in a slot would be found
        // too.
        Assert.DoesNotContain(World.FindAll<AITraficCarController>(), a => a.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void DespawnedCarsLeaveTheInPlayCountTheNextStep()
    {
        RandomSpawn spawner = Street(3);
        // The count is read and cleared in the spawner's step after the one in which the car drove in.
        Assert.True(_f.Host.RunUntil(() => spawner.Despawned > 0, 4000));
        // Zero shows that the spawner has already taken over the static count.
        Assert.Equal(0, AI_EnablerCar.clonedestroy);
        Assert.Equal(InPlay(spawner).Count(), spawner.intclone);
        // Spawned only grows, while intclone drops when a car leaves: three spawned and one gone
        // leaves two in play.
        Assert.True(spawner.Spawned > spawner.intclone);
    }

    [Fact]
    public void ACarStuckForAMinuteLeavesPlayOnceTheCameraCannotSeeIt()
    {
        RandomSpawn spawner = Street(1);
        Assert.True(_f.Host.RunUntil(() => InPlay(spawner).Any(), 600));
        SceneObject car = InPlay(spawner).First().car;
        // Without torque the car cannot drive off, so it stays stuck.
        car.Get<CarControllerPretty>()!.m_CurrentTorque = 0; // a broken-down car
        // 125 m from the lane. The check on distanceDestroy below confirms that the car was not
        // removed merely for being far away.
        _camera.Position = new Vector3(0, 2, -60);
        // Counted inside the condition to measure how long removal takes. It must not come before
        // the stuck limit, and up to 200 further steps are allowed.
        int steps = 0;
        Assert.True(_f.Host.RunUntil(() => { steps++; return !car.ActiveSelf; }, 4000));
        Assert.InRange(steps, RandomSpawn.StuckStepsBeforeRemoval, RandomSpawn.StuckStepsBeforeRemoval + 200);
        Assert.True(Vector3.Distance(_camera.Position, car.Transform.Position) < spawner.distanceDestroy);
        Assert.Equal(0, spawner.intclone);
    }

    [Fact]
    public void LoopTrafficIsTimeSlicedToo()
    {
        // Street is not used here, so the car container is built by hand before the spawner is
        // added.
        TrafficCars.BuildContainer();
        var root = new SceneObject("LoopRoute");
        var loop = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20;
            SceneObject w = TrafficFixture.Waypoint(root.Transform, new Vector3(60 * MathF.Sin(a), 0, 60 * MathF.Cos(a)), new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)));
            w.Add<Stuntway.Game.Mission.TrigerCheck>();
            loop.Add(w.Transform);
        }
        root.Add<LoopWaypointsContainer>(c => c.waypoints = loop);
        // A ring of walls on the loop spawner's layer hides the whole loop from the camera in its middle.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var wall = new SceneObject("Occluder") { Tag = RandomSpawn.BuildingsTag, Layer = Layers.AILayer };
            // Each wall is turned by its own angle on the circle to face the centre. At radius 30
            // the centres are about 15.5 m apart, so walls 18 m wide overlap and leave no gap to
            // see through.
            wall.Transform.SetPose(new Vector3(30 * MathF.Sin(a), 3, 30 * MathF.Cos(a)), MathX.FromEuler(0, a * 180 / MathF.PI, 0));
            wall.Add<BoxCollider>(b => b.Size = new Vector3(18, 6, 1));
        }
        RandomCircleSpawn spawner = root.Add<RandomCircleSpawn>(s => { s.Testcars = true; s.maxclone = 4; });
        Assert.True(_f.Host.RunUntil(() => spawner.clone >= 2, 2000));
        // Only two cars are sure to exist at this point, so only the first two slots are read.
        Assert.Equal([1, 2], spawner.Clone.Take(2).Select(c => c.Get<AITraficCarController>()!.AiGroupNum));
        AITraficCarController ai = spawner.Clone[0].Get<AITraficCarController>()!;
        int before = ai.DecisionSteps;
        _f.Host.Step(100);
        Assert.Equal(50, ai.DecisionSteps - before);
        Assert.Equal(2, ai.AInavigatotype);
    }
}
