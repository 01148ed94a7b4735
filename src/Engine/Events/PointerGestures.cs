using System.Numerics;
using Engine.Core;

namespace Engine.Events;

/// <summary>What a pointer ray cast met: the entity and the world point and normal of the hit.</summary>
public readonly record struct PointerHit(Entity Entity, Vector3 Point, Vector3 Normal);

/// <summary>
/// The usual pointer gestures over a hit test: a press, moves and a release at screen points become down, potential drag,
/// begin drag (past <see cref="DragThreshold"/> pixels from the press), drag, up, click and end drag on the nearest
/// <see cref="IPointerEventReceiver"/> up the hierarchy from what the hit test reports. The interface event system and
/// the world pointer each run one over their own hit test.
/// <para>
/// A press taken by another object than the drag gets its up when the drag begins and no click afterwards (a drag in a
/// list does not press the button under it). When one object takes both, the click follows the up even after a drag,
/// with <see cref="PointerEventData.Dragging"/> still set, so click listeners tell taps from drags by that flag.
/// </para>
/// </summary>
public sealed class PointerGestures
{
    private readonly Func<Vector2, PointerHit?> hitTest;
    private readonly Func<float> clock;
    private readonly Dictionary<int, PointerEventData> pressed = [];

    public PointerGestures(Func<Vector2, PointerHit?> hitTest, Func<float> clock)
    {
        this.hitTest = hitTest;
        this.clock = clock;
    }

    /// <summary>Pixels a pressed pointer must move before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsPressed(int pointerId) => pressed.ContainsKey(pointerId);

    /// <summary>The state of a pressed pointer, or none.</summary>
    public PointerEventData? Pressed(int pointerId) => pressed.GetValueOrDefault(pointerId);

    /// <summary>The nearest active component up from the entity that takes the event type.</summary>
    public static IPointerEventReceiver? FindReceiver(Entity? from, EventTriggerType type)
    {
        // Index loops: the pointer's hover asks this every frame, and an enumerator per node would be garbage.
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerEventReceiver r and Behaviour { IsActiveAndEnabled: true } && r.Handles(type)) return r;
        }
        return null;
    }

    /// <summary>Calls a receiver (a destroyed one is skipped; an exception is logged).</summary>
    public static void Send(IPointerEventReceiver? receiver, EventTriggerType type, PointerEventData data)
    {
        if (receiver is null || (receiver is EngineObject o && o.IsDestroyed)) return;
        data.ResetUsed();
        try
        {
            receiver.OnPointerEvent(type, data);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Pointer {type} on {(receiver as Component)?.Name}");
        }
    }

    /// <summary>A pointer went down at the screen point; true when a receiver took the press or the drag.</summary>
    public bool Down(int pointerId, Vector2 screen)
    {
        pressed.Remove(pointerId);
        var data = new PointerEventData { PointerId = pointerId, Position = screen, PressPosition = screen, ClickTime = clock() };
        if (hitTest(screen) is { } hit)
        {
            data.PointerCurrentTarget = hit.Entity;
            data.WorldPosition = hit.Point;
            data.WorldNormal = hit.Normal;
        }
        var down = FindReceiver(data.PointerCurrentTarget, EventTriggerType.PointerDown);
        var click = FindReceiver(data.PointerCurrentTarget, EventTriggerType.PointerClick);
        var drag = FindReceiver(data.PointerCurrentTarget, EventTriggerType.Drag);
        var press = down ?? click;
        if (press is null && drag is null) return false;
        data.PointerPress = (press as Component)?.Entity;
        data.PointerDrag = (drag as Component)?.Entity;
        data.EligibleForClick = true;
        pressed[pointerId] = data;
        Send(down, EventTriggerType.PointerDown, data);
        Send(Receiver(data.PointerDrag, EventTriggerType.InitializePotentialDrag), EventTriggerType.InitializePotentialDrag, data);
        return true;
    }

    /// <summary>A pressed pointer moved to the screen point.</summary>
    public void Move(int pointerId, Vector2 screen)
    {
        if (!pressed.TryGetValue(pointerId, out var data)) return;
        data.Delta = screen - data.Position;
        data.Position = screen;
        if (!data.IsPointerMoving) return;
        if (!data.Dragging && data.PointerDrag is not null &&
            (!data.UseDragThreshold || Vector2.DistanceSquared(screen, data.PressPosition) >= DragThreshold * DragThreshold))
        {
            data.Dragging = true;
            Send(Receiver(data.PointerDrag, EventTriggerType.BeginDrag), EventTriggerType.BeginDrag, data);
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                Send(Receiver(data.PointerPress, EventTriggerType.PointerUp), EventTriggerType.PointerUp, data);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging) Send(Receiver(data.PointerDrag, EventTriggerType.Drag), EventTriggerType.Drag, data);
    }

    /// <summary>A pressed pointer was released at the screen point.</summary>
    public void Up(int pointerId, Vector2 screen)
    {
        if (!pressed.TryGetValue(pointerId, out var data)) return;
        if (screen != data.Position) Move(pointerId, screen);
        pressed.Remove(pointerId);
        Send(Receiver(data.PointerPress, EventTriggerType.PointerUp), EventTriggerType.PointerUp, data);
        if (data.EligibleForClick && data.PointerPress is not null)
        {
            var under = hitTest(screen) is { } hit ? FindReceiver(hit.Entity, EventTriggerType.PointerClick) as Component : null;
            if (under is not null && ReferenceEquals(under.Entity, data.PointerPress))
            {
                data.ClickCount = 1;
                Send((IPointerEventReceiver)under, EventTriggerType.PointerClick, data);
            }
        }
        if (data.Dragging) Send(Receiver(data.PointerDrag, EventTriggerType.EndDrag), EventTriggerType.EndDrag, data);
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Forgets a pointer without further events.</summary>
    public void Cancel(int pointerId) => pressed.Remove(pointerId);

    private static IPointerEventReceiver? Receiver(Entity? on, EventTriggerType type) => on == null ? null : FindReceiver(on, type);
}
