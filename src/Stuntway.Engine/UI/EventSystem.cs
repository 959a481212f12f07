using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using InputDevice = Stuntway.Engine.Input.InputSystem;

namespace Stuntway.Engine.UI;

/// <summary>
/// A panel's back action: Escape or the pad's East button runs the one of the front-most open
/// panel. Its subtree is also the range of focus navigation while it is open.
/// </summary>
public sealed class BackAction : Component
{
    static readonly List<BackAction> s_open = new();

    public UiEvent OnBack { get; } = new();

    /// <summary>Focused when the panel opens while the keyboard or pad is in use.</summary>
    public Selectable? FirstSelected { get; set; }

    internal static List<BackAction> Open => s_open;

    protected internal override void OnEnabled()
    {
        s_open.Add(this);
        if (EventSystem.Current is { ShowFocus: true } es && FirstSelected != null) es.SetSelected(FirstSelected.Owner);
    }

    protected internal override void OnDisabled() => s_open.Remove(this);

    public static void ResetStatics() => s_open.Clear();
}

/// <summary>
/// Routes the pointer, the touches, the keyboard and the pad to the interface, once per frame.
/// Each touch is tracked on its own, so held controls work together. A press that moves further
/// than <see cref="DragThreshold"/> becomes a drag of the nearest element that takes drags and
/// is no longer a click. Arrows and the d-pad move the selection between selectables, Enter and
/// South press the selected one, Escape and East run the front-most <see cref="BackAction"/>.
/// </summary>
public sealed class EventSystem : Component
{
    const int Slots = 12;
    static EventSystem? s_current;

    readonly PointerEvent[] _pointers = new PointerEvent[Slots];
    readonly bool[] _inUse = new bool[Slots];
    readonly UiBehaviour?[] _pressReceiver = new UiBehaviour?[Slots];
    readonly UiBehaviour?[] _dragReceiver = new UiBehaviour?[Slots];
    readonly PointerEvent _hover = new() { PointerId = -1 };
    UiBehaviour? _hovered;
    SceneObject? _selected;

    public EventSystem()
    {
        for (int i = 0; i < Slots; i++) _pointers[i] = new PointerEvent();
    }

    /// <summary>The event system of the running scene (the last one enabled).</summary>
    public static EventSystem? Current => s_current != null && s_current.IsActiveAndEnabled ? s_current : null;

    /// <summary>Screen pixels a press may move and still be a click.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public SceneObject? FirstSelected { get; set; }

    /// <summary>The selected object (the last selectable pressed or reached by navigation).</summary>
    public SceneObject? Selected => _selected != null && !_selected.IsDestroyed ? _selected : null;

    /// <summary>Set by keyboard or pad navigation, cleared by the pointer: the focus frame shows while set.</summary>
    public bool ShowFocus { get; set; }

    /// <summary>Reads the input devices each frame; tests turn it off and feed events directly.</summary>
    public bool ReadDevices { get; set; } = true;

    protected internal override void OnEnabled() => s_current = this;

    protected internal override void OnDisabled()
    {
        if (s_current == this) s_current = null;
    }

    public void SetSelected(SceneObject? target)
    {
        if (_selected == target) return;
        Selectable? old = _selected?.Get<Selectable>();
        _selected = target;
        old?.ApplyTint();
        target?.Get<Selectable>()?.ApplyTint();
    }

    /// <summary>Whether the mouse pointer is over an element that catches it.</summary>
    public bool IsPointerOverUI() => UiSystem.HitTest(InputDevice.PointerPosition) != null;

    /// <summary>Whether this touch (or the mouse, −1) is over an element that catches it.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (pointerId < 0) return IsPointerOverUI();
        int slot = SlotOf(pointerId);
        return slot >= 0 && _pointers[slot].Over != null;
    }

    protected internal override void OnFrame()
    {
        if (!ReadDevices) return;
        UiSystem.Layout();
        ReadPointer();
        ReadNavigation();
        RefreshTints();
    }

    void ReadPointer()
    {
        ReadOnlySpan<Touch> touches = InputDevice.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            Touch t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t.Id, t.Position); break;
                case TouchPhase.Moved: Move(t.Id, t.Position); break;
                case TouchPhase.Ended: Release(t.Id, t.Position); break;
                case TouchPhase.Cancelled: Cancel(t.Id); break;
            }
        }
        Vector2 mouse = InputDevice.PointerPosition;
        if (float.IsFinite(mouse.X) && float.IsFinite(mouse.Y))
        {
            if (InputDevice.PointerDelta != Vector2.Zero) ShowFocus = false;
            Hover(mouse);
            if (InputDevice.MouseWheel != 0) ScrollAt(mouse, InputDevice.MouseWheel);
        }
    }

    void ReadNavigation()
    {
        if (InputDevice.KeyPressed(Key.Up) || InputDevice.GetGamepadButtonDown(GamepadButton.DpadUp)) Navigate(MoveDirection.Up);
        if (InputDevice.KeyPressed(Key.Down) || InputDevice.GetGamepadButtonDown(GamepadButton.DpadDown)) Navigate(MoveDirection.Down);
        if (InputDevice.KeyPressed(Key.Left) || InputDevice.GetGamepadButtonDown(GamepadButton.DpadLeft)) Navigate(MoveDirection.Left);
        if (InputDevice.KeyPressed(Key.Right) || InputDevice.GetGamepadButtonDown(GamepadButton.DpadRight)) Navigate(MoveDirection.Right);
        if (InputDevice.KeyPressed(Key.Enter) || InputDevice.KeyPressed(Key.KeypadEnter) || InputDevice.GetGamepadButtonDown(GamepadButton.South) || Bound("Submit")) Submit();
        if (InputDevice.KeyPressed(Key.Escape) || InputDevice.GetGamepadButtonDown(GamepadButton.East) || Bound("Cancel")) Back();
    }

    // The player's own menu keys work beside the fixed ones, which stay so a bad binding never locks the menus.
    static bool Bound(string name) => InputDevice.HasButton(name) && InputDevice.ButtonPressed(name);

    // ---- pointers ----

    int SlotOf(int id)
    {
        for (int i = 0; i < Slots; i++) if (_inUse[i] && _pointers[i].PointerId == id) return i;
        return -1;
    }

    /// <summary>A finger (or the mouse button, id 0) went down at a screen point.</summary>
    public void Press(int id, Vector2 position)
    {
        int slot = SlotOf(id);
        if (slot >= 0) Cancel(id);
        slot = Array.IndexOf(_inUse, false);
        if (slot < 0) return;
        _inUse[slot] = true;
        PointerEvent e = _pointers[slot];
        e.PointerId = id;
        e.Position = e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.IsPressed = true;
        e.IsDragging = false;
        e.Scroll = 0;
        SceneObject? over = UiSystem.HitTest(position)?.Owner;
        e.Over = over;
        e.PressTarget = over;
        UiBehaviour? receiver = Find(over, static b => b.TakesPress);
        _pressReceiver[slot] = receiver;
        _dragReceiver[slot] = null;
        // Pressing an element selects it; pressing elsewhere clears the selection.
        Selectable? s = receiver as Selectable ?? over?.GetInParents<Selectable>();
        SetSelected(s != null && s.IsInteractable ? s.Owner : null);
        ShowFocus = false;
        receiver?.OnPointerDown(e);
    }

    /// <summary>A held finger moved.</summary>
    public void Move(int id, Vector2 position)
    {
        int slot = SlotOf(id);
        if (slot < 0) return;
        PointerEvent e = _pointers[slot];
        e.Delta = position - e.Position;
        e.Position = position;
        e.Over = UiSystem.HitTest(position)?.Owner;
        if (!e.IsDragging && Vector2.Distance(position, e.PressPosition) > DragThreshold)
        {
            e.IsDragging = true;
            UiBehaviour? drag = Find(e.PressTarget, static b => b.TakesDrag);
            _dragReceiver[slot] = drag;
            if (drag != null)
            {
                // A drag taken by a container (a scroll view) ends the press of what was under the finger.
                UiBehaviour? press = _pressReceiver[slot];
                if (press != null && press != drag)
                {
                    press.OnPointerUp(e);
                    _pressReceiver[slot] = null;
                }
                drag.OnBeginDrag(e);
            }
        }
        if (e.IsDragging && _dragReceiver[slot] is { } receiver && receiver.Alive()) receiver.OnDrag(e);
    }

    /// <summary>A finger was lifted: the press ends, and it is a click when it did not drag and ends over the pressed element.</summary>
    public void Release(int id, Vector2 position)
    {
        int slot = SlotOf(id);
        if (slot < 0) return;
        if (_pointers[slot].Position != position) Move(id, position);
        PointerEvent e = _pointers[slot];
        e.IsPressed = false;
        UiBehaviour? press = _pressReceiver[slot];
        UiBehaviour? drag = _dragReceiver[slot];
        if (press != null && press.Alive())
        {
            press.OnPointerUp(e);
            SceneObject? over = UiSystem.HitTest(position)?.Owner;
            if (!e.IsDragging && over != null && (over == press.Owner || over.Transform.IsUnder(press.Owner.Transform)))
                press.OnPointerClick(e);
        }
        if (e.IsDragging && drag != null && drag.Alive()) drag.OnEndDrag(e);
        Free(slot);
    }

    /// <summary>A touch the system took away: the press ends without a click.</summary>
    public void Cancel(int id)
    {
        int slot = SlotOf(id);
        if (slot < 0) return;
        PointerEvent e = _pointers[slot];
        e.IsPressed = false;
        if (_pressReceiver[slot] is { } press && press.Alive()) press.OnPointerUp(e);
        if (e.IsDragging && _dragReceiver[slot] is { } drag && drag.Alive()) drag.OnEndDrag(e);
        Free(slot);
    }

    void Free(int slot)
    {
        _inUse[slot] = false;
        _pressReceiver[slot] = _dragReceiver[slot] = null;
        _pointers[slot].PressTarget = _pointers[slot].Over = null;
    }

    /// <summary>The mouse rests at a screen point: enter and exit events, hover tints.</summary>
    public void Hover(Vector2 position)
    {
        _hover.Delta = position - _hover.Position;
        _hover.Position = position;
        SceneObject? over = UiSystem.HitTest(position)?.Owner;
        _hover.Over = over;
        UiBehaviour? now = Find(over, static b => b.TakesPress);
        if (now == _hovered) return;
        if (_hovered != null && _hovered.Alive()) _hovered.OnPointerExit(_hover);
        _hovered = now;
        now?.OnPointerEnter(_hover);
    }

    /// <summary>The wheel turned with the mouse at a screen point.</summary>
    public void ScrollAt(Vector2 position, float notches)
    {
        _hover.Position = position;
        _hover.Scroll = notches;
        UiBehaviour? target = Find(UiSystem.HitTest(position)?.Owner, static b => b.TakesScroll);
        target?.OnScroll(_hover);
        _hover.Scroll = 0;
    }

    /// <summary>The nearest enabled element from the object up its parents that the test accepts.</summary>
    static UiBehaviour? Find(SceneObject? start, Func<UiBehaviour, bool> accepts)
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> all = t.Owner.AllComponents;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is UiBehaviour b && b.IsActiveAndEnabled && accepts(b)) return b;
            if (t.Owner.Get<Canvas>() != null) break;
        }
        return null;
    }

    internal void Forget(Selectable s)
    {
        if (_hovered == s) _hovered = null;
        for (int i = 0; i < Slots; i++)
        {
            if (_pressReceiver[i] == s) _pressReceiver[i] = null;
            if (_dragReceiver[i] == s) _dragReceiver[i] = null;
        }
    }

    void RefreshTints()
    {
        List<Selectable> live = Selectable.Live;
        for (int i = 0; i < live.Count; i++) live[i].ApplyTint();
    }

    // ---- navigation ----

    /// <summary>
    /// Moves the selection to the nearest selectable in the direction, within the front-most open
    /// panel (or the selection's canvas). A selected slider uses left and right itself.
    /// </summary>
    public void Navigate(MoveDirection direction)
    {
        ShowFocus = true;
        Selectable? current = Selected?.Get<Selectable>();
        if (current == null || !current.IsInteractable || !current.Rect.IsLaidOut || !InScope(current))
        {
            SetSelected(FirstInScope()?.Owner);
            return;
        }
        if (current.OnMove(direction)) return;
        Selectable? next = direction switch
        {
            MoveDirection.Up => current.NavigateUp,
            MoveDirection.Down => current.NavigateDown,
            MoveDirection.Left => current.NavigateLeft,
            _ => current.NavigateRight,
        };
        if (next == null || !Reachable(next)) next = Nearest(current, direction);
        if (next != null) SetSelected(next.Owner);
    }

    /// <summary>Presses the selected element (Enter, pad South).</summary>
    public void Submit()
    {
        ShowFocus = true;
        Selectable? s = Selected?.Get<Selectable>();
        if (s != null && s.IsInteractable && s.Rect.IsLaidOut) s.OnSubmit();
        else SetSelected(FirstInScope()?.Owner);
    }

    /// <summary>Runs the back action of the front-most open panel; false when none is open.</summary>
    public bool Back()
    {
        BackAction? top = TopBack();
        if (top == null) return false;
        top.OnBack.Invoke();
        return true;
    }

    static BackAction? TopBack()
    {
        List<BackAction> open = BackAction.Open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            BackAction b = open[i];
            RectTransform? rt = b.Owner.Get<RectTransform>();
            if (b.IsActiveAndEnabled && (rt == null || rt.IsLaidOut)) return b;
        }
        return null;
    }

    static bool InScope(Selectable s)
    {
        BackAction? top = TopBack();
        return top == null || s.Owner.Transform.IsUnder(top.Owner.Transform) || s.Owner == top.Owner;
    }

    static bool Reachable(Selectable s) => s.Navigable && s.IsInteractable && s.Rect.IsLaidOut && InScope(s);

    Selectable? FirstInScope()
    {
        if (FirstSelected != null && FirstSelected.Get<Selectable>() is { } first && Reachable(first)) return first;
        BackAction? top = TopBack();
        if (top?.FirstSelected is { } panelFirst && Reachable(panelFirst)) return panelFirst;
        // Else the top-left one: by rows, then from the left.
        Selectable? best = null;
        Vector2 bestPos = default;
        List<Selectable> live = Selectable.Live;
        for (int i = 0; i < live.Count; i++)
        {
            Selectable s = live[i];
            if (!Reachable(s)) continue;
            Vector2 c = s.Rect.ScreenCenter;
            if (best == null || c.Y < bestPos.Y - 1 || MathF.Abs(c.Y - bestPos.Y) <= 1 && c.X < bestPos.X) { best = s; bestPos = c; }
        }
        return best;
    }

    static Selectable? Nearest(Selectable from, MoveDirection direction)
    {
        Vector2 d = direction switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Vector2 origin = from.Rect.ScreenCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        List<Selectable> live = Selectable.Live;
        for (int i = 0; i < live.Count; i++)
        {
            Selectable s = live[i];
            if (s == from || !Reachable(s)) continue;
            Vector2 v = s.Rect.ScreenCenter - origin;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Straight ahead beats a nearer one far off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    public static void ResetStatics() => s_current = null;
}
