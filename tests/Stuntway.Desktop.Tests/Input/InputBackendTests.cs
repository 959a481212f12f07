/*
 * Feeds made-up key, mouse, touch and pad states through the real Raylib backend and checks what
 * the input system reports under its bound names. Each test changes the fields of one FakeDevices,
 * calls Step on the headless host so that the input is sampled, and then reads InputSystem. The
 * bindings come from the content/input.json found above the test binaries, so a changed binding
 * there can fail these tests. InputSystem and World are static, so the constructor sets them up
 * and Dispose undoes it for each test.
 */
using System.Numerics;
using Raylib_cs;
using Stuntway.Desktop.Input;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Stuntway.Desktop.Tests.Input;

/// <summary>The window's keys and pad, read through the backend, drive the named axes and buttons the car reads.</summary>
public sealed class InputBackendTests : IDisposable
{
    /// <summary>
    /// A device reader whose state is plain fields; a change stays in force until a test changes it
    /// again, and is seen at the next Step.
    /// </summary>
    sealed class FakeDevices : IDeviceReader
    {
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly HashSet<RlButton> Buttons = new();
        public readonly Dictionary<RlAxis, float> Axes = new();
        public bool Pad;
        public bool LeftMouse;
        public Vector2 Mouse;
        public List<(int id, Vector2 at)> TouchPoints = new();

        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool IsMouseButtonDown(RlMouse button) => button == RlMouse.Left && LeftMouse;
        public Vector2 MousePosition => Mouse;
        public float MouseWheel => 0;
        public bool IsGamepadAvailable => Pad;
        public bool IsGamepadButtonDown(RlButton button) => Buttons.Contains(button);
        /// <summary>
        /// An axis no test has set reads as at rest: -1 for the two triggers, whose raw range runs
        /// from -1 to 1, and 0 for the sticks. A trigger resting at 0 would look partly pressed.
        /// </summary>
        public float GetGamepadAxis(RlAxis axis) => Axes.TryGetValue(axis, out float v) ? v : axis is RlAxis.LeftTrigger or RlAxis.RightTrigger ? -1f : 0f;
        public int TouchPointCount => TouchPoints.Count;
        public int GetTouchPointId(int index) => TouchPoints[index].id;
        public Vector2 GetTouchPosition(int index) => TouchPoints[index].at;
        public int ScreenWidth => 1600;
        public int ScreenHeight => 900;
        public float DpiScale => 1.5f;
    }

    readonly FakeDevices _devices = new();
    readonly HeadlessHost _host;

    public InputBackendTests()
    {
        _host = HeadlessHost.Start();
        string content = FindContent();
        InputSystem.SetBindings(InputBindings.Load(Path.Combine(content, "input.json"), null));
        // The backend holds the same fake as the tests, so later changes to its fields reach the
        // input system without another call.
        InputSystem.UseBackend(new RaylibInputBackend(_devices));
    }

    public void Dispose()
    {
        // The backend is static state; left in place, it would go on reading this test's devices
        // in the next one.
        InputSystem.UseBackend(null);
        World.Reset();
    }

    /// <summary>
    /// Climbs from the output directory to the root and takes the first folder holding
    /// content/input.json, so the depth of the build output does not matter.
    /// </summary>
    static string FindContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "content", "input.json"))) return Path.Combine(dir, "content");
        throw new InvalidOperationException("content/input.json not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData(KeyboardKey.W, "Throttle", 1f)]
    [InlineData(KeyboardKey.Up, "Throttle", 1f)]
    [InlineData(KeyboardKey.S, "Brake", 1f)]
    [InlineData(KeyboardKey.A, "Horizontal", -1f)]
    [InlineData(KeyboardKey.Right, "Horizontal", 1f)]
    [InlineData(KeyboardKey.Space, "Handbrake", 1f)]
    [InlineData(KeyboardKey.LeftShift, "Clutch", 1f)]
    public void KeysDriveTheNamedAxes(KeyboardKey key, string axis, float expected)
    {
        // One Step must bring the axis to its full value: there is no allowance for a gradual
        // rise, as the comparison is to three decimals.
        _devices.Keys.Add(key);
        _host.Step();
        Assert.Equal(expected, InputSystem.Axis(axis), 3);
    }

    [Theory]
    [InlineData(KeyboardKey.E, "ShiftUp")]
    [InlineData(KeyboardKey.Q, "ShiftDown")]
    [InlineData(KeyboardKey.I, "StartEngine")]
    [InlineData(KeyboardKey.R, "GearR")]
    [InlineData(KeyboardKey.One, "Gear1")]
    [InlineData(KeyboardKey.Six, "Gear6")]
    public void KeysPressTheNamedButtons(KeyboardKey key, string button)
    {
        // A step with the key up comes first, so that the next one sees it go down. The third
        // step, with nothing changed, must still report it held but no longer pressed: a press
        // lasts one step.
        _host.Step();
        _devices.Keys.Add(key);
        _host.Step();
        Assert.True(InputSystem.ButtonPressed(button), button + " was not pressed");
        _host.Step();
        Assert.True(InputSystem.ButtonHeld(button) && !InputSystem.ButtonPressed(button));
    }

    [Fact]
    public void EscapeIsTheBackKey()
    {
        _host.Step();
        _devices.Keys.Add(KeyboardKey.Escape);
        _host.Step();
        Assert.True(InputSystem.BackPressed);
    }

    /// <summary>
    /// Raw trigger values are rescaled from -1..1 to 0..1, so -1 gives Throttle 0. A stick at 0.05
    /// must give exactly 0 at two decimals, which holds only if small deflections are cut off.
    /// </summary>
    [Theory]
    [InlineData(RlAxis.RightTrigger, 1f, "Throttle", 1f)]
    [InlineData(RlAxis.RightTrigger, -1f, "Throttle", 0f)]
    [InlineData(RlAxis.LeftTrigger, 1f, "Brake", 1f)]
    [InlineData(RlAxis.LeftX, -1f, "Horizontal", -1f)]
    [InlineData(RlAxis.LeftX, 0.05f, "Horizontal", 0f)]
    public void PadAxesDriveTheNamedAxes(RlAxis padAxis, float raw, string axis, float expected)
    {
        _devices.Pad = true;
        _devices.Axes[padAxis] = raw;
        _host.Step();
        Assert.Equal(expected, InputSystem.Axis(axis), 2);
    }

    [Theory]
    [InlineData(RlButton.RightTrigger1, "ShiftUp")]
    [InlineData(RlButton.LeftTrigger1, "ShiftDown")]
    [InlineData(RlButton.RightFaceUp, "StartEngine")]
    public void PadButtonsPressTheNamedButtons(RlButton padButton, string button)
    {
        _devices.Pad = true;
        _host.Step();
        _devices.Buttons.Add(padButton);
        _host.Step();
        Assert.True(InputSystem.ButtonPressed(button));
    }

    [Fact]
    public void AnUnpluggedPadReadsNothing()
    {
        _devices.Pad = true;
        _devices.Axes[RlAxis.RightTrigger] = 1f;
        _host.Step();
        // The fake trigger stays at 1, so the zero can only come from the pad being reported as
        // gone.
        _devices.Pad = false;
        _host.Step();
        Assert.Equal(0f, InputSystem.Axis("Throttle"));
    }

    [Fact]
    public void TheWindowsEchoOfTheMouseIsNotASecondTouch()
    {
        // The left button and touch point 0 are at the same place, as when a window reports one
        // press both ways; they must count as one touch.
        _devices.LeftMouse = true;
        _devices.Mouse = new Vector2(100, 200);
        _devices.TouchPoints.Add((0, new Vector2(100, 200)));
        _host.Step();
        Assert.Equal(1, InputSystem.TouchCount);
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200)), (InputSystem.TouchAt(0).Phase, InputSystem.TouchAt(0).Position));
    }

    [Fact]
    public void RealTouchPointsArePassedOn()
    {
        _devices.TouchPoints.Add((3, new Vector2(10, 20)));
        _devices.TouchPoints.Add((4, new Vector2(500, 400)));
        _host.Step();
        Assert.Equal(2, InputSystem.TouchCount);
    }

    [Fact]
    public void ScreenSizeAndDpiComeFromTheWindow()
    {
        _host.Step();
        // The DPI is the window's scale times 96: 1.5 × 96 = 144.
        Assert.Equal((1600, 900, 144f), (InputSystem.ScreenWidth, InputSystem.ScreenHeight, InputSystem.Dpi));
    }
}
