using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Devices;
using Engine.Events;
using Engine.Physics;

namespace Engine.UI;

/// <summary>
/// Delivers the pointer to interface elements at the pointer-event stage: ray casts the canvases (topmost first) and
/// runs the gestures (down, up, click, potential drag, begin drag, drag, end drag) on the nearest receiver up the tree
/// from the element hit, plus enter and exit for the element under the pointer and scroll for the wheel. A press that
/// hits no interface element goes to the world pointer (scene colliders) instead, and stays there until released.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? current;
    private readonly List<UIRaycastResult> hits = [];
    private readonly Dictionary<int, bool> worldOwned = [];
    private PointerGestures? gestures;
    private IDisposable? stage;
    private Entity? hovered;

    static EventSystem() => Host.RegisterProcessReset(() => current = null);

    /// <summary>The enabled event system, if any.</summary>
    public static EventSystem? Current => current is not null && !current.IsDestroyed && current.IsActiveAndEnabled ? current : null;

    /// <summary>Pixels a pressed pointer must move before it drags (interface and world alike).</summary>
    [SerializeField]
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The element that has the keyboard (an input field being edited), if any.</summary>
    public Entity? CurrentSelected { get; private set; }

    private PointerGestures Gestures => gestures ??= new PointerGestures(InterfaceHit, () => (float)Host.Current.Time.UnscaledTimeAsDouble);

    protected override void OnEnable()
    {
        current = this;
        var host = Host.Current;
        stage = host.AddStage(FrameStage.PointerEvents, Process, order: -100);
        WorldPointer.Of(host).FeedFromInput = false;
        InputState.Of(host).WheelConsumedAt = IsOverScrollReceiver;
    }

    protected override void OnDisable()
    {
        stage?.Dispose();
        stage = null;
        if (ReferenceEquals(current, this)) current = null;
        if (!Host.HasCurrent) return;
        WorldPointer.Of(Host.Current).FeedFromInput = true;
        InputState.Of(Host.Current).WheelConsumedAt = null;
    }

    /// <summary>The topmost interface element under a screen point that takes ray casts, or none.</summary>
    public Entity? InterfaceElementAt(Vector2 screen)
    {
        CanvasSystem.Current.Raycast(screen, hits);
        return hits.Count > 0 ? hits[0].Entity : null;
    }

    /// <summary>
    /// Whether the pointer (the first touch, else the mouse) is over an object that takes pointer events: an interface
    /// element that takes ray casts, or a scene object with a pointer receiver.
    /// </summary>
    public bool IsPointerOverGameObject()
    {
        var p = PointerPosition();
        return InterfaceElementAt(p) is not null || WorldPointer.Current.IsOverReceiver(p);
    }

    /// <summary>Gives the keyboard to an element (or to none); the old one hears deselect, the new one select.</summary>
    public void SetSelected(Entity? entity)
    {
        if (ReferenceEquals(CurrentSelected, entity)) return;
        var old = CurrentSelected;
        CurrentSelected = entity;
        var data = new PointerEventData { Position = PointerPosition() };
        if (old is not null && !old.IsDestroyed) PointerGestures.Send(PointerGestures.FindReceiver(old, EventTriggerType.Deselect), EventTriggerType.Deselect, data);
        if (entity is not null) PointerGestures.Send(PointerGestures.FindReceiver(entity, EventTriggerType.Select), EventTriggerType.Select, data);
    }

    /// <summary>A pointer went down: the interface takes it when an element is hit, otherwise the world does.</summary>
    public void PointerDown(int pointerId, Vector2 screen)
    {
        var host = Host.Current;
        Gestures.DragThreshold = PixelDragThreshold;
        WorldPointer.Of(host).DragThreshold = PixelDragThreshold;
        if (InterfaceHit(screen) is { } hit)
        {
            worldOwned[pointerId] = false;
            Gestures.Down(pointerId, screen);
            var press = Gestures.Pressed(pointerId)?.PointerPress ?? hit.Entity;
            SetSelected(PointerGestures.FindReceiver(press, EventTriggerType.Select) is Component c ? c.Entity : null);
            return;
        }
        worldOwned[pointerId] = true;
        SetSelected(null);
        WorldPointer.Of(host).PointerDown(pointerId, screen);
    }

    public void PointerMove(int pointerId, Vector2 screen)
    {
        if (worldOwned.GetValueOrDefault(pointerId)) WorldPointer.Current.PointerMove(pointerId, screen);
        else Gestures.Move(pointerId, screen);
    }

    public void PointerUp(int pointerId, Vector2 screen)
    {
        if (worldOwned.Remove(pointerId, out var world) && world) WorldPointer.Current.PointerUp(pointerId, screen);
        else Gestures.Up(pointerId, screen);
    }

    private void Process()
    {
        var input = InputState.Of(Host.Current);
        // Enter and exit come first, so an element hears the pointer arrive before it hears the press.
        Hover(PointerPosition());
        // Index loops over the touches here and below: this runs every frame, and an enumerator would be garbage.
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.IsSynthetic) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    PointerDown(t.FingerId, t.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    PointerMove(t.FingerId, t.Position);
                    break;
                case TouchPhase.Ended:
                    PointerUp(t.FingerId, t.Position);
                    break;
                case TouchPhase.Canceled:
                    worldOwned.Remove(t.FingerId);
                    Gestures.Cancel(t.FingerId);
                    WorldPointer.Current.Cancel(t.FingerId);
                    break;
            }
        }
        var wheel = input.MouseScrollDelta;
        if (wheel != Vector2.Zero && !float.IsNaN(wheel.Y)) Scroll(input.MousePosition, wheel);
    }

    private void Hover(Vector2 screen)
    {
        var target = InterfaceElementAt(screen);
        var receiver = PointerGestures.FindReceiver(target, EventTriggerType.PointerEnter) as Component;
        var now = receiver?.Entity;
        if (ReferenceEquals(now, hovered)) return;
        var data = new PointerEventData { Position = screen, PointerCurrentTarget = target };
        if (hovered is not null && !hovered.IsDestroyed)
            PointerGestures.Send(PointerGestures.FindReceiver(hovered, EventTriggerType.PointerExit), EventTriggerType.PointerExit, data);
        hovered = now;
        if (receiver is not null) PointerGestures.Send((IPointerEventReceiver)receiver, EventTriggerType.PointerEnter, data);
    }

    private void Scroll(Vector2 screen, Vector2 delta)
    {
        var target = InterfaceElementAt(screen);
        var receiver = PointerGestures.FindReceiver(target, EventTriggerType.Scroll);
        var data = new PointerEventData { Position = screen, ScrollDelta = delta, PointerCurrentTarget = target };
        PointerGestures.Send(receiver, EventTriggerType.Scroll, data);
    }

    private bool IsOverScrollReceiver(Vector2 screen) =>
        PointerGestures.FindReceiver(InterfaceElementAt(screen), EventTriggerType.Scroll) is not null;

    private PointerHit? InterfaceHit(Vector2 screen)
    {
        CanvasSystem.Current.Raycast(screen, hits);
        if (hits.Count == 0) return null;
        var top = hits[0];
        return new PointerHit(top.Entity, top.WorldPosition, -top.Graphic.Transform.Forward);
    }

    private static Vector2 PointerPosition()
    {
        var input = InputState.Of(Host.Current);
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (!touches[i].IsSynthetic) return touches[i].Position;
        return input.MousePosition;
    }
}
