using Stuntway.Game.City;
using Stuntway.Game.Content;

namespace Stuntway.Game.Tests.Content;

/// <summary>Small courses on open test grounds cut by a channel of water, with one building beside the road.</summary>
static class LevelFixtures
{
    public const string District = "testground", Chasm = "testchasm";

    public static void Grounds()
    {
        Ground(District, 105, 115);
        Ground(Chasm, 105, 185);
    }

    static void Ground(string name, float waterFrom, float waterTo)
    {
        var file = new DistrictFile
        {
            version = 1, name = name, seed = 1, bounds = [-60, -60, 60, 420],
            blocks = [new BlockData { rect = [20, 40, 50, 80], use = "buildings", style = "office", heights = [10, 10], lot = 30 }],
            water = [[-60, waterFrom, 60, waterTo]],
        };
        DistrictBuilder.Preload(new DistrictLayout(file));
    }

    static RoutePoint R(float z, float speed = 0, float x = 0) => new() { at = [x, 0.5f, z], speed = speed };

    /// <summary>Straight on, a checkpoint, a ramp over a short gap onto a landing, then the finish.</summary>
    public static LevelFile Jump() => new()
    {
        version = LevelFile.CurrentVersion, district = District, targetTime = 20,
        start = new PoseData { at = [0, 0, 0] },
        checkpoints = [new GateData { id = "cp1", at = [0, 0, 60] }],
        finish = new GateData { id = "finish", at = [0, 0, 190] },
        route = [R(0), R(30), R(60), R(90, 65), R(104), R(150), R(190), R(200)],
        pieces =
        [
            new PieceData { kit = "ramp", id = "takeoff", at = [0, 0, 95] },
            new PieceData { kit = "landing", id = "landing", at = [0, 0, 116] },
        ],
        killVolumes = [new VolumeData { id = "gap", at = [0, -3, 110], size = [120, 4, 10] }],
    };

    /// <summary>The same course with a gap no car can clear from that small ramp.</summary>
    public static LevelFile ImpossibleGap()
    {
        LevelFile level = Jump();
        level.district = Chasm;
        level.pieces = [new PieceData { kit = "ramp_small", id = "takeoff", at = [0, 0, 95] }];
        level.killVolumes = [new VolumeData { id = "gap", at = [0, -3, 145], size = [120, 4, 80] }];
        return level;
    }
}
