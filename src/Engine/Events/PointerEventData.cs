using System.Numerics;
using Engine.Core;

namespace Engine.Events;

/// <summary>The kinds of pointer events a receiver can hear.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    Move,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}

/// <summary>
/// One pointer's state as events carry it: where it is, how far it moved since the last event, where it went down,
/// and whether it is dragging (it moved past the drag threshold since it went down). Positions are screen pixels with
/// a bottom-left origin.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether dragging waits for the pointer to move past the threshold (false: the first move drags).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>A click is still possible: the press went to the object that would take the click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The entity that took the press, or none.</summary>
    public Entity? PointerPress { get; set; }

    /// <summary>The entity that takes the drag, or none.</summary>
    public Entity? PointerDrag { get; set; }

    /// <summary>The entity under the pointer at the last ray cast, or none.</summary>
    public Entity? PointerCurrentTarget { get; set; }

    /// <summary>Where the last ray cast met the world object under the pointer.</summary>
    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public float ClickTime { get; set; }

    public int ClickCount { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>A receiver marks the event as dealt with.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    /// <summary>Whether the pointer moved in this event.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}

/// <summary>
/// A component that takes pointer events. The event dispatch (the interface event system for canvases, and
/// <c>Engine.Physics.WorldPointer</c> for scene objects) finds the nearest receiver up the hierarchy from the object
/// under the pointer and calls it once per event.
/// </summary>
public interface IPointerEventReceiver
{
    /// <summary>Whether the receiver takes events of this type (the dispatch searches on for one that does).</summary>
    bool Handles(EventTriggerType type);

    void OnPointerEvent(EventTriggerType type, PointerEventData data);
}
