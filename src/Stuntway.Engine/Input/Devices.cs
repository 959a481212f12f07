namespace Stuntway.Engine.Input;

/// <summary>Keyboard keys by their place on a US layout. Values stay below 128 (the state keeps them as bits).</summary>
public enum Key : byte
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    CapsLock,
}

public enum MouseButton : byte { Left, Right, Middle }

/// <summary>Pad buttons by position: South is the bottom face button, whatever its label.</summary>
public enum GamepadButton : byte
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// Pad axes as the pad reports them: sticks −1..1 with +X right and +Y down (pushing a stick
/// forward gives −1); triggers 0 when released to 1 when fully pressed.
/// </summary>
public enum GamepadAxis : byte
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger on the screen this frame, in screen pixels (origin top left).</summary>
public readonly record struct Touch(int Id, System.Numerics.Vector2 Position, System.Numerics.Vector2 Delta, TouchPhase Phase);
