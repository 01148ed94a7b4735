using System.Numerics;
using Engine.Blueprints;
using Engine.Events;

namespace Engine.UI.Controls;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar whose handle covers <see cref="Size"/> of its track at <see cref="Value"/> (both 0..1); the handle's anchors
/// are laid out from them along <see cref="Direction"/>. Dragging the handle or pressing the track moves the value.
/// </summary>
public sealed class Scrollbar : Selectable
{
    private float value;
    private float size = 0.2f;
    private Vector2 dragOffset;

    public PersistentEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle's rectangle; its parent is the track (the handle's sliding area).</summary>
    [SerializeField]
    public RectTransform? HandleRect { get; set; }

    [SerializeField]
    public ScrollbarDirection Direction { get; set; }

    /// <summary>Steps the value snaps to; 0 or 1 means continuous.</summary>
    [SerializeField]
    public int NumberOfSteps { get; set; }

    /// <summary>Setting it tells the listeners, except while the bar is still being built (blueprints, clones).</summary>
    [SerializeField]
    public float Value
    {
        get => value;
        set => Set(value, notify: Awoken);
    }

    [SerializeField]
    public float Size
    {
        get => size;
        set
        {
            size = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public override bool Handles(EventTriggerType type) =>
        type is EventTriggerType.InitializePotentialDrag or EventTriggerType.BeginDrag or EventTriggerType.Drag || base.Handles(type);

    protected override void OnEnable() => UpdateVisuals();

    /// <summary>Lays the handle out from the value and size.</summary>
    public void UpdateVisuals()
    {
        if (HandleRect is not { } h || h.IsDestroyed) return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        var start = value * (1f - size);
        if (Reversed) start = 1f - start - size;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        h.AnchorMin = min;
        h.AnchorMax = max;
        h.SizeDelta = Vector2.Zero;
        h.AnchoredPosition = Vector2.Zero;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable() || HandleRect is not { } h) return;
        dragOffset = Vector2.Zero;
        // A press on the handle keeps the grip point; a press on the track jumps the handle's centre there.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(h, data.Position, out var local) && h.Rect.Contains(local))
            dragOffset = local - h.Rect.Center;
        else
            MoveTo(data.Position);
    }

    public override void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) MoveTo(data.Position);
    }

    private void MoveTo(Vector2 screen)
    {
        if (HandleRect?.ParentRect is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        var r = track.Rect;
        var along = Axis == 0 ? local.X - dragOffset.X - r.XMin : local.Y - dragOffset.Y - r.YMin;
        var length = (Axis == 0 ? r.Width : r.Height) * (1f - size);
        var handleHalf = (Axis == 0 ? r.Width : r.Height) * size / 2f;
        var v = length <= 0 ? 0 : (along - handleHalf) / length;
        Value = Reversed ? 1f - v : v;
    }

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }
}
