/*
 * Routes pointer events to blueprint entries and to code subscribers. The public events hold
 * nothing themselves: subscribing or unsubscribing goes through Add or Remove into Swap, which
 * replaces the combined delegate in the slot of that kind. Handles tells a caller whether a kind
 * has any taker, and OnPointerEvent delivers the event. Both look at the same two sources, the
 * Triggers list and the slot array, so a new source of callbacks has to be added to both.
 */
using Engine.Core;
using Engine.Events;

namespace Game.UI;

/// <summary>
/// A pointer trigger with a code-side callback per event kind: each event first runs the entries stored with the
/// trigger, then the callback subscribed for its kind.
/// </summary>
public sealed class CanvasEvent : Behaviour, IPointerEventReceiver
{
    public delegate void EventParam<in T>(T data);

    // One slot per event kind, changed only by compare-and-swap so that subscribing from another thread cannot lose a
    // concurrent subscription.
    private readonly EventParam<PointerEventData>?[] handlers = new EventParam<PointerEventData>?[Enum.GetValues<EventTriggerType>().Length];

#pragma warning disable CA1051, CA1002 // The stored entries, as a blueprint names them.
    /// <summary>
    /// Several entries may share a kind; they run in list order. Unlike the slots, this plain list
    /// has no protection against changes from another thread.
    /// </summary>
    public List<PointerTrigger.Entry> Triggers = [];
#pragma warning restore CA1051, CA1002

    /// <summary>
    /// Each accessor pair only names its kind, which picks the slot, so the kind must be the same
    /// in add and remove or a handler could not be taken off again.
    /// </summary>
    public event EventParam<PointerEventData>? onPointerEnter { add => Add(EventTriggerType.PointerEnter, value); remove => Remove(EventTriggerType.PointerEnter, value); }
    public event EventParam<PointerEventData>? onPointerExit { add => Add(EventTriggerType.PointerExit, value); remove => Remove(EventTriggerType.PointerExit, value); }
    public event EventParam<PointerEventData>? onDrag { add => Add(EventTriggerType.Drag, value); remove => Remove(EventTriggerType.Drag, value); }
    public event EventParam<PointerEventData>? onDrop { add => Add(EventTriggerType.Drop, value); remove => Remove(EventTriggerType.Drop, value); }
    public event EventParam<PointerEventData>? onPointerDown { add => Add(EventTriggerType.PointerDown, value); remove => Remove(EventTriggerType.PointerDown, value); }
    public event EventParam<PointerEventData>? onPointerUp { add => Add(EventTriggerType.PointerUp, value); remove => Remove(EventTriggerType.PointerUp, value); }
    public event EventParam<PointerEventData>? onPointerClick { add => Add(EventTriggerType.PointerClick, value); remove => Remove(EventTriggerType.PointerClick, value); }
    public event EventParam<PointerEventData>? onSelect { add => Add(EventTriggerType.Select, value); remove => Remove(EventTriggerType.Select, value); }
    public event EventParam<PointerEventData>? onDeselect { add => Add(EventTriggerType.Deselect, value); remove => Remove(EventTriggerType.Deselect, value); }
    public event EventParam<PointerEventData>? onScroll { add => Add(EventTriggerType.Scroll, value); remove => Remove(EventTriggerType.Scroll, value); }
    public event EventParam<PointerEventData>? onMove { add => Add(EventTriggerType.Move, value); remove => Remove(EventTriggerType.Move, value); }
    public event EventParam<PointerEventData>? onUpdateSelected { add => Add(EventTriggerType.UpdateSelected, value); remove => Remove(EventTriggerType.UpdateSelected, value); }
    public event EventParam<PointerEventData>? onInitializePotentialDrag { add => Add(EventTriggerType.InitializePotentialDrag, value); remove => Remove(EventTriggerType.InitializePotentialDrag, value); }
    public event EventParam<PointerEventData>? onBeginDrag { add => Add(EventTriggerType.BeginDrag, value); remove => Remove(EventTriggerType.BeginDrag, value); }
    public event EventParam<PointerEventData>? onEndDrag { add => Add(EventTriggerType.EndDrag, value); remove => Remove(EventTriggerType.EndDrag, value); }
    public event EventParam<PointerEventData>? onSubmit { add => Add(EventTriggerType.Submit, value); remove => Remove(EventTriggerType.Submit, value); }
    public event EventParam<PointerEventData>? onCancel { add => Add(EventTriggerType.Cancel, value); remove => Remove(EventTriggerType.Cancel, value); }

    /// <summary>
    /// An entry counts by its kind alone, even when its callback has no listeners. The active state
    /// is left to OnPointerEvent.
    /// </summary>
    public bool Handles(EventTriggerType type) => Volatile.Read(ref handlers[(int)type]) is not null || Triggers.Exists(e => e.EventId == type);

    public void OnPointerEvent(EventTriggerType type, PointerEventData data)
    {
        if (!IsActiveAndEnabled) return;
        // The copy lets a callback add or remove entries during the loop; such changes count from
        // the next event.
        foreach (var e in Triggers.ToArray())
            if (e.EventId == type) e.Callback.Invoke(data);
        // Read only after the entries have run, so a handler that an entry subscribes for this
        // kind already gets this event.
        Volatile.Read(ref handlers[(int)type])?.Invoke(data);
    }

    private void Add(EventTriggerType type, EventParam<PointerEventData>? handler) =>
        Swap(type, current => (EventParam<PointerEventData>?)Delegate.Combine(current, handler));

    /// <summary>
    /// Takes off the last matching subscription only, so a handler added twice still runs once.
    /// Removing the last one leaves null, which Handles reads as no subscriber.
    /// </summary>
    private void Remove(EventTriggerType type, EventParam<PointerEventData>? handler) =>
        Swap(type, current => (EventParam<PointerEventData>?)Delegate.Remove(current, handler));

    /// <summary>
    /// The change function may run several times, so it must only compute a new delegate from its
    /// argument, without side effects.
    /// </summary>
    private void Swap(EventTriggerType type, Func<EventParam<PointerEventData>?, EventParam<PointerEventData>?> change)
    {
        ref var slot = ref handlers[(int)type];
        var seen = Volatile.Read(ref slot);
        while (true)
        {
            // Stores only if the slot still holds what was seen. If two threads both see null and
            // A is stored first, the second gets A back, retries from it and stores A plus B.
            var before = Interlocked.CompareExchange(ref slot, change(seen), seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }
}
