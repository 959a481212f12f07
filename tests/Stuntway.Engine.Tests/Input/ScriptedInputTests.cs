/*
 * Checks scripted input: parsing text and JSON scripts, playing their events at the right frame,
 * and reporting bad scripts with their place. Playback tests attach the script as the backend,
 * step the host and read InputSystem; parsing tests need only Parse or Load and the exception they
 * throw. A script keeps its position while it plays, so it must be rewound before it can play
 * again.
 */
using System.Numerics;
using Stuntway.Engine.Input;
using Stuntway.Engine.Tests.Data;

namespace Stuntway.Engine.Tests.Input;

public class ScriptedInputTests : InputTestBase
{
    /// <summary>
    /// Frame n starts at (n - 1) / 60 seconds, so 0 s falls in frame 1 and 1 s in frame 61. The
    /// loop runs on to 70 to catch a repeated event.
    /// </summary>
    [Fact]
    public void TimedEventsHappenInTheFirstFrameThatReachesTheirTime()
    {
        // At 60 frames a second, frame 31 starts half a second in.
        Play("at 0 key down A\nat 0.5s key down W\nat 1 key up W");
        var downAt = new List<int>();
        var upAt = new List<int>();
        for (int frame = 1; frame <= 70; frame++)
        {
            Host.Step(1);
            if (InputSystem.KeyPressed(Key.W)) downAt.Add(frame);
            if (InputSystem.KeyReleased(Key.W)) upAt.Add(frame);
            if (frame == 1) Assert.True(InputSystem.KeyPressed(Key.A));
        }
        Assert.Equal(new[] { 31 }, downAt);
        Assert.Equal(new[] { 61 }, upAt);
    }

    /// <summary>
    /// HoldKey(2, 3, Key.S) presses in frame 2 and releases in frame 3. The release of W is added
    /// first but must not play first, and IsFinished turns true only once the events of frame 3 are
    /// played.
    /// </summary>
    [Fact]
    public void EventsAddedOutOfOrderPlayInTimelineOrder()
    {
        var script = new ScriptedInput().KeyUp(3, Key.W).KeyDown(1, Key.W).HoldKey(2, 3, Key.S);
        InputSystem.UseBackend(script);
        Host.Step(1);
        Assert.True(InputSystem.KeyHeld(Key.W));
        Host.Step(1);
        Assert.True(InputSystem.KeyHeld(Key.S));
        Assert.False(script.IsFinished);
        Host.Step(1);
        Assert.False(InputSystem.KeyHeld(Key.W) || InputSystem.KeyHeld(Key.S));
        Assert.True(script.IsFinished);
    }

    /// <summary>
    /// Frame numbers count from the start of the playback, not of the host: the second run covers
    /// host frames 5 to 8. It must begin with the axis at 0, although the first run ended with the
    /// stick at 0.5, which reads 0.35 / 0.85, about 0.412.
    /// </summary>
    [Fact]
    public void ARewoundScriptPlaysTheSameFramesAgain()
    {
        var script = ScriptedInput.Parse("frame 2 mouse move 5 6\nframe 2 mouse down left\nframe 3 mouse up left\nframe 3 gamepad axis LeftX 0.5");
        string Run()
        {
            InputSystem.UseBackend(script);
            var trace = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                Host.Step(1);
                trace.Add($"{InputSystem.TouchCount}:{(InputSystem.TouchCount > 0 ? InputSystem.TouchAt(0).Phase : "-")}:{InputSystem.Axis("Horizontal"):0.###}");
            }
            return string.Join(" ", trace);
        }
        string first = Run();
        script.Rewind();
        Assert.Equal("0:-:0 1:Began:0 1:Ended:0.412 0:-:0.412", first);
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// The entries show three accepted forms: a text line, an object with "frame" and one with
    /// "at". At 60 frames a second 0.05 s is the start of frame 4, which leaves frame 3 Stationary.
    /// </summary>
    [Fact]
    public void TheJsonFormPlaysLikeTheTextForm()
    {
        ScriptedInput script = ScriptedInput.Parse("""
            { "events": [
                "frame 1 touch begin 2 10 20",
                { "frame": 2, "do": "touch move 2 15 20" },
                { "at": 0.05, "do": "touch end 2" }
            ] }
            """);
        Assert.Equal(3, script.EventCount);
        InputSystem.UseBackend(script);
        var phases = new List<TouchPhase>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step(1);
            phases.Add(InputSystem.TouchAt(0).Phase);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(new Vector2(15, 20), InputSystem.TouchAt(0).Position);
    }

    public static TheoryData<string, string, string> BadScripts => new()
    {
        // script, where, what the message says
        { "frame 1 key down W\nframe x key up W", "line 2", "frame \"x\"" },
        { "frame 0 key down W", "line 1", "from 1" },
        { "\n\n# comment\nframe 1 key down Wx", "line 4", "unknown Key \"Wx\"" },
        { "frame 1 key press W", "line 1", "down or up" },
        { "frame 1 key down None", "line 1", "unknown Key \"None\"" },
        { "frame 1 key down 23", "line 1", "unknown Key \"23\"" }, // a number is no key name, even one that is W's value
        { "key down W", "line 1", "starts with \"frame N\" or \"at SECONDS\"" },
        { "at -1 key up W", "line 1", "seconds from 0" },
        { "frame 1 touch begin 1 10", "line 1", "touch begin ID X Y" },
        { "frame 1 touch wiggle 1", "line 1", "unknown touch action" },
        { "frame 1 gamepad down Turbo", "line 1", "unknown GamepadButton" },
        { "frame 1 axis Horizontal 2", "line 1", "-1 to 1" },
        { "frame 1 jump", "line 1", "unknown action \"jump\"" },
        { "frame 3", "line 1", "expected \"frame 3 ACTION\"" },
        { "frame 1 fly high", "line 1", "unknown action \"fly\"" },
        { "frame 1 mouse move 10 ten", "line 1", "\"ten\" is not a number" },
        { "[ \"frame 1 key down W\", 5 ]", "entry 2", "line of text or an object" },
        { "[ { \"do\": \"key down W\" } ]", "entry 1", "\"frame\" or \"at\"" },
        { "{ \"events\": [ \"frame 1 key down W\", ", "line 1", "malformed" },
        { "{ \"steps\": [] }", "root", "\"events\"" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void ABadLineIsReportedWithItsPlace(string script, string place, string says)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(script, "drive.txt"));
        Assert.Equal(place, e.Place);
        Assert.StartsWith($"drive.txt {place}: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// The syntax is valid JSON but the values cannot be used: half a surrogate pair, a number too
    /// large for a frame, a list for an action and null for the list. The caller must still get one
    /// exception type with a one-line message.
    /// </summary>
    [Theory]
    [InlineData("[ \"frame 1 key down W\",\n  \"frame 2 key up \\ud800\" ]", "line 2", "invalid text")]
    [InlineData("{ \"events\": [ { \"frame\": 1e400, \"do\": \"key down W\" } ] }", "entry 1", "frame")]
    [InlineData("{ \"events\": [ { \"frame\": 1, \"do\": [\"key\"] } ] }", "entry 1", "\"do\"")]
    [InlineData("{ \"events\": null }", "root", "list")]
    public void ABadJsonScriptIsAnInputScriptErrorWithItsPlace(string script, string place, string says)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(script, "drive.json"));
        Assert.Equal(place, e.Place);
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The comment line and the trailing comment add no events, and Windows line ends are accepted,
    /// so two events remain. A missing file surfaces as InputScriptException, the same type as a
    /// parse error.
    /// </summary>
    [Fact]
    public void AScriptFileLoadsAndAMissingOneIsAClearError()
    {
        using var dir = new TempFolder();
        string path = dir.Write("drive.txt", "# warm up\r\nframe 1 key down W   # go\r\nframe 2 gamepad connect\r\n");
        Assert.Equal(2, ScriptedInput.Load(path).EventCount);

        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(dir.File("nope.txt")));
        Assert.Contains("nope.txt", e.Message);
        Assert.Contains("cannot be read", e.Message);
    }
}
