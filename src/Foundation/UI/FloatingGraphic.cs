/*
 * Pointer drags move the element by changing its anchored position, and the end of a drag sends it
 * to an edge of its parent. The same snap runs once from Start, which also looks up the canvas
 * whose scale the drag steps use. AdhereEdge picks the target and edge at once, while a routine
 * applies them a frame later and then tells the callback of that edge.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Foundation.UI;

/// <summary>
/// Makes an interface element draggable; whenever a drag ends it snaps to the nearest edge of its parent rectangle,
/// shifted by <see cref="offset"/> (left, top, right, bottom).
/// </summary>
public sealed class FloatingGraphic : Behaviour, IPointerEventReceiver
{
#pragma warning disable CA1051 // Callbacks and authored settings, as fields.
    public Action<RectTransform>? OnAdhereLeft;
    public Action<RectTransform>? OnAdhereRight;
    public Action<RectTransform>? OnAdhereUp;
    public Action<RectTransform>? OnAdhereDown;
    public Action<PointerEventData>? OnPotentialDrag;

    /// <summary>Added to the left, top, right and bottom snap lines.</summary>
    public Vector4 offset;
#pragma warning restore CA1051

    private RectTransform? _rectTransform;
    private Canvas? _canvas;

    /// <summary>
    /// A failed cast is not kept, so the lookup is tried again on the next access.
    /// </summary>
    private RectTransform? Rect => _rectTransform ??= Transform as RectTransform;

    protected override void Start()
    {
        _canvas = Canvas.Find(Transform.Root);
        AdhereEdge();
    }

    public bool Handles(EventTriggerType type) => type is EventTriggerType.Drag or EventTriggerType.BeginDrag
        or EventTriggerType.EndDrag or EventTriggerType.InitializePotentialDrag;

    public void OnPointerEvent(EventTriggerType type, PointerEventData data)
    {
        switch (type)
        {
            case EventTriggerType.Drag when Rect is not null && data.Delta.LengthSquared() >= 1e-10f:
                // The delta is divided by the canvas scale: 30 at scale 2 moves the element 15
                // units. A missing canvas or a scale that is not positive counts as 1, which
                // avoids dividing by zero.
                var scale = _canvas?.ScaleFactor is > 0 and var s ? s : 1f;
                Rect.AnchoredPosition += data.Delta / scale;
                break;
            case EventTriggerType.EndDrag:
                AdhereEdge();
                break;
            case EventTriggerType.InitializePotentialDrag:
                OnPotentialDrag?.Invoke(data);
                break;
        }
    }

    /// <summary>Snaps, one frame later, to the nearer of the closest side line and the closest top or bottom line.</summary>
    public void AdhereEdge()
    {
        // Without a parent rectangle there are no edges, so nothing moves and no callback runs.
        if (Rect is null || Rect.Parent is not RectTransform parent) return;
        var (target, callback) = SnapTarget(Rect.AnchoredPosition, parent.Rect.Size, offset);
        StartRoutine(MoveNextFrame(target, callback));
    }

    private enum Edge
    {
        Left,
        Right,
        Up,
        Down,
    }

    private static (Vector2, Edge) SnapTarget(Vector2 p, Vector2 size, Vector4 offset)
    {
        // The four lines are measured from the parent's centre, so a positive offset moves a line
        // right or up.
        var left = offset.X - size.X / 2;
        var right = size.X / 2 + offset.Z;
        var top = size.Y / 2 + offset.Y;
        var bottom = offset.W - size.Y / 2;
        var horizontal = p.X > 0 ? right : left;
        var vertical = p.Y > 0 ? top : bottom;
        var dh = MathF.Abs(horizontal - p.X);
        var dv = MathF.Abs(vertical - p.Y);
        // With size 800 by 600, no offset and p at (300, 100), dh is 100 and dv 200, giving (400,
        // 100) and Right. A tie goes to the side line.
        return dh <= dv
            ? (new Vector2(horizontal, p.Y), p.X > 0 ? Edge.Right : Edge.Left)
            : (new Vector2(p.X, vertical), p.Y > 0 ? Edge.Up : Edge.Down);
    }

    private IEnumerator MoveNextFrame(Vector2 target, Edge edge)
    {
        yield return null;
        if (Rect is null) yield break;
        Rect.AnchoredPosition = target;
        // Callbacks are read after the wait, so one attached during it still hears of this snap.
        var callback = edge switch
        {
            Edge.Left => OnAdhereLeft,
            Edge.Right => OnAdhereRight,
            Edge.Up => OnAdhereUp,
            _ => OnAdhereDown,
        };
        callback?.Invoke(Rect);
    }
}
