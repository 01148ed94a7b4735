using Engine.Core;
using Engine.Events;

namespace Foundation.UI;

/// <summary>
/// Relays the pointer events of its interface element to callbacks that code attaches, so code can react to taps and
/// drags on any element without a component of its own. A click also raises <see cref="OnEngineClick"/>.
/// </summary>
public sealed class EventTriggerListener : Behaviour, IPointerEventReceiver
{
    public delegate void PointerCallback(Entity entity, PointerEventData data);

#pragma warning disable CA1051 // Callbacks that code adds to and removes from, as fields.
    public PointerCallback? OnClick;
    public PointerCallback? OnDown;
    public PointerCallback? OnEnter;
    public PointerCallback? OnExit;
    public PointerCallback? OnUp;
    public PointerCallback? OnDragging;
    public PointerCallback? OnBeginDragging;
    public PointerCallback? OnEndDragging;
    public PointerCallback? OnInitializePotentialDragging;

    /// <summary>Raised by every click, after <see cref="OnClick"/>; its listeners may come from a blueprint.</summary>
    public PersistentEvent OnEngineClick = new();
#pragma warning restore CA1051

    /// <summary>The entity's listener, added when it has none.</summary>
    public static EventTriggerListener Get(Entity entity) =>
        entity.GetComponent<EventTriggerListener>() ?? entity.AddComponent<EventTriggerListener>();

    /// <summary>Destroys the entity's listener, if it has one.</summary>
    public static void Remove(Entity entity)
    {
        var listener = entity.GetComponent<EventTriggerListener>();
        if (listener is not null) DestroyImmediate(listener);
    }

    public static void Remove(Component component) => Remove(component.Entity);

    /// <summary>Replaces the down and up callbacks.</summary>
    public void SetCommonClick(PointerCallback? down, PointerCallback? up)
    {
        OnDown = down;
        OnUp = up;
    }

    public bool Handles(EventTriggerType type) => type is EventTriggerType.PointerClick or EventTriggerType.PointerDown
        or EventTriggerType.PointerEnter or EventTriggerType.PointerExit or EventTriggerType.PointerUp or EventTriggerType.Drag
        or EventTriggerType.BeginDrag or EventTriggerType.EndDrag or EventTriggerType.InitializePotentialDrag;

    public void OnPointerEvent(EventTriggerType type, PointerEventData data)
    {
        var callback = type switch
        {
            EventTriggerType.PointerClick => OnClick,
            EventTriggerType.PointerDown => OnDown,
            EventTriggerType.PointerEnter => OnEnter,
            EventTriggerType.PointerExit => OnExit,
            EventTriggerType.PointerUp => OnUp,
            EventTriggerType.Drag => OnDragging,
            EventTriggerType.BeginDrag => OnBeginDragging,
            EventTriggerType.EndDrag => OnEndDragging,
            EventTriggerType.InitializePotentialDrag => OnInitializePotentialDragging,
            _ => null,
        };
        callback?.Invoke(Entity, data);
        if (type == EventTriggerType.PointerClick) OnEngineClick.Invoke();
    }
}
