/*
 * Calls a traffic car's drive model directly and checks presets, torque, brakes, gear changes,
 * lamps, smoke, sound and body damage. Bare makes an object with just the AI and the drive
 * component for the preset tests, while Driven builds a complete car, settles it on the ground and
 * keeps its AI switched off. The test then sets MoveForvard or MoveRear on the AI and passes its
 * own inputs to Move. Where a loop runs, Move comes before the host step, so the physics works on
 * the inputs just given.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Traffic;

public sealed class CarControllerPrettyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases do not share this
    /// fixture, and Dispose ends it after the case.
    /// </summary>
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The AI is added first because the callback that configures the drive component stores a
    /// reference to it.
    /// </summary>
    static (CarControllerPretty drive, AITraficCarController ai) Bare(Setup kind)
    {
        var o = new SceneObject("Car");
        AITraficCarController ai = o.Add<AITraficCarController>();
        CarControllerPretty drive = o.Add<CarControllerPretty>(c => { c.setup = kind; c.AICarController = ai; });
        return (drive, ai);
    }

    /// <summary>
    /// The columns follow the parameter order. UteEmpty, for instance, means a steering angle of
    /// 35, torque 1730, top speed 100 and first gear 8, followed by the AI's values.
    /// </summary>
    [Theory]
    [InlineData(Setup.UteEmpty, 35, 1730, 100, 8, 9, 3, 6, 5, 4.5f, 4, 22)]
    [InlineData(Setup.AirportBus, 49, 4800, 80, 8, 12, 4, 10, 9, 8, 6, 17)]
    [InlineData(Setup.TruckSeperate, 43, 4950, 90, 8, 12, 3, 8, 8, 6.5f, 5, 18)]
    [InlineData(Setup.small4x4, 33, 4000, 120, 10, 8, 3, 6, 5.5f, 0, 3, 21)]
    [InlineData(Setup.LargeTruck, 55, 5500, 70, 8, 11, 3, 8, 7.5f, 6.5f, 5, 16)]
    [InlineData(Setup.Limo, 45, 1750, 100, 8, 11, 3, 9, 8, 6, 5, 20)]
    public void APresetTunesTheDriveModelAndTheAi(Setup kind, float steer, float torque, float top, float firstGear,
        int rays, int side, float stopCol, float stopDist, float revers, int pass, float startSpeed)
    {
        (CarControllerPretty drive, AITraficCarController ai) = Bare(kind);
        drive.ApplyPreset(kind);
        // The floats are compared exactly. Six gears and a brake torque of 20000 are expected of
        // all the kinds listed, so they are not columns.
        Assert.Equal((steer, torque, top, firstGear, 6, 20000f), (drive.m_MaximumSteerAngle, drive.m_FullTorqueOverAllWheels, drive.m_Topspeed, drive.gearSpeed[0], drive.NoOfGears, drive.m_BrakeTorque));
        Assert.Equal(5, drive.gearSpeed.Length);
        // One column, rays, covers both the wide and the tight ray length.
        Assert.Equal((rays, rays, side, stopCol, stopDist, revers, pass, startSpeed, true),
            (ai.wideRayLength, ai.tightRayLength, ai.sideRayLength, ai.StopColDistMilt, ai.StopDistMilt, ai.AIreversDist, ai.nextWaypointPassRadius, ai.maximumSpeedInStart, ai.limitSpeed));
    }

    [Fact]
    public void KindNoneKeepsTheDesignersTuning()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Bare(Setup.none);
        // Written after Bare has made the components, so the only thing that could overwrite the
        // values is the ApplyPreset call below. NoOfGears is left alone and must stay 5, where the
        // presets above give 6.
        drive.m_FullTorqueOverAllWheels = 1234;
        ai.wideRayLength = 3;
        drive.ApplyPreset(Setup.none);
        Assert.Equal((1234f, 5, 3), (drive.m_FullTorqueOverAllWheels, drive.NoOfGears, ai.wideRayLength));
    }

    [Theory]
    [InlineData(Setup.UteEmpty, 1380, 8, 6.5f, 22)]
    [InlineData(Setup.AirportBus, 2800, 12, 10, 15)]
    [InlineData(Setup.Taxi, 2000, 9, 5, 22)] // not one of its kinds: nothing changes
    public void TheOlderPresetKnowsTwoKinds(Setup kind, float torque, int rays, float stopDist, float aiMax)
    {
        var o = new SceneObject("Car");
        // The AI is off and both components exist before the setup component is added, so that it
        // finds something to tune.
        AITraficCarController ai = o.Add<AITraficCarController>(a => a.Enabled = false);
        CarControllerPretty drive = o.Add<CarControllerPretty>();
        o.Add<SetupCarContoller>(s => s.setup = kind);
        // Nothing calls the setup component directly; it has to apply its kind by itself within
        // this one step.
        _f.Host.Step();
        Assert.Equal((torque, rays, stopDist, aiMax), (drive.m_FullTorqueOverAllWheels, ai.tightRayLength, ai.StopDistMilt, ai.maximumSpeed));
    }

    /// <summary>A car on the ground whose AI is off, so a test drives it with its own inputs and flags.</summary>
    (CarControllerPretty drive, AITraficCarController ai) Driven(CarDriveType type = CarDriveType.FourWheelDrive)
    {
        SceneObject car = TrafficCars.Build(TrafficModel.TestCarBlue);
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        CarControllerPretty drive = car.Get<CarControllerPretty>()!;
        AITraficCarController ai = car.Get<AITraficCarController>()!;
        drive.m_CarDriveType = type;
        // Switched off before the car is activated, so the AI gives no inputs during the five
        // settling steps.
        ai.Enabled = false;
        car.SetActive(true);
        _f.Host.Step(5);
        // The link is set by hand and has to be in place before Initialization runs.
        drive.AICarController = ai;
        drive.Initialization();
        ai.maximumSpeed = 22;
        return (drive, ai);
    }

    [Fact]
    public void FromRestTheClutchBitesAtAQuarterAndEachWheelGetsItsShare()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven();
        ai.MoveForvard = true;
        // Two calls with no host step between them: the car is still at rest when the clutch is
        // read.
        drive.Move(0, 1, 0, 0);
        drive.Move(0, 1, 0, 0);
        Assert.Equal(0.25f, drive.clutchInput, 2);
        // With four driven wheels each gets a quarter of the torque, times 0.75, which is one
        // minus the clutch of 0.25. A current torque of 2000 would give 500, then 375 per wheel.
        float quarter = drive.m_CurrentTorque / 4;
        foreach (WheelCollider? w in drive.m_WheelColliders) Assert.Equal(quarter * 0.75f, w!.MotorTorque, 0);
    }

    [Fact]
    public void TheHandbrakeHoldsTheRearWheelsAndLeavesTheFrontAlone()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven();
        ai.MoveForvard = false;
        // A marker value: if the handbrake wrote to the front wheels, 77 would be gone after Move.
        drive.m_WheelColliders[0]!.BrakeTorque = 77;
        drive.Move(0, 0, 0, 0.5f);
        // Half a handbrake times 1.25 gives 0.625 of the brake torque, so 12500 for a torque of
        // 20000.
        Assert.Equal(0.5f * 1.25f * drive.m_BrakeTorque, drive.m_WheelColliders[2]!.BrakeTorque);
        Assert.Equal(0.5f * 1.25f * drive.m_BrakeTorque, drive.m_WheelColliders[3]!.BrakeTorque);
        Assert.Equal(77f, drive.m_WheelColliders[0]!.BrakeTorque);
    }

    [Fact]
    public void ReversingPullsBackUntilTenThenCutsTheMotor()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven(CarDriveType.BackWheelDrive);
        // With MoveRear set, the third Move argument drives the car backwards instead of only
        // braking it. Rear-wheel drive puts the torque on wheel 2, which the loop reads.
        ai.MoveForvard = false;
        ai.MoveRear = true;
        float fastest = 0;
        for (int i = 0; i < 400; i++)
        {
            drive.Move(0, 0, 1, 0);
            _f.Host.Step();
            float torque = drive.m_WheelColliders[2]!.MotorTorque;
            if (drive.speed <= 10) Assert.True(torque < 0, $"step {i}: {torque} at {drive.speed}");
            fastest = MathF.Max(fastest, drive.speed);
        }
        // The lower bound proves that the car really got up to speed; the upper one allows a small
        // overshoot past 10 after the motor cuts out.
        Assert.InRange(fastest, 9, 12);
        Assert.True(drive.Transform.Position.Z < -5, "the car went backwards");
    }

    [Fact]
    public void AnUpshiftStartsOnceAndLandsAQuarterSecondLater()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven();
        ai.MoveForvard = true;
        // Both hold the loop index of the first sighting, and -1 means not seen yet. Until the new
        // gear lands, currentGear must stay 0.
        int started = -1, landed = -1;
        for (int i = 0; i < 300 && landed < 0; i++)
        {
            drive.Move(0, 1, 0, 0);
            _f.Host.Step();
            if (drive.changingGear && started < 0) started = i;
            if (started >= 0 && drive.currentGear == 1) landed = i;
            if (started >= 0 && landed < 0) Assert.Equal(0, drive.currentGear);
        }
        Assert.True(started >= 0 && landed >= 0);
        // With a fixed step of 0.02 s this allows 12 to 14 steps between start and landing.
        Assert.InRange((landed - started) * Time.FixedStep, 0.24f, 0.28f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, false)]
    public void BrakeLampsFollowTheFootBrakeAndExactlyPointTwoChangesNothing(float first, bool litAfterFirst)
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven();
        ai.MoveForvard = true;
        // Puts the lamps into a known state, lit by 0.5 or dark by 0.1, which the second call with
        // exactly 0.2 must then preserve.
        drive.Move(0, 0, first, 0);
        Assert.Equal(litAfterFirst, drive.brakeLights!.ActiveSelf);
        drive.Move(0, 0, 0.2f, 0);
        Assert.Equal(litAfterFirst, drive.brakeLights.ActiveSelf);
    }

    [Fact]
    public void ExhaustSmokeIsRemovedWithDefaultPreferencesAndKeptWhenAsked()
    {
        (CarControllerPretty a, _) = Driven();
        Assert.Null(a.SmokeGas);

        // Must come before Driven, because the smoke is removed or kept while the car is being set
        // up.
        Prefs.SetInt("NoSmokeGas_AI", 0);
        (CarControllerPretty b, AITraficCarController ai) = Driven();
        Assert.NotNull(b.SmokeGas);
        ai.MoveForvard = true;
        // Set immediately before Move, with no host step in between that could change the engine
        // speed first.
        b.engineRPM = 2200;
        b.Move(0, 1, 0, 0);
        Assert.InRange(b.SmokeGas!.EmissionRate, 9, 11);
        Assert.Equal(0.55f, b.SmokeGas.StartLifetime);
    }

    [Fact]
    public void SoundsExistNearTheCameraAndAreMadeOnlyOnce()
    {
        (CarControllerPretty drive, AITraficCarController ai) = Driven();
        // 39 m and 41 m lie on either side of the hearing limit, so a move of 2 m switches the
        // sounds.
        Transform cam = TrafficFixture.Camera(drive.Transform.Position + new Vector3(0, 0, 39));
        drive.Camera = cam;
        ai.MoveForvard = true;
        drive.Move(0, 1, 0, 0);
        Assert.True(drive.m_StartedSound && drive.engineSoundOn!.Enabled);
        // Remembers which source objects exist, to show later that coming back into range enables
        // the same ones again.
        AudioSourceSet first = new(drive);

        cam.Position = drive.Transform.Position + new Vector3(0, 0, 41);
        drive.Move(0, 1, 0, 0);
        Assert.False(drive.m_StartedSound || drive.engineSoundOn.Enabled || drive.brakeSound!.Enabled);

        cam.Position = drive.Transform.Position + new Vector3(0, 0, 39);
        drive.Move(0, 1, 0, 0);
        Assert.Equal(first, new AudioSourceSet(drive));
        Assert.Equal(3, drive.Owner.Transform.Children.Count(c => c.Owner.Name.EndsWith("AudioSource")));
    }

    /// <summary>
    /// The generated equality of a record struct compares the three members pairwise, so one
    /// assertion covers all the sources.
    /// </summary>
    readonly record struct AudioSourceSet(object? On, object? Off, object? Brake)
    {
        public AudioSourceSet(CarControllerPretty d) : this(d.engineSoundOn, d.engineSoundOff, d.brakeSound) { }
    }

    /// <summary>
    /// The contact names the car's own box on both sides, so no second body is needed. The point
    /// lies 2.1 m along world +Z, which is the car's front only while it faces that way, as it does
    /// after Driven.
    /// </summary>
    static Contact Hit(CarControllerPretty drive, Vector3 relativeVelocity, Vector3 normal)
    {
        Collider self = drive.Owner.GetInChildren<BoxCollider>()!;
        Vector3 front = drive.Transform.Position + new Vector3(0, 0.7f, 2.1f);
        return new Contact(self, self, relativeVelocity, [new ContactPoint(front, normal, 0)]);
    }

    [Fact]
    public void AHeadOnHitDentsTheBodyAndALandingDoesNot()
    {
        (CarControllerPretty drive, _) = Driven();
        Vector3[] before = drive.deformableMeshFilters[0].Mesh!.Vertices;

        // Has the same speed of 12 as the head-on hit below, so only the direction can explain the
        // different result.
        drive.Dent(Hit(drive, new Vector3(0, -12, 0), Vector3.UnitY));
        Assert.Equal(before, drive.deformableMeshFilters[0].Mesh!.Vertices);

        drive.Dent(Hit(drive, new Vector3(0, 0, -12), -Vector3.UnitZ));
        Vector3[] after = drive.deformableMeshFilters[0].Mesh!.Vertices;
        Assert.Contains(after.Zip(before), p => Vector3.Distance(p.First, p.Second) > 0.05f);
        // The landing must not have been counted either.
        Assert.Equal(1, drive.DentCount);
    }

    [Fact]
    public void ManyHitsNeverPushAVertexFartherThanTheCapAndOtherCarsKeepTheirShape()
    {
        (CarControllerPretty a, _) = Driven();
        (CarControllerPretty b, _) = Driven();
        Vector3[] original = a.originalMeshData![0];
        // Forty hard hits on one spot add up, so the cap is really reached for; the check for more
        // than 0.4 below shows the dent is deep.
        for (int i = 0; i < 40; i++) a.Dent(Hit(a, new Vector3(0, 0, -40), -Vector3.UnitZ));
        Vector3[] dented = a.deformableMeshFilters[0].Mesh!.Vertices;
        Assert.All(dented.Zip(original), p => Assert.True(Vector3.Distance(p.First, p.Second) <= a.maximumDamage + 1e-4f));
        Assert.Contains(dented.Zip(original), p => Vector3.Distance(p.First, p.Second) > 0.4f);
        // Car b was never hit, so a change here would mean that the two cars share one mesh.
        Assert.Equal(b.originalMeshData![0], b.deformableMeshFilters[0].Mesh!.Vertices);

        a.repairNow = true;
        _f.Host.Step(400);
        // The repair runs over many steps and clears its own flag when done, leaving the vertices
        // within 2 mm of their first positions.
        Assert.True(a.sleep && !a.repairNow);
        Assert.All(a.deformableMeshFilters[0].Mesh!.Vertices.Zip(original), p => Assert.True(Vector3.Distance(p.First, p.Second) < 0.002f));
    }
}
