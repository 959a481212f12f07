/*
 * Checks how signal heads at a junction take turns, by stepping a headless world and comparing
 * lights, colliders and timers with exact step numbers. Junction builds the heads and their
 * controller through SignalJunction, and State turns one head into a short string that the tests
 * record whenever it changes. The controller's Number says whose turn it is, and a head passes the
 * turn on when its own sequence ends. The times are set after the build and before the first step,
 * so the whole sequence runs on them.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.City;

public sealed class TrafficLightTests : IDisposable
{
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    static TraficLightControl Junction(int heads, bool oneAtATime, int redTimes = 1, int greenTimes = 15) =>
        Junction(heads, oneAtATime, redTimes, greenTimes, out _);

    static TraficLightControl Junction(int heads, bool oneAtATime, int redTimes, int greenTimes, out TrafficLihgt[] list)
    {
        var approaches = new List<SignalJunction.Approach>();
        for (int i = 0; i < heads; i++)
        {
            // Each head is a quarter turn on from the last, 8 m from the centre and facing it:
            // head 0 stands at (0, 0, -8) facing +z, head 1 at about (-8, 0, 0) facing +x.
            float yaw = i * MathF.PI / 2;
            approaches.Add(new(new Vector3(MathF.Sin(yaw) * -8, 0, MathF.Cos(yaw) * -8), new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw))));
        }
        TraficLightControl c = SignalJunction.Build("Junction", null, approaches, oneAtATime);
        c.RedTimes = redTimes;
        c.GreenTimes = greenTimes;
        list = c.Traficlight;
        return c;
    }

    /// <summary>
    /// Gives the lamps in fixed red, yellow, green order with a dash for one that is off, then the
    /// colliders that are on: "RY- stop walk" is red and yellow lit with both colliders on.
    /// </summary>
    static string State(TrafficLihgt h) =>
        (h.RedLights!.ActiveSelf ? "R" : "-") + (h.YellowLights!.ActiveSelf ? "Y" : "-") + (h.GreenLights!.ActiveSelf ? "G" : "-")
        + (h.StopColliderOn ? " stop" : "") + (h.PedestrianColliderOn ? " walk" : "");

    [Fact]
    public void AHeadRunsItsSequenceOverAFullTurnAndPassesItOn()
    {
        Junction(2, oneAtATime: true, 1, 15, out TrafficLihgt[] heads);
        var seen = new List<(int step, string state)>();
        string last = "";
        // A turn lasts 850 steps with these times, so 900 steps leave the second head 50 steps
        // into its own.
        for (int step = 1; step <= 900; step++)
        {
            _host.Step();
            string s = State(heads[0]);
            if (s != last) seen.Add((step, s));
            last = s;
        }
        // Step numbers are the head's own: it starts counting on the first step after set-up.
        Assert.Equal(new[]
        {
            (1, "R-- stop"),
            (50, "RY- stop walk"),
            (150, "--G walk"),
            (750, "-Y- walk"),
            (850, "R-- stop"),
        }, seen);
        // The other head waited on red and took its turn at step 851.
        Assert.Equal(1, heads[0].Traficlightcontrol!.Number);
        // Its timer reads 1 at step 851 and so 50 at step 900, the step on which yellow joins red.
        Assert.Equal(50, heads[1].timer);
        Assert.Equal("RY- stop walk", State(heads[1]));
    }

    [Fact]
    public void WhenTwoTransitionsFallOnOneStepTheLaterWins()
    {
        // Yellow joins red at 50 × RedTimes and green follows 100 steps later; yellow alone comes
        // at 50 × GreenTimes and red 100 steps after that. With 2 and 4, green and yellow both
        // fall on step 200, and yellow wins, so green is never seen.
        Junction(1, oneAtATime: true, 2, 4, out TrafficLihgt[] heads);
        var seen = new List<(int, string)>();
        string last = "";
        for (int step = 1; step <= 301; step++)
        {
            _host.Step();
            string s = State(heads[0]);
            if (s != last) seen.Add((step, s));
            last = s;
        }
        Assert.Equal(new[] { (1, "R-- stop"), (100, "RY- stop walk"), (200, "-Y- walk"), (300, "R-- stop") }, seen);
    }

    [Fact]
    public void PairModeRunsTwoHeadsTogetherAndAnOddLastHeadAlone()
    {
        TraficLightControl c = Junction(3, oneAtATime: false, 1, 15, out TrafficLihgt[] heads);
        var greens = new List<string>();
        string last = "";
        // Three turns of 850 steps: the pair, the odd head, then the pair again after the wrap.
        for (int step = 0; step < 850 * 3; step++)
        {
            _host.Step();
            string g = string.Concat(heads.Select(h => h.GreenLights!.ActiveSelf ? "G" : "-"));
            // Patterns without green still update last, so the same pair can be recorded again on
            // a later turn.
            if (g != last && g.Contains('G')) greens.Add(g);
            last = g;
        }
        Assert.Equal(new[] { "GG-", "--G", "GG-" }, greens);
        Assert.InRange(c.Number, 0, 2);
    }

    [Fact]
    public void AKnockedOverHeadGoesDarkAndPassesItsTurnAtOnce()
    {
        TraficLightControl c = Junction(2, oneAtATime: true, 1, 15, out TrafficLihgt[] heads);
        _host.Step();
        heads[1].Light_onContact = true;
        _host.Step(849); // head 0's turn ends
        Assert.Equal(1, c.Number);
        _host.Step(); // head 1's turn: it goes dark and hands the turn back
        Assert.Equal("---", State(heads[1]));
        // Number stands one past the last index for two heads here, and is back at 0 a step later.
        Assert.Equal(2, c.Number);
        _host.Step(); // head 0 starts its sequence again on the following step
        Assert.Equal(0, c.Number);
        Assert.Equal(2, heads[0].timer);
    }

    [Fact]
    public void AJunctionWithoutHeadsRemovesItsController()
    {
        var o = new SceneObject("EmptyJunction");
        // Added directly instead of through SignalJunction.Build, so the controller has no heads
        // to run.
        TraficLightControl c = o.Add<TraficLightControl>();
        _host.Step(3);
        Assert.True(c.IsDestroyed);
    }

    [Fact]
    public void TheStopMarkerIsWhatTheTrafficLooksFor()
    {
        Junction(1, oneAtATime: true, 1, 15, out TrafficLihgt[] heads);
        _host.Step();
        Collider stop = heads[0].StopColider!;
        Assert.Equal(Stuntway.Game.Traffic.AITraficCarController.StopColliderTag, stop.Owner.Tag);
        Assert.Equal(Layers.STOP, stop.Owner.Layer);
        // Step 161 is past the change to green at 150. The marker opens by moving to another layer
        // while its collider stays in the world.
        _host.Step(160);
        Assert.Equal(Stuntway.Game.Traffic.AITraficCarController.StopMarkerOffLayer, stop.Owner.Layer);
        Assert.True(stop.InWorld);
    }
}
