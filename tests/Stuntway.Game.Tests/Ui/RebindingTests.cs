/*
 * Checks how a new key or pad input is captured, stored and read back. A capture starts with
 * Begin, and Poll is asked once per frame until it returns true; AssignKey and AssignButton skip
 * the capture and store directly. Changes land in Working, in the static InputSystem.Bindings and
 * in a player file that overrides the defaults. Because the input system is shared with other
 * tests, Dispose puts the default bindings and backend back.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The controls page over the game's real default bindings and a player file in a temporary folder.</summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so a player file left by one cannot
    /// be read by another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntway-rebind-" + Guid.NewGuid().ToString("N"));
    readonly string _defaults = Path.Combine(Resources.ContentRoot, InputBindings.FileName);
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Carries the same file name as the defaults, and is kept apart from them only by its folder.
    /// </summary>
    string PlayerFile => Path.Combine(_folder, InputBindings.FileName);

    public RebindingTests()
    {
        TestState.Fresh();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        InputSystem.UseBackend(null);
        // The bindings are static; a null player path loads the defaults alone.
        InputSystem.SetBindings(InputBindings.Load(_defaults, null));
        // A file still held open must not fail a test that has passed, so an IOException here is
        // ignored.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Finds an action by its label on the page; Single throws if the label is missing or used
    /// twice.
    /// </summary>
    static RebindAction Action(string label) => Rebinding.Actions.Single(a => a.Label == label);

    /// <summary>Plays the script from the next frame and steps the given frames.</summary>
    void Play(ScriptedInput script, int frames)
    {
        InputSystem.UseBackend(script);
        _host.Step(frames);
    }

    [Fact]
    public void KeyAlreadyUsedByAnotherDrivingActionIsTakenAndWarned()
    {
        var r = new Rebinding(_defaults, PlayerFile);
        // Begin comes before the key's frame. The first Poll must be false, so that the press
        // which started a capture is not taken as its answer.
        r.Begin(Action("SHIFT UP"), pad: false);
        Play(new ScriptedInput().KeyDown(2, Key.Q), 1);
        Assert.False(r.Poll(), "the frame the capture began in is not the answer");
        _host.Step();
        Assert.True(r.Poll());
        Assert.Equal([Key.Q], r.Working.FindButton("ShiftUp")!.Keys);
        // A clash does not stop the assignment: Q now belongs to both actions, and the warning
        // only names the other one.
        Assert.Equal("Q is also SHIFT DOWN", r.Warning);
        Assert.True(InputSystem.Bindings.FindButton("ShiftUp")!.Keys.SequenceEqual([Key.Q]), "applied at once");

        // A menu key may match a driving one without a warning: they work in different places.
        r.AssignKey(Action("MENU: SELECT"), Key.Space);
        Assert.Null(r.Warning);
    }

    [Fact]
    public void RestingAndJitteringPadAxesAreNotCapturedAPushedOneIs()
    {
        var r = new Rebinding(_defaults, PlayerFile);
        var script = new ScriptedInput().GamepadConnect(1).GamepadAxisSet(1, GamepadAxis.LeftTrigger, -1f).GamepadAxisSet(1, GamepadAxis.LeftX, 0.3f);
        // The stick flips between 0.35 and -0.3 on every frame, so it moves all the time and yet
        // must not count as a push.
        for (int f = 2; f < 30; f++) script.GamepadAxisSet(f, GamepadAxis.LeftX, f % 2 == 0 ? 0.35f : -0.3f);
        script.GamepadAxisSet(30, GamepadAxis.RightY, -0.9f);
        Play(script, 1);
        // Begin follows the first frame, so the axes already report their resting values when the
        // capture starts.
        r.Begin(Action("THROTTLE"), pad: true); // the trigger rests at -1, the stick a little off centre
        for (int f = 2; f < 30; f++)
        {
            _host.Step();
            Assert.False(r.Poll(), $"frame {f}: nothing was pushed");
        }
        _host.Step();
        Assert.True(r.Poll());
        AxisBinding throttle = r.Working.FindAxis("Throttle")!;
        Assert.Equal(GamepadAxis.RightY, throttle.GamepadAxis);
        // The push was to -0.9 while throttle is a positive side, so the axis is stored inverted.
        Assert.True(throttle.Invert, "pushed the negative way for a positive side");
        Assert.Equal("RS Up", r.PadText(Action("THROTTLE")));
    }

    [Fact]
    public void PlayerFileRoundTripsAndResetRemovesIt()
    {
        var r = new Rebinding(_defaults, PlayerFile);
        r.AssignKey(Action("STEER LEFT"), Key.J);
        r.AssignButton(Action("HANDBRAKE"), GamepadButton.RightStick);
        Assert.True(File.Exists(PlayerFile));

        InputBindings read = InputBindings.Load(_defaults, PlayerFile);
        Assert.Equal([Key.J], read.FindAxis("Horizontal")!.Negative);
        // Only the left side was assigned; the right side of the same axis keeps its default keys.
        Assert.Equal([Key.D, Key.Right], read.FindAxis("Horizontal")!.Positive);
        Assert.Equal([GamepadButton.RightStick], read.FindAxis("Handbrake")!.PositiveButtons);
        // Compares the whole set as JSON, which also catches a change in a binding the lines above
        // do not look at.
        Assert.Equal(InputBindingsFile.ToJson(r.Working), InputBindingsFile.ToJson(new Rebinding(_defaults, PlayerFile).Working));

        r.ResetToDefaults();
        Assert.False(File.Exists(PlayerFile));
        Assert.Equal([Key.A, Key.Left], r.Working.FindAxis("Horizontal")!.Negative);
    }

    /// <summary>
    /// The file is valid JSON with an unknown key name. It must not stop the game from loading: it
    /// is moved to an "input.damaged-" name, so the player's content is kept, and the default E
    /// applies.
    /// </summary>
    [Fact]
    public void DamagedPlayerFileIsSetAsideAndTheDefaultsUsed()
    {
        File.WriteAllText(PlayerFile, "{ \"buttons\": [ { \"name\": \"ShiftUp\", \"keys\": [\"NoSuchKey\"] } ] }");
        var r = new Rebinding(_defaults, PlayerFile);
        Assert.Equal([Key.E], r.Working.FindButton("ShiftUp")!.Keys);
        Assert.False(File.Exists(PlayerFile));
        Assert.Single(Directory.GetFiles(_folder, "input.damaged-*.json"));
    }

    [Fact]
    public void EscapeCancelsACaptureAndChangesNothing()
    {
        var r = new Rebinding(_defaults, PlayerFile);
        r.Begin(Action("BRAKE"), pad: false);
        Play(new ScriptedInput().KeyDown(2, Key.Escape), 1);
        Assert.False(r.Poll());
        _host.Step();
        // Poll also returns true for a cancelled capture, so true means finished, not assigned.
        // The unchanged keys and the missing player file show that nothing was stored.
        Assert.True(r.Poll());
        Assert.Null(r.Capturing);
        Assert.Equal([Key.S, Key.Down], r.Working.FindAxis("Brake")!.Positive);
        Assert.False(File.Exists(PlayerFile));
    }
}
