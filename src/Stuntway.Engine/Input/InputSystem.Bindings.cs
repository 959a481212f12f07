using Stuntway.Engine.Core;

namespace Stuntway.Engine.Input;

public static partial class InputSystem
{
    static InputBindings? s_bindings;
    static AxisBinding[] s_axes = [];
    static float[] s_axisValues = [];
    static ButtonBinding[] s_buttons = [];
    static bool[] s_buttonHeld = [];
    static bool[] s_buttonWasHeld = [];
    static readonly Dictionary<string, int> s_axisIndex = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_buttonIndex = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_unknownLogged = new(StringComparer.Ordinal);

    /// <summary>The named axes and buttons in use; loaded from the content and data folders on first use.</summary>
    public static InputBindings Bindings
    {
        get
        {
            EnsureBindings();
            return s_bindings!;
        }
    }

    /// <summary>Uses these bindings from now on (a controls screen after editing, tests).</summary>
    public static void SetBindings(InputBindings bindings)
    {
        s_bindings = bindings;
        s_axes = bindings.Axes.ToArray();
        s_buttons = bindings.Buttons.ToArray();
        s_axisValues = new float[s_axes.Length];
        s_buttonHeld = new bool[s_buttons.Length];
        s_buttonWasHeld = new bool[s_buttons.Length];
        s_axisIndex.Clear();
        s_buttonIndex.Clear();
        for (int i = 0; i < s_axes.Length; i++) s_axisIndex.TryAdd(s_axes[i].Name, i);
        for (int i = 0; i < s_buttons.Length; i++) s_buttonIndex.TryAdd(s_buttons[i].Name, i);
        s_unknownLogged.Clear();
        // Read the devices now so a button already held does not count as pressed in the next frame.
        EvaluateBindings();
        Array.Copy(s_buttonHeld, s_buttonWasHeld, s_buttonHeld.Length);
    }

    /// <summary>Loads the bindings again from the content and data folders.</summary>
    public static void ReloadBindings() => SetBindings(InputBindings.LoadDefault());

    /// <summary>The named axis, −1..1, as of this frame (keys snap, no smoothing); an unknown name gives 0.</summary>
    public static float Axis(string name)
    {
        if (s_state.TryGetForcedAxis(name, out float forced)) return forced;
        EnsureBindings();
        if (s_axisIndex.TryGetValue(name, out int i)) return s_axisValues[i];
        Unknown("axis", name);
        return 0f;
    }

    public static bool ButtonHeld(string name) => ButtonIndex(name) is int i && s_buttonHeld[i];
    public static bool ButtonPressed(string name) => ButtonIndex(name) is int i && s_buttonHeld[i] && !s_buttonWasHeld[i];
    public static bool ButtonReleased(string name) => ButtonIndex(name) is int i && !s_buttonHeld[i] && s_buttonWasHeld[i];

    public static bool HasAxis(string name)
    {
        EnsureBindings();
        return s_axisIndex.ContainsKey(name);
    }

    public static bool HasButton(string name)
    {
        EnsureBindings();
        return s_buttonIndex.ContainsKey(name);
    }

    /// <summary>Drops the bindings in use; the next frame or query loads them again.</summary>
    internal static void ForgetBindings()
    {
        s_bindings = null;
        s_axes = [];
        s_buttons = [];
        s_axisValues = [];
        s_buttonHeld = s_buttonWasHeld = [];
        s_axisIndex.Clear();
        s_buttonIndex.Clear();
    }

    static void EnsureBindings()
    {
        if (s_bindings == null) SetBindings(InputBindings.LoadDefault());
    }

    static int? ButtonIndex(string name)
    {
        EnsureBindings();
        if (s_buttonIndex.TryGetValue(name, out int i)) return i;
        Unknown("button", name);
        return null;
    }

    static void Unknown(string kind, string name)
    {
        if (s_unknownLogged.Add(name)) Log.Warning("input " + kind + " \"" + name + "\" is not bound; it reads as " + (kind == "axis" ? "0" : "not held"));
    }

    static void StepBindings()
    {
        if (s_bindings == null) return;
        Array.Copy(s_buttonHeld, s_buttonWasHeld, s_buttonHeld.Length);
        EvaluateBindings();
    }

    static void EvaluateBindings()
    {
        for (int i = 0; i < s_axes.Length; i++) s_axisValues[i] = Evaluate(s_axes[i]);
        for (int i = 0; i < s_buttons.Length; i++) s_buttonHeld[i] = Evaluate(s_buttons[i]);
    }

    static float Evaluate(AxisBinding axis)
    {
        float keys = (AnyHeld(axis.Positive) ? 1f : 0f) - (AnyHeld(axis.Negative) ? 1f : 0f);
        float buttons = (AnyHeld(axis.PositiveButtons) ? 1f : 0f) - (AnyHeld(axis.NegativeButtons) ? 1f : 0f);
        float pad = 0f;
        if (axis.GamepadAxis is GamepadAxis padAxis && s_state.GamepadConnected)
        {
            pad = ApplyDeadZone(s_state.GetGamepadAxis(padAxis), axis.DeadZone);
            if (axis.Invert) pad = -pad;
        }
        // The source pushed furthest wins; on a tie keys come first, then pad buttons.
        float value = keys;
        if (MathF.Abs(buttons) > MathF.Abs(value)) value = buttons;
        if (MathF.Abs(pad) > MathF.Abs(value)) value = pad;
        return value;
    }

    /// <summary>Zero inside the dead zone; outside it the remaining travel is stretched back to the full range.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        deadZone = Math.Clamp(deadZone, 0f, 0.99f);
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(value) * Math.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    static bool Evaluate(ButtonBinding button) => AnyHeld(button.Keys) || AnyHeld(button.GamepadButtons);

    static bool AnyHeld(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Bit(s_keys, keys[i])) return true;
        return false;
    }

    static bool AnyHeld(GamepadButton[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if ((s_pad & (1u << (int)buttons[i])) != 0) return true;
        return false;
    }

    static void ClearBindingValues()
    {
        Array.Clear(s_axisValues);
        Array.Clear(s_buttonHeld);
        Array.Clear(s_buttonWasHeld);
    }
}
