using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Events;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Pointer events for scene objects: a press, moves and a release at screen points become down, potential drag,
/// begin drag (past <see cref="DragThreshold"/> pixels from the press), drag, up, click and end drag on the nearest
/// <see cref="IPointerEventReceiver"/> up the hierarchy from the nearest solid collider under the pointer, as the
/// event camera (the main camera unless set) sees it.
/// <para>
/// Entry point for the interface event system: set <see cref="FeedFromInput"/> to false, then for each pointer call
/// <see cref="PointerDown"/> when it went down over no interface element, and <see cref="PointerMove"/> and
/// <see cref="PointerUp"/> for that pointer afterwards (they do nothing for a pointer whose press the world did not
/// take). <see cref="IsOverReceiver"/> answers "is the pointer over a scene object that takes pointer events".
/// Until then the world pointer reads the first touch itself at the pointer-event stage of each frame.
/// </para>
/// As in the usual event model, a click follows the up on the object that took the press even after a drag, with
/// <see cref="PointerEventData.Dragging"/> still set, so click listeners tell taps from drags by that flag.
/// </summary>
public sealed class WorldPointer
{
    private readonly Host host;
    private readonly Dictionary<int, PointerEventData> pressed = [];

    private WorldPointer(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.PointerEvents, FeedTouches);
    }

    /// <summary>Pixels a pressed pointer must move before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Layers whose colliders take pointer events.</summary>
    public int EventMask { get; set; } = Physics.AllLayers;

    /// <summary>The camera for the rays; the main camera when none is set.</summary>
    public Camera? EventCamera { get; set; }

    /// <summary>Whether the world pointer reads the touches itself; the interface event system turns this off.</summary>
    public bool FeedFromInput { get; set; } = true;

    public static WorldPointer Of(Host host)
    {
        var w = host.GetService<WorldPointer>();
        if (w is null) host.SetService(w = new WorldPointer(host));
        return w;
    }

    public static WorldPointer Current => Of(Host.Current);

    /// <summary>The nearest solid collider under the screen point (trigger volumes let the pointer through).</summary>
    public bool Raycast(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var cam = EventCamera != null ? EventCamera : Camera.Main;
        return cam is not null && Physics.Raycast(cam, screen, out hit, EventMask, TriggerQuery.Ignore);
    }

    /// <summary>The receiver that would take a press at the screen point, or none.</summary>
    public IPointerEventReceiver? ReceiverAt(Vector2 screen, EventTriggerType type = EventTriggerType.PointerDown) =>
        Raycast(screen, out var hit) ? FindReceiver(hit.Entity, type) : null;

    /// <summary>Whether the pointer is over a scene object that takes pointer events (presses, clicks or drags).</summary>
    public bool IsOverReceiver(Vector2 screen)
    {
        if (!Raycast(screen, out var hit)) return false;
        return FindReceiver(hit.Entity, EventTriggerType.PointerDown) is not null ||
               FindReceiver(hit.Entity, EventTriggerType.PointerClick) is not null ||
               FindReceiver(hit.Entity, EventTriggerType.Drag) is not null;
    }

    /// <summary>The nearest component up from the entity that takes the event type.</summary>
    public static IPointerEventReceiver? FindReceiver(Entity? from, EventTriggerType type)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.Entity.Components)
                if (c is IPointerEventReceiver r && c is Behaviour { IsActiveAndEnabled: true } && r.Handles(type)) return r;
        return null;
    }

    /// <summary>A pointer went down at the screen point; true when a scene object took the press.</summary>
    public bool PointerDown(int pointerId, Vector2 screen)
    {
        pressed.Remove(pointerId);
        var data = new PointerEventData
        {
            PointerId = pointerId, Position = screen, PressPosition = screen,
            ClickTime = (float)host.Time.UnscaledTimeAsDouble,
        };
        if (Raycast(screen, out var hit))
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
        Send(FindReceiver(data.PointerCurrentTarget, EventTriggerType.InitializePotentialDrag), EventTriggerType.InitializePotentialDrag, data);
        return true;
    }

    /// <summary>A pressed pointer moved to the screen point.</summary>
    public void PointerMove(int pointerId, Vector2 screen)
    {
        if (!pressed.TryGetValue(pointerId, out var data)) return;
        data.Delta = screen - data.Position;
        data.Position = screen;
        if (!data.IsPointerMoving) return;
        var drag = Receiver(data.PointerDrag, EventTriggerType.Drag);
        if (!data.Dragging && data.PointerDrag is not null &&
            (!data.UseDragThreshold || Vector2.DistanceSquared(screen, data.PressPosition) >= DragThreshold * DragThreshold))
        {
            data.Dragging = true;
            Send(Receiver(data.PointerDrag, EventTriggerType.BeginDrag), EventTriggerType.BeginDrag, data);
            // A press taken by another object than the drag gets its up now and no click later.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                Send(Receiver(data.PointerPress, EventTriggerType.PointerUp), EventTriggerType.PointerUp, data);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging) Send(drag, EventTriggerType.Drag, data);
    }

    /// <summary>A pressed pointer was released at the screen point.</summary>
    public void PointerUp(int pointerId, Vector2 screen)
    {
        if (!pressed.TryGetValue(pointerId, out var data)) return;
        if (screen != data.Position) PointerMove(pointerId, screen);
        pressed.Remove(pointerId);
        Send(Receiver(data.PointerPress, EventTriggerType.PointerUp), EventTriggerType.PointerUp, data);
        if (data.EligibleForClick && data.PointerPress is not null)
        {
            var under = ReceiverAt(screen, EventTriggerType.PointerClick) as Component;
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

    /// <summary>Forgets a pointer without further events (the interface took over, or the touch was cancelled).</summary>
    public void Cancel(int pointerId) => pressed.Remove(pointerId);

    public bool IsPressed(int pointerId) => pressed.ContainsKey(pointerId);

    private static IPointerEventReceiver? Receiver(Entity? on, EventTriggerType type) =>
        on == null ? null : FindReceiver(on, type);

    private static void Send(IPointerEventReceiver? receiver, EventTriggerType type, PointerEventData data)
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

    private void FeedTouches()
    {
        if (!FeedFromInput) return;
        foreach (var t in InputState.Of(host).Touches)
        {
            if (t.IsSynthetic) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.FingerId, t.Position); break;
                case TouchPhase.Moved: PointerMove(t.FingerId, t.Position); break;
                case TouchPhase.Ended: PointerUp(t.FingerId, t.Position); break;
                case TouchPhase.Canceled: Cancel(t.FingerId); break;
            }
        }
    }
}
