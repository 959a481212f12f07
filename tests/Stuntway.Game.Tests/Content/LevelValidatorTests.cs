/*
 * Checks level files from the JSON on disk to the scene built from it. Most tests write one file
 * into a temporary folder, call LevelLoader.RegisterAll on it, then look at the returned report
 * and at whether Scenes knows the name. The constructor preloads the two districts first, because
 * the fixture courses refer to them by name. Broken and Name turn a fault key into a damaged
 * course and its file name, and the variants test skips the files and builds a course directly.
 */
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Game.Content;

namespace Stuntway.Game.Tests.Content;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the GUID gives each its own folder and
    /// RegisterAll finds just the file that case wrote.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntway-levels-" + Guid.NewGuid().ToString("N"));

    public LevelValidatorTests()
    {
        LevelFixtures.Grounds();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Directory.Delete(_folder, true);
        World.Reset();
    }

    /// <summary>
    /// Each key selects a change in Broken and, through Name, the file name at the start of the
    /// expected message. The messages are compared whole, so a change of wording or number format
    /// in the validator has to be repeated here.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "kit", "Bad_Kit.json: piece 'takeoff' (#0): unknown kit name 'rampp'" },
        { "order", "Bad_Order.json: checkpoint 'cp2' (#2) is out of order: it lies at route waypoint 1, before checkpoint 'cp1' at 2" },
        { "building", "Bad_Building.json: route waypoint #2 at (30, 0.5, 60) is inside a building of 'testground'" },
        { "start", "Bad_Start.json: kill volume 'pit' (#1) is over the start" },
        { "finish", "Bad_Finish.json: missing finish" },
        { "version", "Bad_Version.json: format version 0 is older than 1; bring the file up to date" },
        { "field", "Bad_Field.json: piece 'takeoff' (#0): kit 'ramp' has no field 'spin'" },
        { "district", "Bad_District.json: unknown district 'atlantis'" },
    };

    /// <summary>
    /// Starts from the sound Jump course and damages one thing, so the expected fault comes from
    /// that change. A key without a case would return the course undamaged.
    /// </summary>
    static LevelFile Broken(string fault)
    {
        LevelFile level = LevelFixtures.Jump();
        switch (fault)
        {
            case "kit": level.pieces[0].kit = "rampp"; break;
            // The route has waypoint 1 at z = 30 and waypoint 2 at z = 60, so listing cp2 second
            // puts it earlier on the road than cp1.
            case "order": level.checkpoints = [new GateData { id = "cp1", at = [0, 0, 60] }, new GateData { id = "cp2", at = [0, 0, 30] }]; break;
            // The fixture's building block covers x 20 to 50 and z 40 to 80, which contains (30,
            // 60).
            case "building": level.route[2].at = [30, 0.5f, 60]; break;
            case "start": level.killVolumes.Add(new VolumeData { id = "pit", at = [0, -1, 0], size = [10, 2, 10] }); break;
            case "finish": level.finish = null; break;
            case "version": level.version = 0; break;
            case "field": level.pieces[0].overrides = new() { ["spin"] = JsonDocument.Parse("3").RootElement }; break;
            case "district": level.district = "atlantis"; break;
        }
        return level;
    }

    static string Name(string fault) => "Bad_" + char.ToUpperInvariant(fault[0]) + fault[1..];

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyLevelIsReportedWithItsFileAndPieceAndNotRegistered(string fault, string message)
    {
        string scene = Name(fault);
        File.WriteAllText(Path.Combine(_folder, scene + ".json"), JsonSerializer.Serialize(Broken(fault), Stuntway.Engine.Data.Resources.JsonOptions));
        LevelReport report = Assert.Single(LevelLoader.RegisterAll(_folder));
        // Looks for the message among the faults instead of demanding a single one, so a change
        // may cause further faults too.
        Assert.Contains(message, report.Faults);
        Assert.False(Scenes.Exists(scene), "a faulty level was registered");
    }

    [Fact]
    public void MalformedJsonIsReportedWithItsLine()
    {
        // The unquoted word sits on the third line of the text, which is the line number the
        // report must give.
        File.WriteAllText(Path.Combine(_folder, "Bad_Json.json"), "{\n  \"version\": 1,\n  \"district\": testground\n}");
        LevelReport report = Assert.Single(LevelLoader.RegisterAll(_folder));
        string fault = Assert.Single(report.Faults);
        Assert.StartsWith("Bad_Json.json: line 3:", fault);
        Assert.False(Scenes.Exists("Bad_Json"));
    }

    [Fact]
    public void ASoundLevelIsRegisteredUnderItsSceneNameAndBuildsItsCourse()
    {
        File.WriteAllText(Path.Combine(_folder, "Fixture_Jump.json"), JsonSerializer.Serialize(LevelFixtures.Jump(), Stuntway.Engine.Data.Resources.JsonOptions));
        LevelReport report = Assert.Single(LevelLoader.RegisterAll(_folder));
        Assert.Empty(report.Faults);
        Assert.True(Scenes.Exists("Fixture_Jump"));
        HeadlessHost.Start("Fixture_Jump");
        LevelCourse course = World.FindFirst<LevelCourse>()!;
        Assert.Equal(2, course.Checkpoints.Count); // the start and cp1
        Assert.Equal("FinishPoint", course.Finish!.Name);
        Assert.Equal(8, course.Route.Count);
        Assert.Equal(65f, course.RouteSpeeds[3]);
        // Assert.All also passes on an empty list. The next assertion, which needs the "gap"
        // volume, shows that there was something to check.
        Assert.All(World.FindAllByTag("Destroy"), k => Assert.True(k.Get<Stuntway.Engine.Physics.BoxCollider>()!.IsTrigger));
        Assert.Contains(World.FindAllByTag("Destroy"), k => k.Name == "gap");
        Assert.Contains(World.FindAll<KitPiece>(), p => p.Kit == "landing" && p.Id == "landing");
    }

    [Fact]
    public void CourseVariantsBuildTheirOwnPieceSets()
    {
        // Three cases in one build for "hard": the wall lists that variant and appears, the easy
        // ramp lists another and is left out, and the takeoff lists none and appears.
        LevelFile level = LevelFixtures.Jump();
        level.pieces.Add(new PieceData { kit = "container_stack", id = "wall", at = [5, 0, 40], variants = ["hard"] });
        level.pieces.Add(new PieceData { kit = "ramp_wide", id = "easy ramp", at = [0, 0, 20], variants = ["easy"] });
        HeadlessHost.Start();
        LevelLoader.Build("Variants", level, "hard");
        Assert.Contains(World.FindAll<KitPiece>(), p => p.Id == "wall");
        Assert.DoesNotContain(World.FindAll<KitPiece>(), p => p.Id == "easy ramp");
        Assert.Contains(World.FindAll<KitPiece>(), p => p.Id == "takeoff");
    }
}
