/*
 * Checks how Resources.Load turns a JSON file under the content root's assets folder into a typed
 * object, and what it reports when it cannot. The constructor points the static
 * Resources.ContentRoot at a temporary folder, and Dispose puts the old root back. Good input must
 * load without a problem line; bad input must give null and a single line that tells the reader
 * where to look.
 */
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Tests.Data;

public sealed class ResourcesTests : IDisposable
{
    public sealed class CarAsset
    {
        public string Name = "";
        public int Seats;
        public float[] Gears = [];
        public Engine Motor = new();
    }

    public sealed class Engine
    {
        public float Power;
    }

    readonly TempFolder _content = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the root before the
    /// constructor replaces it.
    /// </summary>
    readonly string _previousRoot = Resources.ContentRoot;
    readonly LogCapture _log = new();

    public ResourcesTests() => Resources.ContentRoot = _content.Path;

    public void Dispose()
    {
        // The root is restored first, so it no longer points at the folder deleted below.
        Resources.ContentRoot = _previousRoot;
        _log.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void AGoodAssetLoadsTyped()
    {
        // The text starts with a byte order mark and contains a comment and a trailing comma, so
        // hand-edited files with these must still load.
        _content.Write("assets/car.json", "\uFEFF{ \"Name\": \"Pickup\", \"Seats\": 2, \"Gears\": [3.5, 2.1], // tuned\n \"Motor\": { \"Power\": 180.5 }, }");
        CarAsset? car = Resources.Load<CarAsset>("car");
        Assert.NotNull(car);
        Assert.Equal("Pickup", car!.Name);
        Assert.Equal(2, car.Seats);
        Assert.Equal(new[] { 3.5f, 2.1f }, car.Gears);
        Assert.Equal(180.5f, car.Motor.Power);
        Assert.Empty(_log.Problems);
    }

    public static TheoryData<string, string?, string[]> BadAssets => new()
    {
        // case, file content (null: no file), what the one log line must name
        { "missing", null, ["car.json", "not found"] },
        { "array where an object is expected", "[1, 2]", ["car.json", "CarAsset", "$"] },
        { "field of the wrong kind", "{ \"Name\": \"Pickup\",\n \"Seats\": \"two\" }", ["car.json", "$.Seats", "line 2"] },
        { "nested field of the wrong kind", "{ \"Motor\": { \"Power\": [1] } }", ["car.json", "$.Motor.Power"] },
        { "malformed", "{ \"Name\": \"Pickup\",\n\n  \"Seats\": 2 \"Gears\": [] }", ["car.json", "malformed", "line 3", "field $.Seats"] },
        { "truncated", "{ \"Name\": \"Pick", ["car.json", "malformed", "line 1"] },
        { "empty file", "", ["car.json", "malformed"] },
        { "malformed deep inside", "{ \"Motor\": { \"Power\": 1,\n \"x\": [1, {\"y\": 3 \"z\"}] } }", ["car.json", "line 2", "field $.Motor.x[1].y"] },
        { "null", "null", ["car.json", "empty"] },
        { "number too large", "{ \"Seats\": 99999999999 }", ["car.json", "$.Seats"] },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void ABadAssetGivesNullAndOneLogLine(string what, string? content, string[] named)
    {
        if (content != null) _content.Write("assets/car.json", content);
        CarAsset? car = Resources.Load<CarAsset>("car");
        Assert.Null(car);
        // Single fails on zero lines as well as on two, so a silent null is also caught.
        string line = Assert.Single(_log.Problems);
        foreach (string part in named) Assert.True(line.Contains(part, StringComparison.Ordinal), $"{what}: \"{line}\" should name {part}");
        // Parser messages or file content must not split the entry over several lines.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void MalformedAndMistypedFilesAreToldApart()
    {
        // The first file breaks JSON syntax because the value is missing. The second is valid JSON
        // whose true does not fit an int, so its message must not send the reader looking for a
        // syntax error.
        _content.Write("assets/a.json", "{ \"Seats\": }");
        _content.Write("assets/b.json", "{ \"Seats\": true }");
        Resources.Load<CarAsset>("a");
        Resources.Load<CarAsset>("b");
        string[] lines = _log.Problems.ToArray();
        Assert.Contains("malformed", lines[0]);
        Assert.DoesNotContain("malformed", lines[1]);
        Assert.Contains("wrong kind", lines[1]);
    }

    [Fact]
    public void AnEmptyNameIsRefusedWithALogLine()
    {
        Assert.Null(Resources.Load<CarAsset>(""));
        Assert.Single(_log.Problems);
    }
}
