/*
 * Copies the window's device state into the engine's InputState once per Poll. Poll asks an
 * IDeviceReader for raw values: WindowDevices, which forwards to Raylib, or whatever reader the
 * constructor was given. KeyMap.Pairs and the two PadMap tables translate between the engine's
 * enums and the library's, and PadMap.AxisValue rescales triggers on the way. CancelTouches only
 * raises a flag; the next Poll acts on it after the devices have been read, then lowers it.
 */
using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.Input;
using GamepadAxis = Stuntway.Engine.Input.GamepadAxis;
using GamepadButton = Stuntway.Engine.Input.GamepadButton;
using MouseButton = Stuntway.Engine.Input.MouseButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Stuntway.Desktop.Input;

/// <summary>What the backend reads from the window each frame; the window library in the game, a fake in tests.</summary>
internal interface IDeviceReader
{
    /// <summary>
    /// True for as long as the key is held, not just on the frame it goes down.
    /// </summary>
    bool IsKeyDown(KeyboardKey key);
    bool IsMouseButtonDown(RlMouse button);
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool IsGamepadAvailable { get; }
    /// <summary>
    /// Poll asks for buttons and axes only while IsGamepadAvailable is true.
    /// </summary>
    bool IsGamepadButtonDown(RlButton button);
    float GetGamepadAxis(RlAxis axis);
    int TouchPointCount { get; }
    /// <summary>
    /// The index runs from 0 to TouchPointCount − 1; the id returned is what the engine's touch is
    /// stored under.
    /// </summary>
    int GetTouchPointId(int index);
    Vector2 GetTouchPosition(int index);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>
    /// Poll treats zero or a negative value as a scale of 1.
    /// </summary>
    float DpiScale { get; }
}

/// <summary>
/// Keyboard, mouse, the first pad and touch points of the window, written into the engine's input
/// state each frame. The named axes and buttons come from the bindings on top of this.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    readonly IDeviceReader _reader;
    /// <summary>
    /// Set by CancelTouches and cleared by the Poll that applies it, so one focus loss cancels
    /// input once however many times it was signalled in between.
    /// </summary>
    bool _cancelTouches;

    /// <summary>
    /// With no reader given, input comes from the live Raylib window.
    /// </summary>
    public RaylibInputBackend(IDeviceReader? reader = null) => _reader = reader ?? new WindowDevices();

    /// <summary>The window lost focus: fingers and held keys are let go on the next poll.</summary>
    public void CancelTouches() => _cancelTouches = true;

    public void Poll(ref InputState state, float unscaledDelta)
    {
        // Both down and up are written on each poll, so a released key clears itself. A key absent
        // from KeyMap.Pairs is not written here.
        foreach ((Key key, KeyboardKey rl) in KeyMap.Pairs) state.SetKey(key, _reader.IsKeyDown(rl));
        state.SetMouseButton(MouseButton.Left, _reader.IsMouseButtonDown(RlMouse.Left));
        state.SetMouseButton(MouseButton.Right, _reader.IsMouseButtonDown(RlMouse.Right));
        state.SetMouseButton(MouseButton.Middle, _reader.IsMouseButtonDown(RlMouse.Middle));
        state.MousePosition = _reader.MousePosition;
        state.MouseWheel = _reader.MouseWheel;

        state.GamepadConnected = _reader.IsGamepadAvailable;
        // Without a pad the state is reset instead of skipped, so a pad unplugged with a button
        // held does not leave its last values behind.
        if (state.GamepadConnected)
        {
            foreach ((GamepadButton b, RlButton rl) in PadMap.Buttons) state.SetGamepadButton(b, _reader.IsGamepadButtonDown(rl));
            // Sticks pass through unchanged; a trigger at raw −1, 0 or 1 is stored as 0, 0.5 or 1.
            foreach ((GamepadAxis a, RlAxis rl) in PadMap.Axes) state.SetGamepadAxis(a, PadMap.AxisValue(a, _reader.GetGamepadAxis(rl)));
        }
        else state.ResetGamepad();

        ReadTouches(ref state);
        // This has to follow the key and touch reads above: done earlier, SetKey would put the
        // held keys straight back. The next poll reads the devices afresh, so a key still reported
        // as down then counts as held again.
        if (_cancelTouches)
        {
            state.TouchesCancelled = true;
            state.ReleaseAllKeys();
            _cancelTouches = false;
        }

        state.ScreenWidth = _reader.ScreenWidth;
        state.ScreenHeight = _reader.ScreenHeight;
        // A scale of 1 gives 96 and 1.5 gives 144.
        state.Dpi = 96f * (_reader.DpiScale > 0 ? _reader.DpiScale : 1f);
    }

    // The desktop window library reports the held left mouse button as one touch point; the engine
    // already makes touch 0 from the mouse, so only points that are not that echo are passed on.
    void ReadTouches(ref InputState state)
    {
        // Clearing first drops lifted fingers, and means that both early returns below leave no
        // touches from the window.
        state.ClearTouches();
        int count = _reader.TouchPointCount;
        if (count <= 0) return;
        // The distance is squared, so the limit is one pixel: a lone point half a pixel from the
        // mouse gives 0.25 and is dropped, one a full pixel away gives 1 and is kept. With two or
        // more points the test is skipped and they are passed on as they are.
        if (count == 1 && _reader.IsMouseButtonDown(RlMouse.Left) && Vector2.DistanceSquared(_reader.GetTouchPosition(0), _reader.MousePosition) < 1f) return;
        // Points past InputState.MaxTouches are ignored.
        for (int i = 0; i < count && i < InputState.MaxTouches; i++) state.SetTouch(_reader.GetTouchPointId(i), _reader.GetTouchPosition(i));
    }

    sealed class WindowDevices : IDeviceReader
    {
        public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
        public bool IsMouseButtonDown(RlMouse button) => Raylib.IsMouseButtonDown(button);
        public Vector2 MousePosition => Raylib.GetMousePosition();
        public float MouseWheel => Raylib.GetMouseWheelMove();
        /// <summary>
        /// Pad 0 is the first pad; the button and axis reads below use the same index and must stay
        /// in step with this one.
        /// </summary>
        public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);
        public bool IsGamepadButtonDown(RlButton button) => Raylib.IsGamepadButtonDown(0, button);
        public float GetGamepadAxis(RlAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
        public int TouchPointCount => Raylib.GetTouchPointCount();
        public int GetTouchPointId(int index) => Raylib.GetTouchPointId(index);
        public Vector2 GetTouchPosition(int index) => Raylib.GetTouchPosition(index);
        public int ScreenWidth => Raylib.GetScreenWidth();
        public int ScreenHeight => Raylib.GetScreenHeight();
        /// <summary>
        /// The horizontal scale stands for both directions.
        /// </summary>
        public float DpiScale => Raylib.GetWindowScaleDPI().X;
    }
}

/// <summary>Our keys to the window library's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Built once when the type is first used, then walked on each poll.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These four loops map by offset, so each range must be consecutive and in the same order
        // in both enums: Key.C is Key.A + 2 and becomes KeyboardKey.A + 2. A member inserted
        // inside one of the ranges would shift the keys after it.
        for (Key k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (Key k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (Key k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        for (Key k = Key.Keypad0; k <= Key.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        // The remaining keys are paired by hand, since no shared offset is relied on for them. A
        // new key outside the ranges above needs an entry here to be polled.
        list.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadEqual, KeyboardKey.KpEqual),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Grave, KeyboardKey.Grave), (Key.CapsLock, KeyboardKey.CapsLock),
        ]);
        return list.ToArray();
    }
}

/// <summary>Our pad buttons and axes to the window library's.</summary>
internal static class PadMap
{
    /// <summary>
    /// Face buttons are matched by position, so South is the lowest of the right-hand group
    /// whatever is printed on it. The library's Trigger1 buttons are the bumpers; the analogue
    /// triggers are read as axes below.
    /// </summary>
    public static readonly (GamepadButton button, RlButton raylib)[] Buttons =
    [
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1), (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft), (GamepadButton.Start, RlButton.MiddleRight), (GamepadButton.Guide, RlButton.Middle),
        (GamepadButton.LeftStick, RlButton.LeftThumb), (GamepadButton.RightStick, RlButton.RightThumb),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    /// <summary>
    /// Poll passes each reading through AxisValue, which tells triggers from sticks by the engine
    /// axis, so a trigger added here must be named there too.
    /// </summary>
    public static readonly (GamepadAxis axis, RlAxis raylib)[] Axes =
    [
        (GamepadAxis.LeftX, RlAxis.LeftX), (GamepadAxis.LeftY, RlAxis.LeftY),
        (GamepadAxis.RightX, RlAxis.RightX), (GamepadAxis.RightY, RlAxis.RightY),
        (GamepadAxis.LeftTrigger, RlAxis.LeftTrigger), (GamepadAxis.RightTrigger, RlAxis.RightTrigger),
    ];

    /// <summary>The window library reports triggers from −1 (released) to 1; ours run 0 to 1.</summary>
    public static float AxisValue(GamepadAxis axis, float raw) =>
        axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (raw + 1f) * 0.5f : raw;
}
