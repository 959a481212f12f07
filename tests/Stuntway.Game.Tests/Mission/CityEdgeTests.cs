/*
 * Checks that a car which gets outside the ground of the city is reported lost through
 * Data.GO_ExplodeCar within 30 frames, before it can fall far. StartLevel opens a level, starts
 * the mission and returns the host, the player's car and the bounds of the district. The tests
 * then either drive the car out or use Place to put it at an edge or under the ground. The last
 * test measures the volumes round the city and makes sure none of them reaches over the ground.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Mission;

/// <summary>A car that leaves the city, over its edge or below its ground, is lost at once in every district.</summary>
public sealed class CityEdgeTests : IDisposable
{
    /// <summary>
    /// The world is shared by the tests, so each one clears it to keep its level out of the next.
    /// </summary>
    public void Dispose() => World.Reset();

    static (HeadlessHost host, SceneObject car, float[] bounds) StartLevel(string scene, bool colourBlind = false)
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 3); // the frame-rate test already chose
        // The setting is static and one test turns it on, so it is written on every start, and
        // before the host builds the level.
        Stuntway.Game.Records.RunAssistSettings.ColourBlindMarkers = colourBlind;
        GameSetup.RegisterAll();
        LevelLoader.RegisterAll();
        HeadlessHost host = RunFixture.Host(scene);
        host.Step(2);
        CanvasControl.Instance!.StartGame();
        host.Step(1);
        SceneObject car = SkillMissionController.Instance!.PlayerCar!;
        return (host, car, World.FindFirst<LevelCourse>()!.District!.Layout.File.bounds);
    }

    /// <summary>
    /// The bounds are ordered least X, least Z, greatest X, greatest Z. Height plays no part, and a
    /// point exactly on an edge counts as inside.
    /// </summary>
    static bool Outside(Vector3 p, float[] b) => p.X < b[0] || p.X > b[2] || p.Z < b[1] || p.Z > b[3];

    /// <summary>
    /// Velocity and spin are overwritten along with the pose, so nothing from the car's earlier
    /// motion can turn it. Yaw 0 heads towards greater Z and 90 towards greater X.
    /// </summary>
    static void Place(SceneObject car, Vector3 at, float yaw, float speed)
    {
        Quaternion facing = MathX.FromEuler(0, yaw, 0);
        car.Transform.SetPose(at, facing);
        RigidBody body = car.Get<RigidBody>()!;
        body.Velocity = Vector3.Transform(MathX.Forward, facing) * speed;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void HoldingOnlyTheThrottleOnLevelOneEndsAtTheCityEdgeWithTheFailurePanel()
    {
        (HeadlessHost host, SceneObject car, float[] b) = StartLevel("Season1_Level1");
        AxisCarController axis = car.Get<AxisCarController>()!;
        axis.isAI = true;
        axis.AiThrottle = 1;
        // The failure is part of the condition, so the wait also ends if the car is lost before
        // its centre crosses the edge. The next wait then ends at once.
        RunFixture.RunUntil(host, () => Outside(car.Transform.Position, b) || Data.GO_ExplodeCar, 60 * 90, "the car leaving the city");
        long left = Time.FrameCount;
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 30, "the failure within half a second of leaving the city");
        Assert.True(Time.FrameCount - left < 30);
        host.Step(2);
        Assert.True(CanvasControl.Instance!.FailureShown);
        Assert.True(car.Transform.Position.Y > -6, $"the car fell to {car.Transform.Position.Y} before it was lost");
    }

    /// <summary>
    /// Each level tries two sides, and between them the three levels cover all four.
    /// </summary>
    public static TheoryData<string, string> Edges() => new()
    {
        { "Season1_Level1", "west" }, { "Season1_Level1", "north" },
        { "Season1_Level10", "east" }, { "Season1_Level10", "south" },
        { "Season1_Level15", "west" }, { "Season1_Level15", "north" },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void ACarDrivenOverAnyEdgeOfTheGroundFailsAtOnce(string scene, string side)
    {
        (HeadlessHost host, SceneObject car, float[] b) = StartLevel(scene);
        // The middle of the ground on each axis; a car at one edge starts halfway along it, well
        // away from the corners.
        float cx = (b[0] + b[2]) / 2, cz = (b[1] + b[3]) / 2;
        // Just inside the edge, heading out at 100 km/h over the last metres of ground.
        (Vector3 at, float yaw) = side switch
        {
            "west" => (new Vector3(b[0] + 2, 0.6f, cz), -90f),
            "east" => (new Vector3(b[2] - 2, 0.6f, cz), 90f),
            "south" => (new Vector3(cx, 0.6f, b[1] + 2), 180f),
            _ => (new Vector3(cx, 0.6f, b[3] - 2), 0f),
        };
        // 28 m/s is about 100 km/h, so the two metres of ground left take roughly 0.07 s.
        Place(car, at, yaw, 28f);
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 30, $"the failure over the {side} edge of {scene}");
        Assert.True(car.Transform.Position.Y > -2, "lost as it left, not after a fall");
    }

    [Theory]
    [InlineData("Season1_Level1")]
    [InlineData("Season1_Level10")]
    [InlineData("Season1_Level15")]
    public void ACarBelowTheGroundFailsAtOnce(string scene)
    {
        (HeadlessHost host, SceneObject car, float[] b) = StartLevel(scene);
        // The car starts at rest under the middle of the city, so only its height can cause the
        // failure.
        Place(car, new Vector3((b[0] + b[2]) / 2, -5f, (b[1] + b[3]) / 2), 0, 0);
        RunFixture.RunUntil(host, () => Data.GO_ExplodeCar, 30, $"the failure below the ground of {scene}");
        Assert.True(car.Transform.Position.Y > -8, $"fell to {car.Transform.Position.Y} first");
    }

    [Fact]
    public void TheEdgeVolumesLeaveTheWholeGroundFreeAndGetNoHazardStripes()
    {
        (_, _, float[] b) = StartLevel("Season1_Level1", colourBlind: true);
        List<SceneObject> kills = World.FindAllByTag(DistrictBuilder.DestroyTag).ToList();
        // The course's own hazards are striped; a band hundreds of metres high round the city is not.
        Assert.Contains(kills, k => !DistrictBuilder.IsCityEdge(k) && k.Transform.Find(Stuntway.Game.Records.MarkerStyle.HazardMark) != null);
        Assert.All(kills.Where(DistrictBuilder.IsCityEdge), k => Assert.Null(k.Transform.Find(Stuntway.Game.Records.MarkerStyle.HazardMark)));
        // The exact count also gives the line above its worth, since Assert.All would pass if no
        // volume were recognised as a city edge.
        Assert.Equal(5, kills.Count(DistrictBuilder.IsCityEdge));
        foreach (SceneObject kill in World.FindAllByTag(DistrictBuilder.DestroyTag).Where(DistrictBuilder.IsCityEdge))
        {
            BoxCollider box = kill.Get<BoxCollider>()!;
            // The corners are the centre plus and minus half the size, which holds for a box that
            // is not turned and is centred on its object.
            Vector3 min = kill.Transform.Position - box.Size / 2, max = kill.Transform.Position + box.Size / 2;
            // A volume is over the ground only if it overlaps on X and on Z and its top is above
            // -6. One that starts exactly at b[2] is free, and so is one lying wholly at or below
            // -6 under the city.
            bool overGround = min.X < b[2] && max.X > b[0] && min.Z < b[3] && max.Z > b[1] && max.Y > -6f;
            Assert.False(overGround, $"{kill.Name} reaches over the ground ({min} to {max})");
        }
    }
}
