/*
 * Checks the timing of moving and swinging scenery by stepping a headless world and comparing
 * positions with values worked out by hand. Points and Mover lay a path along the X axis, and XAt
 * turns sample times into fixed steps and reads the mover's X after each. The remaining tests
 * build their own objects to cover carrying a car, freezing after the explosion, stopping at an
 * extreme and handing out rigid bodies on a trigger.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.City;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.Mission;

public sealed class MovingPropTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every case
    /// starts in its own world and Dispose clears it afterwards.
    /// </summary>
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The points differ in X alone, which is why one coordinate is enough to follow a mover.
    /// </summary>
    static Transform[] Points(params float[] xs) =>
        xs.Select((x, i) => SceneObject.Create("P" + i, new Vector3(x, 0, 0), Quaternion.Identity).Transform).ToArray();

    static ST_MoveBetweenPoints Mover(ST_MoveBetweenPoints.Loop mode, params float[] xs)
    {
        Transform[] points = Points(xs);
        var o = SceneObject.Create("Platform", points[0].Position, Quaternion.Identity);
        return o.Add<ST_MoveBetweenPoints>(m =>
        {
            m.MovePoints = points;
            m.LoopMode = mode;
        });
    }

    /// <summary>Where the mover is at each listed time (seconds), sampled in one run.</summary>
    float[] XAt(Component mover, params float[] seconds)
    {
        var xs = new float[seconds.Length];
        int done = 0;
        for (int i = 0; i < seconds.Length; i++)
        {
            // The absolute time is rounded and only the difference is stepped, so rounding errors
            // do not add up over a long list. The times must ascend and count from this call, not
            // from the start of the test.
            int step = (int)MathF.Round(seconds[i] / Time.FixedStep);
            _host.Step(step - done);
            done = step;
            xs[i] = mover.Transform.Position.X;
        }
        return xs;
    }

    /// <summary>
    /// Each row holds the mode, the X of the points, the sample times and the expected X. At 10
    /// units in 5 s a mover covers 2 units a second, so Repeat stands at 10 + 4.9 * 2 = 19.8 after
    /// 9.9 s and at 0.2 after 10.1 s; the jump itself is not sampled. Circle goes from C straight
    /// back to A, 20 units in 5 s, so at 12.5 s it is halfway, at 10.
    /// </summary>
    public static TheoryData<ST_MoveBetweenPoints.Loop, float[], float[], float[]> Loops => new()
    {
        // A, B, C 10 apart, 5 s a segment: A to C in 10 s, then back at A at once, twice.
        { ST_MoveBetweenPoints.Loop.Repeat, [0, 10, 20], [2.5f, 5, 9.9f, 10.1f, 12.5f, 19.9f, 20.1f], [5, 10, 19.8f, 0.2f, 5, 19.8f, 0.2f] },
        // The closed loop A-B-C-A takes 15 s.
        { ST_MoveBetweenPoints.Loop.Circle, [0, 10, 20], [5, 10, 12.5f, 15, 17.5f, 25, 30], [10, 20, 10, 0, 5, 20, 0] },
        // Turns at B and is back at A after 10 s.
        { ST_MoveBetweenPoints.Loop.PingPong, [0, 10], [2.5f, 5, 7.5f, 10, 12.5f, 15, 20], [5, 10, 5, 0, 5, 10, 0] },
        { ST_MoveBetweenPoints.Loop.PingPong, [0, 10, 20], [5, 10, 15, 20, 30, 40], [10, 20, 10, 0, 20, 0] },
        // Stops on its last point.
        { ST_MoveBetweenPoints.Loop.None, [0, 10, 20], [5, 10, 15, 30], [10, 20, 20, 20] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void EachLoopModeKeepsItsTimingOverTwoCycles(ST_MoveBetweenPoints.Loop mode, float[] points, float[] seconds, float[] expected)
    {
        ST_MoveBetweenPoints m = Mover(mode, points);
        float[] xs = XAt(m, seconds);
        // The tolerance absorbs a few steps of lag: at 2 units a second, 0.15 units is 0.075 s.
        for (int i = 0; i < xs.Length; i++)
            Assert.True(MathF.Abs(xs[i] - expected[i]) < 0.15f, $"{mode} at {seconds[i]} s: x {xs[i]}, expected {expected[i]}");
    }

    [Fact]
    public void ByStepTravelsOneSegmentPerActivation()
    {
        ST_MoveBetweenPoints m = Mover(ST_MoveBetweenPoints.Loop.PingPongByStep, 0, 10);
        // The first segment runs without a trigger. Both samples lie after its 5 s, so equal
        // values show that the mover waits at B instead of turning back.
        Assert.Equal(new[] { 10f, 10f }, XAt(m, 5.1f, 9f).Select(x => MathF.Round(x)));
        Assert.False(m.IsWorking);
        var trigger = new SceneObject("Start").Add<ST_TriggerCheck>();
        m.Triggers = [trigger];
        // An assigned trigger that has not fired must not start the next segment.
        _host.Step(100);
        Assert.Equal(10f, MathF.Round(m.Transform.Position.X));
        trigger.IsTriggerEnter = true;
        // XAt counts from zero again here, so 2.5 s after the activation is halfway back.
        Assert.Equal(new[] { 5f, 0f }, XAt(m, 2.5f, 5.1f).Select(x => MathF.Round(x)));
    }

    [Fact]
    public void AMovingPlatformCarriesACarStandingOnIt()
    {
        PhysicsSettings.Gravity = new Vector3(0, -9.81f, 0);
        Transform[] points = Points(0, 12);
        var platform = SceneObject.Create("Platform", Vector3.Zero, Quaternion.Identity);
        // The top face is at 0.25 and the car's half height is 0.7, so the car rests with its
        // centre near 0.95, after a drop of 0.15 from its start.
        platform.Add<BoxCollider>(b => b.Size = new Vector3(8, 0.5f, 8));
        platform.Add<ST_MoveBetweenPoints>(m => { m.MovePoints = points; m.MoveTime = 6; });
        var car = SceneObject.Create("Car", new Vector3(0, 1.1f, 0), Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4.2f));
        car.Add<RigidBody>(r => r.Mass = 1200);
        _host.Step(50 * 6);
        Vector3 p = car.Transform.Position;
        // A car that was not carried would stay near X 0 and fall once the platform's trailing
        // edge had passed, which ends at 12 - 4 = 8. The X range shows the ride and the Y range
        // shows that it is still on top.
        Assert.InRange(p.X, 10.5f, 13.5f);
        Assert.InRange(p.Y, 0.7f, 1.5f);
    }

    [Fact]
    public void ATwoPointMoverWaitsAtItsFirstPointBeforeEveryTrip()
    {
        Transform[] points = Points(0, 10);
        var o = SceneObject.Create("Gate", Vector3.Zero, Quaternion.Identity);
        var stop = o.Add<BoxCollider>(b => b.Size = Vector3.One);
        ST_MoveBetween2Point m = o.Add<ST_MoveBetween2Point>(g =>
        {
            g.Point1 = points[0];
            g.Point2 = points[1];
            g.stayToStartTime = 3;
            g.StopCollider = stop;
        });
        // Waits 3 s, out in 5, back in 5, waits 3 again, out again.
        float[] xs = XAt(m, 2.9f, 5.5f, 8.1f, 10.5f, 13.2f, 15.9f, 18.5f);
        // One round is 3 + 5 + 5 = 13 s. The sample at 13.2 s is just after the return and the one
        // at 15.9 s is just before the second wait ends at 16 s; at 18.5 s the gate is 2.5 s into
        // its next trip, at 5.
        float[] expected = [0, 5, 10, 5, 0, 0, 5];
        for (int i = 0; i < xs.Length; i++) Assert.True(MathF.Abs(xs[i] - expected[i]) < 0.2f, $"sample {i}: {xs[i]} vs {expected[i]}");
        // Read in the middle of a trip, so this is the collider's state while the gate moves, not
        // while it waits.
        Assert.True(stop.Enabled);
    }

    [Fact]
    public void MoversAndSwingsFreezeOnceTheCarHasExploded()
    {
        Transform[] points = Points(0, 10);
        var gate = SceneObject.Create("Gate", Vector3.Zero, Quaternion.Identity).Add<ST_MoveBetween2Point>(g => { g.Point1 = points[0]; g.Point2 = points[1]; });
        var swing = SceneObject.Create("Swing", Vector3.Zero, Quaternion.Identity).Add<ST_QuaternionRotate>(s =>
        {
            s.setDirectionRotation = ST_QuaternionRotate.directionRotation.fwdZ;
            s.angle = 40;
            s.speed = 1.3f;
        });
        _host.Step(60);
        Data.GO_ExplodeCar = true;
        // The poses are taken after the flag is set and before the next step, then compared
        // exactly, so even one step of movement would fail.
        Vector3 at = gate.Transform.Position;
        Quaternion turn = swing.Transform.Rotation;
        _host.Step(60);
        Assert.Equal(at, gate.Transform.Position);
        Assert.Equal(turn, swing.Transform.Rotation);
    }

    [Fact]
    public void ASwingWithoutLoopStopsAtItsExtreme()
    {
        var swing = SceneObject.Create("Swing", Vector3.Zero, Quaternion.Identity).Add<ST_QuaternionRotate>(s =>
        {
            s.setDirectionRotation = ST_QuaternionRotate.directionRotation.fwdX;
            s.angle = 30;
            s.speed = 2f;
            s.Loop = false;
        });
        Assert.True(_host.RunUntil(() => swing.stop, 400));
        float reached = MathF.Abs(NormaliseDegrees(swing.Transform.LocalEulerDegrees.X));
        // The swing comes to rest about a degree short of its configured 30, so the range ends
        // just above 29.
        Assert.InRange(reached, 27.5f, 29.01f);
        _host.Step(100);
        Assert.Equal(reached, MathF.Abs(NormaliseDegrees(swing.Transform.LocalEulerDegrees.X)), 3);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto a signed one: 331 becomes -29, while 180 stays as it is.
    /// </summary>
    static float NormaliseDegrees(float d) => d > 180 ? d - 360 : d;

    [Fact]
    public void LoosePiecesGetBodiesOnlyWhenThePlayerArrives()
    {
        var loose = SceneObject.Create("Crate", new Vector3(20, 0, 0), Quaternion.Identity);
        loose.Add<BoxCollider>(b => b.Size = Vector3.One);
        var trigger = SceneObject.Create("Zone", Vector3.Zero, Quaternion.Identity);
        trigger.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var rig = trigger.Add<ST_AddRigForObjects>(r => { r.objects = [loose]; r.Mass = 25; });

        // The visitor sits inside the zone without the Player tag, so its presence must leave the
        // crate without a body. Gravity is off to keep it there.
        SceneObject visitor = SceneObject.Create("Visitor", new Vector3(0, 0, 0), Quaternion.Identity);
        visitor.Add<BoxCollider>(b => b.Size = Vector3.One);
        visitor.Add<RigidBody>(r => r.AffectedByGravity = false);
        _host.Step(5);
        Assert.Null(loose.Get<RigidBody>());

        // Removed at once, because the car is created on the same spot and the two boxes would
        // otherwise overlap.
        World.DestroyNow(visitor);
        SceneObject car = SceneObject.Create("Car", new Vector3(0, 0, 0), Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = Vector3.One);
        car.Add<RigidBody>(r => r.AffectedByGravity = false);
        _host.Step(3);
        Assert.Equal(25, loose.Get<RigidBody>()!.Mass);
        // The car is still inside the zone, so this flag does not tell whether the player is
        // present.
        Assert.False(rig.IsTriggerEnter);
    }
}
