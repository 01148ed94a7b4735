using Engine.Core;

namespace Engine.Events;

/// <summary>
/// Relays pointer events on its object to the callbacks of its entries, one entry per event type in the order they
/// were added. On scene objects (with a collider) the world pointer feeds it when no interface element was hit.
/// </summary>
public sealed class PointerTrigger : Behaviour, IPointerEventReceiver
{
    /// <summary>The entries; several may share a type, each runs.</summary>
    public List<Entry> Triggers = [];

    /// <summary>Adds an entry of the type and returns it (for code that wires listeners).</summary>
    public Entry Add(EventTriggerType type)
    {
        var e = new Entry { EventId = type };
        Triggers.Add(e);
        return e;
    }

    // The world pointer must exist to feed scene objects; making it here keeps scenes free of a set-up step.
    protected override void OnEnable() => Engine.Physics.WorldPointer.Of(Host.Current);

    public bool Handles(EventTriggerType type)
    {
        foreach (var e in Triggers)
            if (e.EventId == type) return true;
        return false;
    }

    public void OnPointerEvent(EventTriggerType type, PointerEventData data)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var e in Triggers.ToArray())
            if (e.EventId == type) e.Callback.Invoke(data);
    }

    /// <summary>One event type and what it calls.</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType EventId;

        public PersistentEvent<PointerEventData> Callback = new();
    }
}
