using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>Colours multiplied into a selectable's graphic in each of its states.</summary>
public readonly record struct TintColors(Color Normal, Color Hover, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly TintColors Default = new(
        Color.White, new Color(1.18f, 1.18f, 1.18f), new Color(0.72f, 0.72f, 0.72f), new Color(1.1f, 1.1f, 1.1f), new Color(0.55f, 0.55f, 0.6f, 0.75f));
}

public enum SelectionState : byte { Normal, Hover, Pressed, Selected, Disabled }

/// <summary>
/// An element the player can press or reach with the arrows and the pad: buttons, toggles and
/// sliders. Not interactable, it still stops the pointer but does nothing, and navigation skips it.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    static readonly List<Selectable> s_live = new();
    bool _interactable = true;
    internal int HoverCount, PressCount;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by state; the one on this object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public TintColors Colors { get; set; } = TintColors.Default;

    /// <summary>Reached by arrow and pad navigation.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Explicit neighbours; unset directions are found by position.</summary>
    public Selectable? NavigateUp { get; set; }
    public Selectable? NavigateDown { get; set; }
    public Selectable? NavigateLeft { get; set; }
    public Selectable? NavigateRight { get; set; }

    public RectTransform Rect => Owner.GetOrAdd<RectTransform>();

    /// <summary>Interactable, enabled, active, and not inside a group that turned interaction off.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && (!Rect.IsLaidOut || Rect.InteractableInTree);

    public bool IsPressed => PressCount > 0;
    public bool IsHovered => HoverCount > 0;
    public bool IsSelected => EventSystem.Current?.Selected == Owner;

    /// <summary>Shows this state whatever the input does (galleries and tutorials).</summary>
    public SelectionState? PreviewState { get; set; }

    public SelectionState State =>
        PreviewState is { } preview ? preview
        : !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Hover
        : IsSelected && EventSystem.Current!.ShowFocus ? SelectionState.Selected
        : SelectionState.Normal;

    internal static List<Selectable> Live => s_live;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelected(Owner);

    /// <summary>Enter or the pad's South button while this is selected.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow or d-pad press while selected; true when the element used it (a slider's left and right).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    protected internal override void OnCreate() => Rect.SelectableRef = this;

    protected internal override void OnEnabled()
    {
        s_live.Add(this);
        ApplyTint();
    }

    protected internal override void OnDisabled()
    {
        s_live.Remove(this);
        HoverCount = PressCount = 0;
        ApplyTint();
        EventSystem.Current?.Forget(this);
    }

    protected internal override void OnPointerEnter(PointerEvent e) { HoverCount++; ApplyTint(); }
    protected internal override void OnPointerExit(PointerEvent e) { HoverCount = Math.Max(0, HoverCount - 1); ApplyTint(); }
    protected internal override void OnPointerDown(PointerEvent e) { PressCount++; ApplyTint(); }
    protected internal override void OnPointerUp(PointerEvent e) { PressCount = Math.Max(0, PressCount - 1); ApplyTint(); }

    internal void ApplyTint()
    {
        Graphic? g = TargetGraphic ?? Owner?.Get<Graphic>();
        if (g == null) return;
        TintColors c = Colors;
        g.Tint = State switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Hover => c.Hover,
            SelectionState.Selected => c.Selected,
            _ => c.Normal,
        };
    }

    public static void ResetStatics() => s_live.Clear();
}

/// <summary>A pressable element: <see cref="OnClick"/> on a press released over it, and the press and release themselves.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The pointer went down on the button (held controls: pedals, steering).</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>The pointer that pressed the button was lifted, wherever it is.</summary>
    public UiEvent OnRelease { get; } = new();

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) OnPress.Invoke();
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (IsInteractable) OnRelease.Invoke();
    }

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks the button as a press would (when interactable).</summary>
    public void Click() => OnSubmit();
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowMark(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.OnCount(this) == 0 && _group.IsMember(this)) { ShowMark(); return; }
        _isOn = value;
        ShowMark();
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowMark()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        ShowMark();
    }

    protected internal override void OnPointerClick(PointerEvent e) => OnSubmit();

    protected internal override void OnSubmit()
    {
        if (IsInteractable) IsOn = !_isOn;
    }

    protected internal override void OnDestroyed() => _group?.Remove(this);
}

/// <summary>Toggles of which at most one is on; with switching off disallowed, pressing the one that is on keeps it on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (Toggle t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    internal bool IsMember(Toggle t) => _toggles.Contains(t);

    internal int OnCount(Toggle except)
    {
        int n = 0;
        foreach (Toggle t in _toggles) if (t != except && t.IsOn) n++;
        return n;
    }

    internal void TurnedOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            Toggle t = _toggles[i];
            // The new one is already on, so even without switch-off the old one may go.
            if (t != on && t.IsOn) t.Set(false, true);
        }
    }
}
