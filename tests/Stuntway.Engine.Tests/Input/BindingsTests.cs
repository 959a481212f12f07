/*
 * Checks how keys and gamepad controls become named axis and button values, and how a player's
 * override file merges with the default bindings. The base constructor starts a headless host,
 * captures the log and sets the defaults; a test attaches a script with Play, advances with
 * Host.Step and reads the static InputSystem. Input is polled inside a step, so a script shows its
 * effect only after Host.Step. Tests that step with other bindings replace the constructor's set
 * through SetBindings or ForgetBindings.
 */
using Stuntway.Engine.Input;
using Stuntway.Engine.Tests.Data;

namespace Stuntway.Engine.Tests.Input;

public class BindingsTests : InputTestBase
{
    /// <summary>
    /// Lets the value grow from 0 at the dead zone's edge instead of jumping: 0.6 with 0.15 gives
    /// 0.45 / 0.85, about 0.529. It fits positive input only, so the negative stick row negates the
    /// result.
    /// </summary>
    static float Stretched(float v, float deadZone) => (v - deadZone) / (1 - deadZone);

    /// <summary>
    /// Opposite keys cancel to 0, which leaves a stick at -0.5 to decide with about -0.412; against
    /// D alone the larger magnitude wins and the same stick loses. Stick Y is inverted, so -1 reads
    /// as Vertical 1.
    /// </summary>
    public static TheoryData<string, string, string, float> AxisCases => new()
    {
        // case, axis, script for frame 1, expected value
        { "no input", "Horizontal", "", 0f },
        { "right key", "Horizontal", "key down D", 1f },
        { "left arrow", "Horizontal", "key down Left", -1f },
        { "both directions cancel", "Horizontal", "key down A; key down Right", 0f },
        { "stick inside the dead zone", "Horizontal", "gamepad axis LeftX 0.1", 0f },
        { "stick past the dead zone", "Horizontal", "gamepad axis LeftX 0.6", Stretched(0.6f, 0.15f) },
        { "stick fully left", "Horizontal", "gamepad axis LeftX -1", -1f },
        { "key beats a smaller stick", "Horizontal", "key down D; gamepad axis LeftX -0.5", 1f },
        { "bigger stick beats nothing on keys", "Horizontal", "key down D; key down A; gamepad axis LeftX -0.5", -Stretched(0.5f, 0.15f) },
        { "pad d-pad", "Horizontal", "gamepad down DpadLeft", -1f },
        { "stick forward is vertical up", "Vertical", "gamepad axis LeftY -1", 1f },
        { "throttle key", "Throttle", "key down W", 1f },
        { "throttle arrow", "Throttle", "key down Up", 1f },
        { "half trigger", "Throttle", "gamepad axis RightTrigger 0.5", Stretched(0.5f, 0.05f) },
        { "trigger and key", "Throttle", "key down W; gamepad axis RightTrigger 0.3", 1f },
        { "brake trigger", "Brake", "gamepad axis LeftTrigger 1", 1f },
        { "brake key", "Brake", "key down S", 1f },
        { "handbrake key", "Handbrake", "key down Space", 1f },
        { "handbrake pad", "Handbrake", "gamepad down South", 1f },
        { "clutch", "Clutch", "key down LeftShift", 1f },
        { "stick ignored when the pad is gone", "Horizontal", "gamepad axis LeftX 1; gamepad disconnect", 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void KeysAndPadMapToTheNamedAxes(string what, string axis, string frame1, float expected)
    {
        Play(string.Join('\n', frame1.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(a => "frame 1 " + a.Trim())));
        Host.Step(1);
        Assert.True(Math.Abs(expected - InputSystem.Axis(axis)) < 1e-6f, $"{what}: {axis} = {InputSystem.Axis(axis)}, expected {expected}");
        Assert.Empty(Log.Problems);
    }

    /// <summary>
    /// Pressing in frame 2 and releasing in frame 4 leaves an idle frame on both sides, so the
    /// press and the release are each shown to last one frame. Held is already true with the press
    /// and already false with the release.
    /// </summary>
    [Theory]
    [InlineData("ShiftUp", "key down E")]
    [InlineData("ShiftUp", "gamepad down RightBumper")]
    [InlineData("ShiftDown", "key down Q")]
    [InlineData("ShiftDown", "gamepad down LeftBumper")]
    [InlineData("StartEngine", "key down I")]
    [InlineData("Submit", "key down Enter")]
    [InlineData("Cancel", "key down Escape")]
    [InlineData("reverse", "key down R")]
    [InlineData("third", "key down D3")]
    [InlineData("Gear3", "key down D3")]
    public void AButtonIsDownInItsFirstFrameAndUpWhenReleased(string button, string action)
    {
        string release = action.Replace(" down ", " up ");
        Play($"frame 2 {action}\nframe 4 {release}");
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step(1);
            seen.Add($"{(InputSystem.ButtonPressed(button) ? "down" : "")}{(InputSystem.ButtonHeld(button) ? "held" : "")}{(InputSystem.ButtonReleased(button) ? "up" : "")}");
        }
        Assert.Equal(new[] { "", "downheld", "held", "up", "" }, seen);
    }

    /// <summary>
    /// The null override path keeps a player's file out, so it cannot hide a name missing from the
    /// shipped content.
    /// </summary>
    [Fact]
    public void TheGameContentBindsEveryNameTheCarAndMenusRead()
    {
        using var log = new LogCapture();
        InputBindings bindings = InputBindings.Load(ContentBindingsPath, null);
        Assert.Empty(log.Problems);
        foreach (string axis in new[] { "Throttle", "Brake", "Horizontal", "Vertical", "Handbrake", "Clutch" })
            Assert.True(bindings.FindAxis(axis) != null, "axis " + axis);
        foreach (string button in new[] { "ShiftUp", "ShiftDown", "StartEngine", "Submit", "Cancel",
                     "reverse", "neutral", "first", "second", "third", "fourth", "fifth", "sixth",
                     "GearR", "Gear1", "Gear2", "Gear3", "Gear4", "Gear5", "Gear6" })
            Assert.True(bindings.FindButton(button) != null, "button " + button);
    }

    /// <summary>
    /// Four reads of two unknown names log two problems: the warning is given per name, and
    /// ButtonHeld and ButtonPressed share it.
    /// </summary>
    [Fact]
    public void AnUnknownNameReadsAsNothingAndIsLoggedOnce()
    {
        Play("frame 1 key down W");
        Host.Step(1);
        Assert.Equal(0f, InputSystem.Axis("Nitro"));
        Assert.Equal(0f, InputSystem.Axis("Nitro"));
        Assert.False(InputSystem.ButtonHeld("Horn"));
        Assert.False(InputSystem.ButtonPressed("Horn"));
        Assert.Equal(2, Log.Problems.Count());
        Assert.Contains("Nitro", Log.Problems.First());
    }

    /// <summary>
    /// The pinned -0.25 wins although the held D key would give 1. Once released in frame 2, the
    /// axis reads the still held key again.
    /// </summary>
    [Fact]
    public void AScriptCanPinANamedAxisAndLetItGo()
    {
        Play("frame 1 axis Horizontal -0.25\nframe 1 key down D\nframe 2 axis Horizontal release");
        Host.Step(1);
        Assert.Equal(-0.25f, InputSystem.Axis("Horizontal"));
        Host.Step(1);
        Assert.Equal(1f, InputSystem.Axis("Horizontal"));
    }

    /// <summary>
    /// The listed keys replace Throttle's positive keys instead of adding to them: W is held but
    /// gives 0 until T goes down. Brake, absent from the file, keeps S, and the new name "Horn" is
    /// added.
    /// </summary>
    [Fact]
    public void APlayerOverrideReplacesOneBindingAndKeepsTheRest()
    {
        using var data = new TempFolder();
        string overrides = data.Write("input.json", """
            { "axes": [ { "name": "Throttle", "positive": ["T"] } ],
              "buttons": [ { "name": "Horn", "keys": ["H"] } ] }
            """);
        InputSystem.SetBindings(InputBindings.Load(ContentBindingsPath, overrides));
        Play("frame 1 key down W\nframe 1 key down S\nframe 2 key down T\nframe 2 key down H");
        Host.Step(1);
        Assert.Equal(0f, InputSystem.Axis("Throttle"));
        Assert.Equal(1f, InputSystem.Axis("Brake"));
        Host.Step(1);
        Assert.Equal(1f, InputSystem.Axis("Throttle"));
        Assert.True(InputSystem.ButtonPressed("Horn"));
        Assert.Empty(Log.Problems);
    }

    /// <summary>
    /// The last column is text the log line must contain, so that the message points at the faulty
    /// spot.
    /// </summary>
    public static TheoryData<string, string, string> BadOverrides => new()
    {
        { "malformed", "{ \"axes\": [ { \"name\": \"Throttle\", ", "line" },
        { "not an object", "[1, 2]", "object" },
        { "unknown key", "{ \"axes\": [ { \"name\": \"Throttle\", \"positive\": [\"Turbo\"] } ] }", "\"Throttle\"" },
        { "number for a key", "{ \"axes\": [ { \"name\": \"Throttle\", \"positive\": [\"23\"] } ] }", "\"positive\"" },
        { "dead zone out of range", "{ \"axes\": [ { \"name\": \"Horizontal\", \"deadZone\": 1.5 } ] }", "deadZone" },
        { "entry without a name", "{ \"buttons\": [ { \"keys\": [\"E\"] } ] }", "name" },
        { "misspelt field", "{ \"buttons\": [ { \"name\": \"ShiftUp\", \"key\": [\"P\"] } ] }", "\"key\"" },
    };

    /// <summary>
    /// W and E must still work as in the defaults, and one bad file may log exactly one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void ABadOverrideFileIsLoggedAndIgnored(string what, string content, string named)
    {
        using var data = new TempFolder();
        string overrides = data.Write("input.json", content);
        InputSystem.SetBindings(InputBindings.Load(ContentBindingsPath, overrides));
        Play("frame 1 key down W\nframe 1 key down E");
        Host.Step(1);
        Assert.Equal(1f, InputSystem.Axis("Throttle"));
        Assert.True(InputSystem.ButtonHeld("ShiftUp"));
        string line = Assert.Single(Log.Problems);
        Assert.True(line.Contains(overrides) && line.Contains(named), $"{what}: {line}");
    }

    [Fact]
    public void ABadOverrideFileIsSetAsideSoTheNextStartIsQuiet()
    {
        using var data = new TempFolder();
        string overrides = data.Write("input.json", "{ \"buttons\": [ { \"name\": \"\\ud800\", \"keys\": [\"P\"] } ] }");
        InputBindings bindings = InputBindings.Load(ContentBindingsPath, overrides);
        Assert.NotNull(bindings.FindButton("ShiftUp"));
        string aside = Assert.Single(data.Names());
        Assert.Matches(@"^input\.damaged-\d{8}-\d{6}\.json$", aside);
        string line = Assert.Single(Log.Problems);
        Assert.Contains(overrides, line);
        Assert.Contains(aside, line);
    }

    /// <summary>
    /// A null costs only its own entry: "Horn" after it loads, the file is not set aside, and each
    /// null logs one warning. Entries count from 0 here.
    /// </summary>
    [Fact]
    public void NullEntriesInTheListsAreSkippedWithAWarning()
    {
        using var data = new TempFolder();
        string overrides = data.Write("input.json", "{ \"axes\": [ null ], \"buttons\": [ null, { \"name\": \"Horn\", \"keys\": [\"H\"] } ] }");
        InputBindings bindings = InputBindings.Load(ContentBindingsPath, overrides);
        Assert.NotNull(bindings.FindButton("Horn"));
        Assert.True(File.Exists(overrides));
        Assert.Equal(2, Log.Problems.Count());
        Assert.All(Log.Problems, l => Assert.Contains(overrides, l));
        Assert.Contains(Log.Problems, l => l.Contains("entry 0 of \"buttons\""));
    }

    /// <summary>
    /// ForgetBindings drops the constructor's set, so the first step must load again, before it
    /// works out presses, or P would be missed in frame 1. S still brakes because the content
    /// defaults lie under the player's file.
    /// </summary>
    [Fact]
    public void TheFirstFrameLoadsTheContentBindingsWithThePlayersFileAndSeesItsPresses()
    {
        using var data = new TempFolder();
        data.Write("input.json", "{ \"buttons\": [ { \"name\": \"ShiftUp\", \"keys\": [\"P\"] } ] }");
        string previous = Stuntway.Engine.Core.Application.DataFolder;
        // The data folder is static, so it is put back even when an assertion fails, and before
        // the temporary folder is disposed.
        try
        {
            Stuntway.Engine.Core.Application.SetDataFolder(data.Path);
            InputSystem.ForgetBindings();
            Play("frame 1 key down P\nframe 1 key down S");
            Host.Step(1);
            Assert.True(InputSystem.ButtonPressed("ShiftUp"));
            Assert.Equal(1f, InputSystem.Axis("Brake"));
        }
        finally
        {
            Stuntway.Engine.Core.Application.SetDataFolder(previous);
        }
    }

    /// <summary>
    /// Load gets a path in an empty folder and still returns a set InputSystem can use, in which W
    /// is bound to nothing.
    /// </summary>
    [Fact]
    public void MissingDefaultsAreLoggedAndEveryAxisReadsZero()
    {
        using var content = new TempFolder();
        InputSystem.SetBindings(InputBindings.Load(content.File("input.json"), null));
        Play("frame 1 key down W");
        Host.Step(1);
        Assert.Equal(0f, InputSystem.Axis("Throttle"));
        Assert.Contains("input.json", Log.Problems.First());
    }

    /// <summary>
    /// After two steps E is held but no longer new. That memory must outlive the change of
    /// bindings, or a swap would shift up a second time.
    /// </summary>
    [Fact]
    public void AButtonHeldWhenTheBindingsChangeIsNotPressedAgain()
    {
        Play("frame 1 key down E");
        Host.Step(2);
        InputSystem.SetBindings(InputBindings.Load(ContentBindingsPath, null));
        Host.Step(1);
        Assert.True(InputSystem.ButtonHeld("ShiftUp"));
        Assert.False(InputSystem.ButtonPressed("ShiftUp"));
    }

    /// <summary>
    /// The edge counts as inside, so -0.15 gives 0. 0.575 gives 0.425 / 0.85 = 0.5, the sign is
    /// kept, and NaN becomes 0 so that it cannot spread into game values.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0f)]
    [InlineData(-0.15f, 0.15f, 0f)]
    [InlineData(0.575f, 0.15f, 0.5f)]
    [InlineData(-1f, 0.15f, -1f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(float.NaN, 0.1f, 0f)]
    public void TheDeadZoneCutsAndStretches(float raw, float deadZone, float expected) =>
        Assert.Equal(expected, InputSystem.ApplyDeadZone(raw, deadZone), 5);
}
