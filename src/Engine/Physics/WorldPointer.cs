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
    private readonly PointerGestures gestures;

    private WorldPointer(Host host)
    {
        this.host = host;
        gestures = new PointerGestures(Hit, () => (float)host.Time.UnscaledTimeAsDouble);
        host.AddStage(FrameStage.PointerEvents, FeedTouches);
    }

    /// <summary>Pixels a pressed pointer must move before it drags.</summary>
    public float DragThreshold
    {
        get => gestures.DragThreshold;
        set => gestures.DragThreshold = value;
    }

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

    private PointerHit? Hit(Vector2 screen) => Raycast(screen, out var hit) ? new PointerHit(hit.Entity, hit.Point, hit.Normal) : null;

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
    public static IPointerEventReceiver? FindReceiver(Entity? from, EventTriggerType type) => PointerGestures.FindReceiver(from, type);

    /// <summary>A pointer went down at the screen point; true when a scene object took the press.</summary>
    public bool PointerDown(int pointerId, Vector2 screen) => gestures.Down(pointerId, screen);

    /// <summary>A pressed pointer moved to the screen point.</summary>
    public void PointerMove(int pointerId, Vector2 screen) => gestures.Move(pointerId, screen);

    /// <summary>A pressed pointer was released at the screen point.</summary>
    public void PointerUp(int pointerId, Vector2 screen) => gestures.Up(pointerId, screen);

    /// <summary>Forgets a pointer without further events (the interface took over, or the touch was cancelled).</summary>
    public void Cancel(int pointerId) => gestures.Cancel(pointerId);

    public bool IsPressed(int pointerId) => gestures.IsPressed(pointerId);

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
