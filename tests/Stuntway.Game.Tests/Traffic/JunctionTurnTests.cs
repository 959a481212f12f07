using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>The district's signalled junctions give traffic right of way: crossing approaches never have green together.</summary>
public sealed class JunctionTurnTests : IDisposable
{
    public void Dispose() => World.Reset();

    public static TheoryData<string> Districts() => new(DistrictBuilder.DistrictNames());

    [Theory]
    [MemberData(nameof(Districts))]
    public void HeadsThatRunTogetherFaceAlongOneStreet(string district)
    {
        HeadlessHost.Start();
        BuiltDistrict built = DistrictBuilder.Build(DistrictBuilder.Layout(district)!);
        CityLifePlacement.Populate(built.Root.Transform, built.Network, new CityLifeOptions(false, 0, false, 0, false));
        List<TraficLightControl> junctions = World.FindAll<TraficLightControl>();
        Assert.NotEmpty(junctions);
        Assert.Contains(junctions, c => !c.RegimeWork && c.Traficlight.Length > 2);
        var firstTurns = new HashSet<int>();
        foreach (TraficLightControl c in junctions)
        {
            // Heads that cannot be paired along a street run one at a time.
            for (int i = 0; !c.RegimeWork && i + 1 < c.Traficlight.Length; i += 2)
            {
                Vector3 a = c.Traficlight[i].StopColider!.Transform.Forward, b = c.Traficlight[i + 1].StopColider!.Transform.Forward;
                Assert.True(MathF.Abs(Vector3.Dot(a, b)) > 0.9f, $"{c.Owner.Name}: heads {i} and {i + 1} face {a} and {b}");
            }
            if (c.Traficlight.Length > 2) firstTurns.Add(c.Number);
        }
        // Neighbouring junctions do not all start on the same turn.
        if (junctions.Count(c => c.Traficlight.Length > 2) > 1) Assert.Equal([0, 2], firstTurns.Order());
    }

    /// <summary>A car joins a roundabout at the first ring point past its street and leaves it from the last one before
    /// the street it takes: a way that points back against the ring is a turn no car makes on the road.</summary>
    [Theory]
    [MemberData(nameof(Districts))]
    public void RoundaboutEntriesAndExitsLieAheadAlongTheRing(string district)
    {
        DistrictLayout d = DistrictBuilder.Layout(district)!;
        List<LanePoint> p = d.Lanes.Points;
        static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
        foreach (List<int> ring in d.Lanes.Loops)
        {
            var on = ring.ToHashSet();
            for (int i = 0; i < p.Count; i++)
                foreach (int n in p[i].Next)
                {
                    if (on.Contains(i) && !on.Contains(n))
                        Assert.True(Vector3.Dot(p[i].Heading, Flat(p[n].Position - p[i].Position)) > 0, $"{district}: exit {i} {p[i].Position} to {n} {p[n].Position} points back");
                    if (!on.Contains(i) && on.Contains(n))
                        Assert.True(Vector3.Dot(p[n].Heading, Flat(p[n].Position - p[i].Position)) > 0, $"{district}: entry {i} {p[i].Position} to {n} {p[n].Position} points back");
                }
        }
    }
}
