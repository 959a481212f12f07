using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>Which part of a binding an action is: a button, or one side of an axis.</summary>
public enum BindSide { Button, Positive, Negative }

/// <summary>One rebindable action: its caption, the binding it lives in, and whether it is a menu action.</summary>
public sealed record RebindAction(string Label, string Binding, BindSide Side, bool Menu = false)
{
    /// <summary>The translation row of the label: "BIND_" and the label with its spaces as underscores.</summary>
    public string TextKey => "BIND_" + Label.Replace(":", "").Replace(' ', '_');

    public string ShownLabel => TextLocalizerFunctions.GetText(TextKey);
}

/// <summary>
/// The controls page: every driving and menu action rebound for keyboard or pad. A capture takes
/// the next key or pad button pressed, or a pad axis pushed well away from where it rested when
/// the capture began, so a resting or jittery stick is never taken. A key already used by another
/// action of the same kind (driving or menu) is kept for both and warned about. Each change is
/// applied at once and written to the player's binding file.
/// </summary>
public sealed class Rebinding
{
    /// <summary>How far from its resting value, and how far out, a pad axis must move to be taken.</summary>
    public const float AxisThreshold = 0.6f;

    [ProcessWide("the fixed list of actions the page offers")]
    public static readonly RebindAction[] Actions =
    [
        new("THROTTLE", "Throttle", BindSide.Positive),
        new("BRAKE", "Brake", BindSide.Positive),
        new("STEER LEFT", "Horizontal", BindSide.Negative),
        new("STEER RIGHT", "Horizontal", BindSide.Positive),
        new("HANDBRAKE", "Handbrake", BindSide.Positive),
        new("CLUTCH", "Clutch", BindSide.Positive),
        new("SHIFT UP", "ShiftUp", BindSide.Button),
        new("SHIFT DOWN", "ShiftDown", BindSide.Button),
        new("START ENGINE", "StartEngine", BindSide.Button),
        new("MENU: SELECT", "Submit", BindSide.Button, Menu: true),
        new("MENU: BACK", "Cancel", BindSide.Button, Menu: true),
    ];

    [ProcessWide("every key, listed once")]
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    [ProcessWide("every pad button, listed once")]
    static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();
    [ProcessWide("every pad axis, listed once")]
    static readonly GamepadAxis[] s_axes = Enum.GetValues<GamepadAxis>();

    readonly string _defaultsPath, _playerPath;
    readonly float[] _rest = new float[s_axes.Length];
    bool _firstFrame;

    public Rebinding(string? defaultsPath = null, string? playerPath = null)
    {
        _defaultsPath = defaultsPath ?? Path.Combine(Engine.Data.Resources.ContentRoot, InputBindings.FileName);
        _playerPath = playerPath ?? InputBindingsFile.PlayerPath;
        Working = InputBindingsFile.Copy(InputBindings.Load(_defaultsPath, _playerPath));
    }

    /// <summary>The bindings as the page shows them (and as applied).</summary>
    public InputBindings Working { get; private set; }

    /// <summary>The action being captured, and whether for the pad; null while not capturing.</summary>
    public RebindAction? Capturing { get; private set; }
    public bool CapturingPad { get; private set; }

    /// <summary>The last conflict found, or null.</summary>
    public string? Warning { get; private set; }

    public void Begin(RebindAction action, bool pad)
    {
        Capturing = action;
        CapturingPad = pad;
        Warning = null;
        _firstFrame = true;
        for (int i = 0; i < s_axes.Length; i++) _rest[i] = InputSystem.GetGamepadAxis(s_axes[i]);
    }

    public void Cancel() => Capturing = null;

    /// <summary>Looks at this frame's input; true when something was taken (or the capture was cancelled).</summary>
    public bool Poll()
    {
        if (Capturing is not { } action) return false;
        // The press that started the capture is not the answer.
        if (_firstFrame)
        {
            _firstFrame = false;
            return false;
        }
        if (!CapturingPad)
        {
            if (InputSystem.KeyPressed(Key.Escape))
            {
                Cancel();
                return true;
            }
            foreach (Key k in s_keys)
                if (InputSystem.KeyPressed(k))
                {
                    AssignKey(action, k);
                    return true;
                }
            return false;
        }
        if (InputSystem.KeyPressed(Key.Escape))
        {
            Cancel();
            return true;
        }
        foreach (GamepadButton b in s_buttons)
            if (InputSystem.GetGamepadButtonDown(b))
            {
                AssignButton(action, b);
                return true;
            }
        if (action.Side == BindSide.Button) return false;
        for (int i = 0; i < s_axes.Length; i++)
        {
            float v = InputSystem.GetGamepadAxis(s_axes[i]);
            if (MathF.Abs(v - _rest[i]) > AxisThreshold && MathF.Abs(v) > AxisThreshold)
            {
                AssignAxis(action, s_axes[i], v);
                return true;
            }
        }
        return false;
    }

    public void AssignKey(RebindAction action, Key key)
    {
        switch (Find(action))
        {
            case AxisBinding a when action.Side == BindSide.Negative: a.Negative = [key]; break;
            case AxisBinding a: a.Positive = [key]; break;
            case ButtonBinding b: b.Keys = [key]; break;
        }
        Warning = ConflictOf(action, key, null);
        Done();
    }

    public void AssignButton(RebindAction action, GamepadButton button)
    {
        switch (Find(action))
        {
            case AxisBinding a when action.Side == BindSide.Negative: a.NegativeButtons = [button]; break;
            case AxisBinding a: a.PositiveButtons = [button]; break;
            case ButtonBinding b: b.GamepadButtons = [button]; break;
        }
        Warning = ConflictOf(action, null, button);
        Done();
    }

    void AssignAxis(RebindAction action, GamepadAxis axis, float moved)
    {
        if (Find(action) is not AxisBinding a) return;
        a.GamepadAxis = axis;
        // Pushing the way that side means keeps the axis as it is; the other way turns it round.
        bool positive = moved > 0;
        a.Invert = action.Side == BindSide.Negative ? positive : !positive;
        Warning = null;
        Done();
    }

    void Done()
    {
        Capturing = null;
        Apply();
    }

    object? Find(RebindAction action)
    {
        AxisBinding? axis = Working.FindAxis(action.Binding);
        if (axis != null) return axis;
        ButtonBinding? button = Working.FindButton(action.Binding);
        if (button != null) return button;
        // A binding the defaults lack: made for it.
        if (action.Side == BindSide.Button)
        {
            var b = new ButtonBinding { Name = action.Binding };
            Working.Buttons.Add(b);
            return b;
        }
        var made = new AxisBinding { Name = action.Binding };
        Working.Axes.Add(made);
        return made;
    }

    public Key[] KeysOf(RebindAction action) => Find(action) switch
    {
        AxisBinding a => action.Side == BindSide.Negative ? a.Negative : a.Positive,
        ButtonBinding b => b.Keys,
        _ => [],
    };

    public GamepadButton[] ButtonsOf(RebindAction action) => Find(action) switch
    {
        AxisBinding a => action.Side == BindSide.Negative ? a.NegativeButtons : a.PositiveButtons,
        ButtonBinding b => b.GamepadButtons,
        _ => [],
    };

    /// <summary>What the pad column shows: the buttons and the stick or trigger, if any.</summary>
    public string PadText(RebindAction action)
    {
        var parts = ButtonsOf(action).Select(ButtonName).ToList();
        if (action.Side != BindSide.Button && Find(action) is AxisBinding { GamepadAxis: { } axis } a)
            parts.Add(AxisName(axis, action.Side == BindSide.Positive != a.Invert));
        return parts.Count > 0 ? string.Join(", ", parts) : "-";
    }

    public string KeyText(RebindAction action)
    {
        Key[] keys = KeysOf(action);
        return keys.Length > 0 ? string.Join(", ", keys.Select(KeyName)) : "-";
    }

    /// <summary>
    /// A key as the player finds it on the keyboard: the keycap legend, short; the arrow keys and the
    /// space bar, whose caps carry no word, in the interface language.
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => TextLocalizerFunctions.GetText("KEY_UP"),
        Key.Down => TextLocalizerFunctions.GetText("KEY_DOWN"),
        Key.Left => TextLocalizerFunctions.GetText("KEY_LEFT"),
        Key.Right => TextLocalizerFunctions.GetText("KEY_RIGHT"),
        Key.Space => TextLocalizerFunctions.GetText("KEY_SPACE"),
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.CapsLock => "Caps Lock",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadEqual => "Num =",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>A pad button by the legend most pads print on it: the face buttons A, B, X, Y from the bottom round.</summary>
    public static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DpadUp => "D-pad " + TextLocalizerFunctions.GetText("KEY_UP"),
        GamepadButton.DpadDown => "D-pad " + TextLocalizerFunctions.GetText("KEY_DOWN"),
        GamepadButton.DpadLeft => "D-pad " + TextLocalizerFunctions.GetText("KEY_LEFT"),
        GamepadButton.DpadRight => "D-pad " + TextLocalizerFunctions.GetText("KEY_RIGHT"),
        _ => button.ToString(),
    };

    static string StickWay(GamepadAxis axis, bool positive) => TextLocalizerFunctions.GetText(
        axis is GamepadAxis.LeftX or GamepadAxis.RightX ? positive ? "KEY_RIGHT" : "KEY_LEFT" : positive ? "KEY_DOWN" : "KEY_UP");

    /// <summary>A trigger, or one way of a stick (right or down is positive).</summary>
    public static string AxisName(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftX or GamepadAxis.LeftY => "LS " + StickWay(axis, positive),
        _ => "RS " + StickWay(axis, positive),
    };

    /// <summary>The other action of the same kind that uses the key or button too, as a warning; null when none.</summary>
    public string? ConflictOf(RebindAction action, Key? key, GamepadButton? button)
    {
        foreach (RebindAction other in Actions)
        {
            if (other == action || other.Menu != action.Menu) continue;
            if (other.Binding == action.Binding && other.Side == action.Side) continue;
            if (key is { } k && KeysOf(other).Contains(k)) return TextLocalizerFunctions.GetTextWith("BIND_ALSO", KeyName(k), other.ShownLabel);
            if (button is { } b && ButtonsOf(other).Contains(b)) return TextLocalizerFunctions.GetTextWith("BIND_ALSO", ButtonName(b), other.ShownLabel);
        }
        return null;
    }

    /// <summary>Applies the page's bindings to the game and writes the player's file.</summary>
    public bool Apply()
    {
        InputSystem.SetBindings(InputBindingsFile.Copy(Working));
        return InputBindingsFile.Write(Working, _playerPath);
    }

    /// <summary>The game's own bindings again: the player's file is removed.</summary>
    public void ResetToDefaults()
    {
        try
        {
            if (File.Exists(_playerPath)) File.Delete(_playerPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot remove the player's input bindings {_playerPath}: {e.Message}");
        }
        Working = InputBindingsFile.Copy(InputBindings.Load(_defaultsPath, null));
        InputSystem.SetBindings(InputBindingsFile.Copy(Working));
        Capturing = null;
        Warning = null;
    }
}

/// <summary>The controls window: a row per action with its keyboard and pad cells, the capture's prompt and warnings.</summary>
public sealed class RebindingView : Component
{
    public readonly record struct Row(RebindAction Action, Button Keyboard, Text KeyboardText, Button Pad, Text PadText);

    public Rebinding? Rebinding;
    public Row[] Rows = [];
    public Text? Status;

    bool _dirty = true;
    bool _wasCapturing;

    protected override void OnCreate()
    {
        foreach (Row r in Rows)
        {
            Row row = r;
            row.Keyboard.OnClick.Add(() => Start(row, pad: false));
            row.Pad.OnClick.Add(() => Start(row, pad: true));
        }
    }

    protected override void OnEnabled()
    {
        Rebinding ??= new Rebinding();
        _dirty = true;
    }

    protected override void OnDisabled()
    {
        Rebinding?.Cancel();
        if (EventSystem.Current is { } es) es.ReadDevices = true;
    }

    void Start(Row row, bool pad)
    {
        if (Rebinding == null) return;
        Rebinding.Begin(row.Action, pad);
        (pad ? row.PadText : row.KeyboardText).Content = TextLocalizerFunctions.GetText(pad ? "BIND_PRESS_PAD" : "BIND_PRESS_KEY");
        if (Status != null) Status.Content = TextLocalizerFunctions.GetText("BIND_ESCAPE_CANCELS");
        _wasCapturing = true;
    }

    public void ResetToDefaults()
    {
        Rebinding?.ResetToDefaults();
        _dirty = true;
    }

    protected override void OnFrame()
    {
        if (Rebinding == null) return;
        bool capturing = Rebinding.Capturing != null;
        // While a capture waits, the keys and buttons are the answer, not menu navigation.
        if (EventSystem.Current is { } es && es.ReadDevices == capturing) es.ReadDevices = !capturing;
        if (capturing && Rebinding.Poll()) _dirty = true;
        if (_wasCapturing && Rebinding.Capturing == null) _dirty = true;
        _wasCapturing = Rebinding.Capturing != null;
        if (!_dirty) return;
        _dirty = false;
        foreach (Row r in Rows)
        {
            r.KeyboardText.Content = Rebinding.KeyText(r.Action);
            r.PadText.Content = Rebinding.PadText(r.Action);
        }
        if (Status != null)
        {
            Status.Content = Rebinding.Warning ?? "";
            Status.Color = UiTheme.Gold;
        }
    }
}
