using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>
/// A list of listeners a scene binds to an element (a button's click, a toggle's change). A
/// throwing listener is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;
    public void Add(Action listener) => _listeners.Add(listener);
    public void Remove(Action listener) => _listeners.Remove(listener);
    public void Clear() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Log.Error($"interface listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners that take a value (a toggle's state, a slider's value, a pointer event).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void Add(Action<T> listener) => _listeners.Add(listener);
    public void Remove(Action<T> listener) => _listeners.Remove(listener);
    public void Clear() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { Log.Error($"interface listener failed: {e}"); }
        }
    }
}

/// <summary>One pointer (a finger or the mouse) as the event system tracks it, reused from event to event.</summary>
public sealed class PointerEvent
{
    /// <summary>The touch id; the mouse's left button is touch 0, a hovering mouse −1.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the press went down on, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object the pointer is over now, if any.</summary>
    public SceneObject? Over { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Wheel turns this frame (scroll events): positive away from the user.</summary>
    public float Scroll { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

/// <summary>A direction of keyboard or pad navigation.</summary>
public enum MoveDirection : byte { Up, Down, Left, Right }

/// <summary>
/// The base of elements that react to the pointer and to navigation. Override what the element
/// needs; events bubble from the object under the pointer up its parents to the first element
/// that takes them.
/// </summary>
public abstract class UiBehaviour : Component
{
    /// <summary>Takes presses, releases and clicks.</summary>
    protected internal virtual bool TakesPress => true;

    /// <summary>Takes a press that moved past the drag threshold (sliders, scroll views).</summary>
    protected internal virtual bool TakesDrag => false;

    protected internal virtual bool TakesScroll => false;

    protected internal virtual void OnPointerEnter(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerClick(PointerEvent e) { }
    protected internal virtual void OnBeginDrag(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }
    protected internal virtual void OnEndDrag(PointerEvent e) { }
    protected internal virtual void OnScroll(PointerEvent e) { }
}
