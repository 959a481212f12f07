/*
 * Checks what a frame of input looks like to the game: key presses, holds and releases, the mouse
 * standing in for a touch, real touch points, the screen, and a backend that is missing, swapped
 * or failing. Tests script events by frame number, step the host and read the static InputSystem
 * after a step or from a component's OnFrame. The backend only fills in raw state; InputSystem
 * turns it into presses, holds and releases.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;

namespace Stuntway.Engine.Tests.Input;

public class InputFrameTests : InputTestBase
{
    /// <summary>Writes what a component sees of one key in each frame.</summary>
    sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Reads the key from inside the frame, which proves that input is up to date before
        /// components run. Adds one entry per frame, empty when the key is idle.
        /// </summary>
        protected internal override void OnFrame() =>
            Seen.Add($"{(InputSystem.KeyPressed(Key.W) ? "down" : "")}{(InputSystem.KeyHeld(Key.W) ? "held" : "")}{(InputSystem.KeyReleased(Key.W) ? "up" : "")}");
    }

    [Fact]
    public void AKeyIsDownInOneFrameHeldWhileHeldAndUpInOneFrame()
    {
        var watcher = new SceneObject("watcher").Add<KeyWatcher>();
        Play("frame 2 key down W\nframe 5 key up W");
        Host.Step(6);
        Assert.Equal(new[] { "", "downheld", "held", "held", "up", "" }, watcher.Seen);
    }

    [Fact]
    public void APressAndReleaseInTheSameFrameIsNotSeen()
    {
        // Events of one moment apply in order: the key ends the frame released, and the game saw nothing.
        Play("frame 1 key down W\nframe 1 key up W");
        Host.Step(1);
        Assert.False(InputSystem.KeyPressed(Key.W));
        Assert.False(InputSystem.AnyKeyHeld);
    }

    [Fact]
    public void EscapeIsTheBackKey()
    {
        Play("frame 1 key down Escape\nframe 3 key up Escape");
        var pressed = new List<bool>();
        var released = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step(1);
            pressed.Add(InputSystem.BackPressed);
            released.Add(InputSystem.BackReleased);
        }
        Assert.Equal(new[] { true, false, false, false }, pressed);
        Assert.Equal(new[] { false, false, true, false }, released);
    }

    /// <summary>
    /// Q is still held in frame 3, yet the right mouse button counts as a new press there, so a
    /// held key does not mask a later one.
    /// </summary>
    [Fact]
    public void AnyKeyDownCountsKeysAndMouseButtonsInTheirFirstFrameOnly()
    {
        Play("frame 1 key down Q\nframe 3 mouse down right");
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step(1);
            seen.Add(InputSystem.AnyKeyPressed);
        }
        Assert.Equal(new[] { true, false, true, false }, seen);
        Assert.True(InputSystem.MouseHeld(MouseButton.Right));
    }

    /// <summary>
    /// Moving without a button gives no touch. The move and release of frame 5 merge into one Ended
    /// touch that still carries the last delta, 25 - 20 = 5.
    /// </summary>
    [Fact]
    public void TheMouseIsTouchZeroWhenThereAreNoTouchPoints()
    {
        Play("""
            frame 1 mouse move 10 10
            frame 2 mouse down left
            frame 4 mouse move 20 15
            frame 5 mouse move 25 15
            frame 5 mouse up left
            """);
        var frames = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Host.Step(1);
            frames.Add(InputSystem.TouchCount == 0 ? "none" : Describe(InputSystem.TouchAt(0)));
            Assert.True(InputSystem.TouchCount <= 1);
        }
        Assert.Equal(new[]
        {
            "none",
            "0 Began at 10,10 by 0,0",
            "0 Stationary at 10,10 by 0,0",
            "0 Moved at 20,15 by 10,5",
            "0 Ended at 25,15 by 5,0",
            "none",
        }, frames);
    }

    /// <summary>
    /// The mouse button held from frame 1 is passed over while real touches exist. In frame 3 the
    /// ended touch 7 comes after the live touch 3, so an index is no lasting handle; the id is.
    /// </summary>
    [Fact]
    public void RealTouchPointsReplaceTheMouseAndKeepTheirIds()
    {
        Play("""
            frame 1 mouse down left
            frame 1 touch begin 7 100 100
            frame 2 touch begin 3 50 60
            frame 2 touch move 7 110 100
            frame 3 touch end 7
            frame 4 touch end 3
            """);
        var frames = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step(1);
            frames.Add(string.Join(" | ", InputSystem.Touches.ToArray().Select(Describe)));
        }
        Assert.Equal(new[]
        {
            "7 Began at 100,100 by 0,0",
            "7 Moved at 110,100 by 10,0 | 3 Began at 50,60 by 0,0",
            "3 Stationary at 50,60 by 0,0 | 7 Ended at 110,100 by 0,0",
            "3 Ended at 50,60 by 0,0",
            // The mouse held through the touches does not turn into a touch of its own.
            "",
        }, frames);
    }

    /// <summary>
    /// The cancel ends the mouse's touch while the button stays down. Frames 3 and 4 give none
    /// because the button must first go up, in frame 5, before the press in frame 6 can begin a new
    /// touch.
    /// </summary>
    [Fact]
    public void CancelledTouchesEndAsCancelledAndAHeldMouseWaitsForARelease()
    {
        Play("""
            frame 1 mouse down left
            frame 2 touch cancel
            frame 5 mouse up left
            frame 6 mouse down left
            """);
        var phases = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Host.Step(1);
            phases.Add(InputSystem.TouchCount == 0 ? "none" : InputSystem.TouchAt(0).Phase.ToString());
        }
        Assert.Equal(new[] { "Began", "Cancelled", "none", "none", "none", "Began" }, phases);
    }

    /// <summary>
    /// Only index 0 is valid here. The other indexes tried, a negative one too, return a touch with
    /// id -1 instead of throwing.
    /// </summary>
    [Fact]
    public void ATouchOutOfRangeIsAnEndedTouchWithNoId()
    {
        Play("frame 1 touch begin 1 5 5");
        Host.Step(1);
        Assert.Equal(-1, InputSystem.TouchAt(1).Id);
        Assert.Equal(-1, InputSystem.TouchAt(-1).Id);
        Assert.Equal(TouchPhase.Ended, InputSystem.TouchAt(3).Phase);
    }

    /// <summary>
    /// Frame 1 still has 1280 by 720 at 96 dpi, since the script sets a screen only in frame 2. The
    /// delta is the change between frames: 310 - 300 and 190 - 200.
    /// </summary>
    [Fact]
    public void PointerAndScreenComeFromTheBackend()
    {
        Play("frame 1 mouse move 300 200\nframe 2 mouse move 310 190\nframe 2 screen 1920 1080 144");
        Host.Step(1);
        Assert.Equal(new Vector2(300, 200), InputSystem.PointerPosition);
        Assert.Equal((1280, 720, 96f), (InputSystem.ScreenWidth, InputSystem.ScreenHeight, InputSystem.Dpi));
        Host.Step(1);
        Assert.Equal(new Vector2(10, -10), InputSystem.PointerDelta);
        Assert.Equal((1920, 1080, 144f), (InputSystem.ScreenWidth, InputSystem.ScreenHeight, InputSystem.Dpi));
    }

    /// <summary>
    /// The sizes must stay above zero so that code dividing by them keeps working.
    /// </summary>
    [Fact]
    public void WithoutABackendNothingIsHeldAndTheScreenHasASize()
    {
        InputSystem.UseBackend(null);
        Host.Step(2);
        Assert.False(InputSystem.AnyKeyHeld);
        Assert.Equal(0, InputSystem.TouchCount);
        Assert.Equal(0f, InputSystem.Axis("Horizontal"));
        Assert.True(InputSystem.ScreenWidth > 0 && InputSystem.ScreenHeight > 0 && InputSystem.Dpi > 0);
    }

    /// <summary>
    /// The old backend's keys are dropped, not released: KeyReleased stays false, so the game does
    /// not react to a release nobody made.
    /// </summary>
    [Fact]
    public void ReplacingTheBackendReleasesWhatTheOldOneHeld()
    {
        Play("frame 1 key down W\nframe 1 gamepad down South");
        Host.Step(2);
        Assert.True(InputSystem.KeyHeld(Key.W));
        Play("");
        Host.Step(1);
        Assert.False(InputSystem.KeyHeld(Key.W));
        Assert.False(InputSystem.KeyReleased(Key.W));
        Assert.False(InputSystem.GetGamepadButton(GamepadButton.South));
    }

    /// <summary>
    /// Sets W before it throws, so the test can tell whether half-filled state leaks into the
    /// frame.
    /// </summary>
    sealed class BrokenBackend : IInputBackend
    {
        public int Polls;

        public void Poll(ref InputState state, float unscaledDelta)
        {
            Polls++;
            state.SetKey(Key.W, true);
            throw new InvalidOperationException("device lost");
        }
    }

    /// <summary>
    /// Polls stays at 1 over three steps because the backend is not asked again after it has
    /// thrown. The exception does not leave Host.Step, and FrameCount goes on to 3.
    /// </summary>
    [Fact]
    public void AFailingBackendIsLoggedOnceAndTheFramesGoOn()
    {
        var broken = new BrokenBackend();
        InputSystem.UseBackend(broken);
        Host.Step(3);
        Assert.Equal(1, broken.Polls);
        Assert.Equal(3, Time.FrameCount);
        Assert.False(InputSystem.KeyHeld(Key.W));
        Assert.Contains("device lost", Assert.Single(Log.Problems));
    }

    static string Describe(Touch t) => $"{t.Id} {t.Phase} at {t.Position.X},{t.Position.Y} by {t.Delta.X},{t.Delta.Y}";
}
