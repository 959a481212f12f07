using Stuntway.Game.City;

namespace Stuntway.Game.Tests.City;

/// <summary>
/// A small district with one of each thing the builder derives from: an X and a T junction, a
/// one-way street, a roundabout, a dead end, edges, a parking lot, a park, water with a bridge and
/// a railway with a level crossing.
/// </summary>
static class DistrictFixture
{
    public static DistrictFile Make()
    {
        NodeData N(string id, float x, float z, bool edge = false, float ring = 0) => new() { id = id, at = [x, z], edge = edge, roundabout = ring };
        StreetData S(string a, string b, string kind = "street", bool oneWay = false) => new() { from = a, to = b, kind = kind, oneWay = oneWay };
        BlockData B(float x0, float z0, float x1, float z1, string use = "buildings") => new() { rect = [x0, z0, x1, z1], use = use, style = "office", heights = [8, 12] };
        return new DistrictFile
        {
            version = 1, name = "fixture", seed = 5, bounds = [-140, -140, 140, 140],
            nodes =
            [
                N("x", 0, 0), N("t", 60, 0), N("w", -120, 0, edge: true), N("e", 120, 0, edge: true),
                N("n", 0, 120, edge: true), N("s", 0, -60, ring: 8), N("sw", -120, -60, edge: true),
                N("tn", 60, 60), N("dead", 100, 60), N("tn2", 60, 120, edge: true), N("se", 120, -60, edge: true),
            ],
            streets =
            [
                S("w", "x", "avenue"), S("x", "t", "avenue"), S("t", "e"), S("x", "n"), S("x", "s"),
                S("sw", "s"), S("t", "tn", oneWay: true), S("tn", "dead"), S("tn", "tn2"), S("s", "se"),
            ],
            blocks =
            [
                B(-115, 8, -5, 115), B(5, 8, 55, 55), B(5, 58, 55, 95, "park"), B(65, 5, 115, 55, "parking"),
                B(-115, -23, -5, -8), B(5, -23, 115, -8), B(-115, -55, -20, -31),
            ],
            water = [[30, -140, 50, -40]],
            railway = new RailwayData { points = [[-140, -27], [140, -27]] },
        };
    }
}
