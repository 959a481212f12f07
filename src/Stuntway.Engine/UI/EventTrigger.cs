/*
 * Turns the virtual pointer calls of UiBehaviour into listener calls. EventSystem first reads the
 * Takes properties to choose a receiver, and these answer from the kinds found in the entry list,
 * so adding a listener is also what makes the element eligible. The On overrides then pass the
 * event to Raise, which runs the matching entries.
 */
namespace Stuntway.Engine.UI;

public enum TriggerKind : byte { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Pointer events of an element handed to listeners the scene binds: the touch controls hold
/// their pedals on pointer down and up, the steering wheel turns on drag.
/// </summary>
public sealed class EventTrigger : UiBehaviour
{
    public sealed class Entry
    {
        public Entry(TriggerKind kind) => Kind = kind;
        public TriggerKind Kind { get; }
        public UiEvent<PointerEvent> Callback { get; } = new();
    }

    public List<Entry> Entries { get; set; } = new();

    /// <summary>Adds a listener for one kind of event.</summary>
    public EventTrigger Add(TriggerKind kind, Action<PointerEvent> listener)
    {
        // Each call makes its own entry, so two listeners of one kind both run, in the order
        // added.
        var entry = new Entry(kind);
        entry.Callback.Add(listener);
        Entries.Add(entry);
        return this;
    }

    bool Has(TriggerKind kind)
    {
        foreach (Entry e in Entries) if (e.Kind == kind) return true;
        return false;
    }

    void Raise(TriggerKind kind, PointerEvent e)
    {
        // EventSystem keeps the receiver it chose at press time, so the element may have been
        // disabled since; its listeners then stay silent.
        if (!IsActiveAndEnabled) return;
        // Indexing with a fresh Count lets a listener add entries while this runs, where a foreach
        // would throw.
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Kind == kind) Entries[i].Callback.Invoke(e);
    }

    /// <summary>
    /// Drag kinds count as a press too: a drag-only element becomes the press receiver instead of a
    /// parent, and when its drag begins, press and drag receiver are the same, so no early pointer
    /// up is sent.
    /// </summary>
    protected internal override bool TakesPress => Has(TriggerKind.PointerDown) || Has(TriggerKind.PointerUp) || Has(TriggerKind.PointerClick) || TakesDrag;
    protected internal override bool TakesDrag => Has(TriggerKind.Drag) || Has(TriggerKind.BeginDrag) || Has(TriggerKind.EndDrag);
    protected internal override bool TakesScroll => Has(TriggerKind.Scroll);

    protected internal override void OnPointerEnter(PointerEvent e) => Raise(TriggerKind.PointerEnter, e);
    protected internal override void OnPointerExit(PointerEvent e) => Raise(TriggerKind.PointerExit, e);
    protected internal override void OnPointerDown(PointerEvent e) => Raise(TriggerKind.PointerDown, e);
    protected internal override void OnPointerUp(PointerEvent e) => Raise(TriggerKind.PointerUp, e);
    protected internal override void OnPointerClick(PointerEvent e) => Raise(TriggerKind.PointerClick, e);
    protected internal override void OnBeginDrag(PointerEvent e) => Raise(TriggerKind.BeginDrag, e);
    protected internal override void OnDrag(PointerEvent e) => Raise(TriggerKind.Drag, e);
    protected internal override void OnEndDrag(PointerEvent e) => Raise(TriggerKind.EndDrag, e);
    protected internal override void OnScroll(PointerEvent e) => Raise(TriggerKind.Scroll, e);
}
