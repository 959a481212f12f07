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
}
