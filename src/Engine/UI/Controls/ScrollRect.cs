/*
 * Moves a content rectangle behind a masked view by writing its anchored position. Drag, wheel and
 * scrollbar input move the content as events arrive, while LateUpdate does the spring-back and
 * coasting, measures drag speed, then updates the bars and tells listeners if the position
 * changed. Limits and normalized positions all rest on ContentBounds, which gives the content's
 * edges in the view's space. A drag needs OnBeginDrag first, because OnDrag works from the start
 * points recorded there.
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Events;
using Engine.Mathematics;

namespace Engine.UI.Controls;

public enum MovementType
{
    /// <summary>
    /// CalculateOffset returns zero in this mode, so nothing corrects the position and no spring
    /// acts.
    /// </summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges while dragged and springs back after.</summary>
    Elastic,
    /// <summary>
    /// The full correction is added to each drag, wheel and coasting move, so the content stops at
    /// its edge.
    /// </summary>
    Clamped,
}

/// <summary>
/// A view that scrolls its <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when none): by
/// dragging past the event system's drag threshold (a drag that starts on a button in the list scrolls and does not click
/// it), with the mouse wheel, and with inertia after a drag. The viewport clips what it shows (a mask is added to it
/// when it has none).
/// </summary>
public sealed class ScrollRect : Selectable
{
    /// <summary>Interface units one wheel notch scrolls at a sensitivity of 1.</summary>
    public const float WheelStep = 60f;

    /// <summary>
    /// Where the press fell, in the view's local space; contentStart is the content's anchored
    /// position when the drag began.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// Units per second of unscaled time, measured while dragging and spent by LateUpdate after
    /// release.
    /// </summary>
    private Vector2 velocity;
    /// <summary>
    /// The anchored position at the end of the last LateUpdate, used both to measure drag speed and
    /// to detect a change.
    /// </summary>
    private Vector2 lastPosition;
    private bool dragging;
    /// <summary>
    /// The bars actually subscribed to in OnEnable, kept so that OnDisable unhooks the same ones
    /// even if the properties were reassigned meanwhile.
    /// </summary>
    private Scrollbar? linkedHorizontal;
    private Scrollbar? linkedVertical;

    /// <summary>
    /// Raised from LateUpdate, so several moves within one frame give one call; the values can lie
    /// outside 0..1 while the content is past an edge.
    /// </summary>
    public PersistentEvent<Vector2> OnValueChanged { get; } = new();

    [SerializeField]
    public RectTransform? Content { get; set; }

    [SerializeField]
    public RectTransform? Viewport { get; set; }

    [SerializeField]
    public bool Horizontal { get; set; } = true;

    [SerializeField]
    public bool Vertical { get; set; } = true;

    [SerializeField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to settle.</summary>
    [SerializeField]
    public float Elasticity { get; set; } = 0.1f;

    [SerializeField]
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second.</summary>
    [SerializeField]
    public float DecelerationRate { get; set; } = 0.135f;

    [SerializeField]
    public float ScrollSensitivity { get; set; } = 1f;

    [SerializeField]
    public Scrollbar? HorizontalScrollbar { get; set; }

    [SerializeField]
    public Scrollbar? VerticalScrollbar { get; set; }

    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    /// <summary>
    /// Without a Viewport, this control's own transform has to be a RectTransform, or the cast
    /// throws.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left or bottom end of the content, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedAlong(0), NormalizedAlong(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedAlong(1);
        set => SetNormalized(1, value);
    }

    public override bool Handles(EventTriggerType type) =>
        type is EventTriggerType.InitializePotentialDrag or EventTriggerType.BeginDrag or EventTriggerType.Drag or EventTriggerType.EndDrag
            or EventTriggerType.Scroll;

    protected override void OnEnable()
    {
        var view = ViewRect;
        if (view.Entity.GetComponent<Mask>() is null) view.Entity.AddComponent<Mask>();
        // Starting from the current position keeps the first LateUpdate from reporting a move that
        // did not happen.
        if (Content is { } c) lastPosition = c.AnchoredPosition;
        // Moving a bar scrolls the view; the view moves the bars back without telling them (no loop).
        linkedHorizontal = HorizontalScrollbar;
        linkedVertical = VerticalScrollbar;
        linkedHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        linkedVertical?.OnValueChanged.AddListener(OnVerticalBar);
        UpdateScrollbars();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        linkedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
        linkedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
        linkedHorizontal = linkedVertical = null;
        // Any later OnDrag is ignored until a new OnBeginDrag.
        dragging = false;
    }

    private void OnHorizontalBar(float v) => HorizontalNormalizedPosition = v;

    private void OnVerticalBar(float v) => VerticalNormalizedPosition = v;

    /// <summary>
    /// Content past an elastic edge still springs back, since that movement comes from the offset
    /// and not from the velocity.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public override void OnInitializePotentialDrag(PointerEventData data) => velocity = Vector2.Zero;

    public override void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is not { } content) return;
        // If the press cannot be mapped onto the view's plane, dragging stays false and the drag
        // events that follow do nothing.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, data.PressPosition, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
        // The threshold has been crossed already: take up the movement since the press at once.
        OnDrag(data);
    }

    public override void OnDrag(PointerEventData data)
    {
        if (!dragging || Content is not { } content) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, data.Position, out var local)) return;
        // Measured from the start of the drag and not from the last event, so rubber-band
        // resistance is not applied on top of itself.
        var delta = local - pointerStart;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This puts the content exactly at its edge; elastic mode then gives back a reduced part
        // of the overshoot.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left as it is, so LateUpdate can carry the movement on.
    /// </summary>
    public override void OnEndDrag(PointerEventData data) => dragging = false;

    public override void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is not { } content) return;
        var d = data.ScrollDelta;
        // Wheel up (away from the user) moves the content down, showing what is above; a list that scrolls one way
        // only takes either wheel.
        d.Y = -d.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        // One notch (a delta of 1) at sensitivity 1 moves the content 60 units. Unlike a drag, the
        // wheel gets no rubber band: elastic content stops at the edge too.
        var position = content.AnchoredPosition + d * ScrollSensitivity * WheelStep;
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
        // Ends any coasting left from an earlier drag, which would otherwise add to the wheel's
        // movement.
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content) return;
        var dt = Host.Current.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // While dragging, the pointer alone decides the position, so spring and inertia wait for
        // the release.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Spring back towards the edge over about the elasticity time.
                    var k = Elasticity <= 0 ? 1f : Math.Clamp(dt / Elasticity, 0f, 1f);
                    // Each frame covers a share of what remains: with an elasticity of 0.1 and a
                    // frame of 0.02 s, a fifth of the overshoot. An elasticity of 0 or less snaps
                    // back at once.
                    p += o * k;
                    v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the frame time makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone only approaches zero, so speeds under 1 unit per second are cut
                    // off to let the content come to rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var moved = (content.AnchoredPosition - lastPosition) / dt;
            // Blends towards the measured speed to smooth out uneven pointer movement: a 0.02 s
            // frame takes 20% of the difference, and frames of 0.1 s or more take all of it.
            velocity = Vector2.Lerp(velocity, moved, Math.Clamp(dt * 10f, 0f, 1f));
        }
        if (content.AnchoredPosition != lastPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // Has to come after the speed measurement and the change check, which both compare against
        // the previous frame.
        lastPosition = content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is not { } content) return;
        // A locked axis keeps its current coordinate, whatever the caller worked out for it.
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition) content.AnchoredPosition = position;
    }

    /// <summary>How far the content must move to stay within the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Anchored-position deltas are added straight to view-space edges below, so both spaces
        // are taken to have the same scale and orientation.
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        min += delta;
        max += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // With a view from 0 to 100 and content from 10 to 310, the offset is -10.
            // ContentBounds is never narrower than the view, so only one edge at a time can be
            // inside it.
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>The content's rectangle in the view's space, widened to the view where it is smaller (around its pivot).</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var content = Content!;
        var view = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Going through world corners takes in the content's own scale and rotation; the result is
        // the box around the transformed corners.
        content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = view.Rect.Size;
        var excess = viewSize - size;
        var centre = (min + max) / 2f;
        if (excess.X > 0)
        {
            // Keeps the pivot's side in place while widening. Content from 0 to 40 in a 100-wide
            // view with pivot 0 has an excess of 60, so the centre goes from 20 to 50 and the
            // bounds become 0 to 100.
            centre.X -= excess.X * (content.Pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (content.Pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        return (centre - size / 2f, centre + size / 2f);
    }

    private float NormalizedAlong(int axis)
    {
        if (Content is null) return 0;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        // Content that fits has no scroll range to divide by, so the result is just one end or the
        // other.
        if (contentSize <= viewSize) return (axis == 0 ? view.XMin > min.X : view.YMin > min.Y) ? 1 : 0;
        var from = axis == 0 ? view.XMin - min.X : view.YMin - min.Y;
        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        return from / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content) return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        // The inverse of NormalizedAlong: 0.25 with 300 units of content in a 100-unit view puts
        // the content's low edge at -50. The value is not clamped, and the Horizontal and Vertical
        // switches are not consulted.
        var target = (axis == 0 ? view.XMin : view.YMin) - value * (contentSize - viewSize);
        var delta = target - (axis == 0 ? min.X : min.Y);
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        if (p != content.AnchoredPosition) content.AnchoredPosition = p;
        velocity = Vector2.Zero;
    }

    private void UpdateScrollbars()
    {
        if (Content is null) return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        if (HorizontalScrollbar is { } h && !h.IsDestroyed)
        {
            // The handle covers the visible share: a 100-unit view of 300 units of content gives
            // about 0.33.
            h.Size = max.X - min.X > 0 ? Math.Clamp(view.Width / (max.X - min.X), 0f, 1f) : 1f;
            // The bar clamps the value and may snap it to a step; as it does so silently, the view
            // is not pulled to the snapped position.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar is { } v && !v.IsDestroyed)
        {
            v.Size = max.Y - min.Y > 0 ? Math.Clamp(view.Height / (max.Y - min.Y), 0f, 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view's size: 100 units of
    /// overshoot in a 200-unit view show as about 43. The minimum size of 1 avoids dividing by
    /// zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);
}
