using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Input;

/// <summary>
/// Keys, buttons, pointer, touches, the pad and named axes as of this frame. The frame loop copies
/// the backend's state in at the start of every frame, so every reader in a frame sees the same
/// values. Unknown names read as 0 / not held and are logged once.
/// </summary>
public static partial class InputSystem
{
    const int DefaultScreenWidth = 1280;
    const int DefaultScreenHeight = 720;
    const float DefaultDpi = 96f;

    static IInputBackend? s_backend;
    static bool s_backendFailed;
    static InputState s_state;
    static UInt128 s_keys, s_prevKeys;
    static byte s_mouse, s_prevMouse;
    static uint s_pad, s_prevPad;
    static Vector2 s_pointer, s_pointerDelta;
    static float s_wheel;

    /// <summary>A new game reads no device until the host gives one, and loads its bindings on first use.</summary>
    static void ResetStatics()
    {
        s_backend = null;
        s_backendFailed = false;
        ClearDeviceState();
        ForgetBindings();
        s_unknownLogged.Clear();
    }

    /// <summary>The devices the frame loop reads; null reads nothing (everything released).</summary>
    public static IInputBackend? Backend => s_backend;

    /// <summary>Reads devices from this backend from the next frame on; what was held is released.</summary>
    public static void UseBackend(IInputBackend? backend)
    {
        s_backend = backend;
        s_backendFailed = false;
        ClearDeviceState();
    }

    // ---- keys -------------------------------------------------------------------------------

    public static bool KeyHeld(Key key) => Bit(s_keys, key);
    public static bool KeyPressed(Key key) => Bit(s_keys, key) && !Bit(s_prevKeys, key);
    public static bool KeyReleased(Key key) => !Bit(s_keys, key) && Bit(s_prevKeys, key);

    /// <summary>Any key or mouse button held.</summary>
    public static bool AnyKeyHeld => s_keys != UInt128.Zero || s_mouse != 0;

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool AnyKeyPressed => (s_keys & ~s_prevKeys) != UInt128.Zero || (s_mouse & ~s_prevMouse) != 0;

    /// <summary>The device's back key (escape) went down this frame.</summary>
    public static bool BackPressed => KeyPressed(Key.Escape);

    /// <summary>The back key was released this frame.</summary>
    public static bool BackReleased => KeyReleased(Key.Escape);

    // ---- mouse and pointer ------------------------------------------------------------------

    public static bool MouseHeld(MouseButton button) => (s_mouse & (1 << (int)button)) != 0;
    public static bool MousePressed(MouseButton button) => (s_mouse & ~s_prevMouse & (1 << (int)button)) != 0;
    public static bool MouseReleased(MouseButton button) => (~s_mouse & s_prevMouse & (1 << (int)button)) != 0;

    /// <summary>The mouse pointer in screen pixels (origin top left), or the first finger when the platform reports touches.</summary>
    public static Vector2 PointerPosition => s_pointer;

    public static Vector2 PointerDelta => s_pointerDelta;

    public static float MouseWheel => s_wheel;

    // ---- pad --------------------------------------------------------------------------------

    public static bool GamepadConnected => s_state.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton button) => (s_pad & (1u << (int)button)) != 0;
    public static bool GetGamepadButtonDown(GamepadButton button) => (s_pad & ~s_prevPad & (1u << (int)button)) != 0;
    public static bool GetGamepadButtonUp(GamepadButton button) => (~s_pad & s_prevPad & (1u << (int)button)) != 0;

    /// <summary>The pad's raw axis (no dead zone); 0 without a pad.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => s_state.GamepadConnected ? s_state.GetGamepadAxis(axis) : 0f;

    // ---- screen -----------------------------------------------------------------------------

    public static int ScreenWidth => s_state.ScreenWidth > 0 ? s_state.ScreenWidth : DefaultScreenWidth;
    public static int ScreenHeight => s_state.ScreenHeight > 0 ? s_state.ScreenHeight : DefaultScreenHeight;
    public static float Dpi => s_state.Dpi > 0 && float.IsFinite(s_state.Dpi) ? s_state.Dpi : DefaultDpi;

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Step 1 of every frame: poll the backend and derive this frame's edges, touches and named values.</summary>
    internal static void Step(float unscaledDelta)
    {
        // Load the bindings before this frame's devices are read, so a button pressed in the first frame counts as pressed.
        if (s_backend != null) EnsureBindings();

        s_prevKeys = s_keys;
        s_prevMouse = s_mouse;
        s_prevPad = s_pad;

        if (s_backend != null && !s_backendFailed)
        {
            try
            {
                s_backend.Poll(ref s_state, unscaledDelta);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A broken device layer must not take the game down: log it once and read nothing from it.
                s_backendFailed = true;
                Log.Error("input backend " + s_backend.GetType().Name + " failed and is no longer read: " + e.Message);
                s_state = default;
            }
        }

        s_keys = s_state.KeyBits;
        s_mouse = s_state.MouseButtonBits;
        s_pad = s_state.GamepadConnected ? s_state.GamepadButtonBits : 0;
        s_wheel = float.IsFinite(s_state.MouseWheel) ? s_state.MouseWheel : 0f;

        StepTouches();

        Vector2 pointer = s_state.TouchCount > 0 ? s_state.TouchAt(0).Position : s_state.MousePosition;
        if (!float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y)) pointer = s_pointer;
        s_pointerDelta = pointer - s_pointer;
        s_pointer = pointer;

        // Both are reports of this frame only.
        s_state.MouseWheel = 0;
        s_state.TouchesCancelled = false;

        StepBindings();
    }

    static void ClearDeviceState()
    {
        s_state = default;
        s_keys = s_prevKeys = UInt128.Zero;
        s_mouse = s_prevMouse = 0;
        s_pad = s_prevPad = 0;
        s_pointer = s_pointerDelta = Vector2.Zero;
        s_wheel = 0;
        ClearTouches();
        ClearBindingValues();
    }

    static bool Bit(UInt128 bits, Key key) => key != Key.None && (byte)key < 128 && ((bits >> (int)key) & UInt128.One) != UInt128.Zero;
}
