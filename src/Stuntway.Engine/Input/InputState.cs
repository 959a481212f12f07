using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stuntway.Engine.Input;

/// <summary>
/// The raw device state a backend reports for one frame: keys and buttons held, pointer, touch
/// points, the pad and the screen. A value type with fixed room (no allocation per frame).
/// </summary>
public struct InputState
{
    public const int MaxTouches = 10;
    public const int MaxForcedAxes = 8;
    public const int GamepadAxisCount = 6;

    UInt128 _keys;
    byte _mouseButtons;
    uint _padButtons;
    PadAxes _padAxes;
    TouchPoints _touches;
    ForcedAxes _forced;
    int _touchCount;
    int _forcedCount;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel turn this frame (positive away from the user).</summary>
    public float MouseWheel;

    public bool GamepadConnected;

    /// <summary>Set by a backend when the platform cancelled every touch this frame (the window lost focus); touches then end as cancelled.</summary>
    public bool TouchesCancelled;

    public int ScreenWidth;
    public int ScreenHeight;
    public float Dpi;

    public readonly bool IsKeyHeld(Key key) => ((_keys >> (int)key) & UInt128.One) != UInt128.Zero && key != Key.None;

    public void SetKey(Key key, bool held)
    {
        if (key == Key.None || (int)key >= 128) return;
        UInt128 bit = UInt128.One << (int)key;
        _keys = held ? _keys | bit : _keys & ~bit;
    }

    public void ReleaseAllKeys() => _keys = UInt128.Zero;

    internal readonly UInt128 KeyBits => _keys;

    public readonly bool IsMouseButtonHeld(MouseButton button) => (_mouseButtons & (1 << (int)button)) != 0;

    public void SetMouseButton(MouseButton button, bool held)
    {
        int bit = 1 << (int)button;
        _mouseButtons = (byte)(held ? _mouseButtons | bit : _mouseButtons & ~bit);
    }

    internal readonly byte MouseButtonBits => _mouseButtons;

    public readonly bool IsGamepadButtonHeld(GamepadButton button) => (_padButtons & (1u << (int)button)) != 0;

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        uint bit = 1u << (int)button;
        _padButtons = held ? _padButtons | bit : _padButtons & ~bit;
    }

    internal readonly uint GamepadButtonBits => _padButtons;

    public readonly float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount ? _padAxes[(int)axis] : 0f;

    /// <summary>Sets an axis, clamped to its range; a non-finite value reads as 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= GamepadAxisCount) return;
        if (!float.IsFinite(value)) value = 0;
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _padAxes[(int)axis] = Math.Clamp(value, min, 1f);
    }

    /// <summary>Releases every pad button and centres every axis.</summary>
    public void ResetGamepad()
    {
        _padButtons = 0;
        for (int i = 0; i < GamepadAxisCount; i++) _padAxes[i] = 0;
    }

    public readonly int TouchCount => _touchCount;

    /// <summary>A touch point the platform reports: its id and where it is now.</summary>
    public readonly (int Id, Vector2 Position) TouchAt(int index) =>
        (uint)index < (uint)_touchCount ? (_touches[index].Id, _touches[index].Position) : (-1, default);

    /// <summary>Adds or moves the touch point with this id; false when the table is full.</summary>
    public bool SetTouch(int id, Vector2 position)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id != id) continue;
            _touches[i].Position = position;
            return true;
        }
        if (_touchCount == MaxTouches) return false;
        _touches[_touchCount++] = new TouchPoint { Id = id, Position = position };
        return true;
    }

    public void RemoveTouch(int id)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id != id) continue;
            for (int j = i + 1; j < _touchCount; j++) _touches[j - 1] = _touches[j];
            _touchCount--;
            return;
        }
    }

    public void ClearTouches() => _touchCount = 0;

    /// <summary>
    /// Pins a named axis to a value, whatever its bindings say (replays and scripted tests).
    /// False when every slot is taken.
    /// </summary>
    public bool ForceAxis(string name, float value)
    {
        if (!float.IsFinite(value)) value = 0;
        value = Math.Clamp(value, -1f, 1f);
        for (int i = 0; i < _forcedCount; i++)
        {
            if (!string.Equals(_forced[i].Name, name, StringComparison.Ordinal)) continue;
            _forced[i].Value = value;
            return true;
        }
        if (_forcedCount == MaxForcedAxes) return false;
        _forced[_forcedCount++] = new ForcedAxis { Name = name, Value = value };
        return true;
    }

    public void ReleaseAxis(string name)
    {
        for (int i = 0; i < _forcedCount; i++)
        {
            if (!string.Equals(_forced[i].Name, name, StringComparison.Ordinal)) continue;
            for (int j = i + 1; j < _forcedCount; j++) _forced[j - 1] = _forced[j];
            _forced[--_forcedCount] = default;
            return;
        }
    }

    public readonly bool TryGetForcedAxis(string name, out float value)
    {
        for (int i = 0; i < _forcedCount; i++)
        {
            if (!string.Equals(_forced[i].Name, name, StringComparison.Ordinal)) continue;
            value = _forced[i].Value;
            return true;
        }
        value = 0;
        return false;
    }

    internal readonly int ForcedAxisCount => _forcedCount;

    struct TouchPoint
    {
        public int Id;
        public Vector2 Position;
    }

    struct ForcedAxis
    {
        public string Name;
        public float Value;
    }

    [InlineArray(GamepadAxisCount)]
    struct PadAxes { float _e; }

    [InlineArray(MaxTouches)]
    struct TouchPoints { TouchPoint _e; }

    [InlineArray(MaxForcedAxes)]
    struct ForcedAxes { ForcedAxis _e; }
}
