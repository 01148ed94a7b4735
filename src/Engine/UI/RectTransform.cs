using Engine.Blueprints;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle placed against its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta. Units are those of the interface world (y up); the local position follows from
/// these values and the parent's rectangle, and setting it (or the world position) moves the anchored position.
/// A parent that is not a rect transform counts as an empty rectangle at its origin.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);

    /// <summary>Raised when this element's rectangle changed size or origin (layout and masks listen).</summary>
    public event Action? RectChanged;

    [SerializeField]
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Refresh(); }
    }

    [SerializeField]
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Refresh(); }
    }

    /// <summary>The point of the rectangle, in 0..1 of its size, that its position refers to and it scales and turns about.</summary>
    [SerializeField]
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Refresh(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    [SerializeField]
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Refresh(); }
    }

    /// <summary>The size beyond the span between the anchors (the plain size when both anchors meet).</summary>
    [SerializeField]
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Refresh(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            Refresh(value.Z);
        }
    }

    /// <summary>The rectangle in local space: its origin is the minimum corner relative to the pivot.</summary>
    public Rect Rect => rect;

    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Refresh();
        }
    }

    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Refresh();
        }
    }

    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - ReferencePoint();
            base.LocalPosition = value;
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    public RectTransform? GetChildRect(int index) => GetChild(index) as RectTransform;

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Whether a world point, dropped onto this element's plane along its normal, lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        Refresh();
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        Refresh();
    }

    /// <summary>Recomputes the rectangle and the local position from the anchors and the parent's rectangle.</summary>
    internal void Refresh() => Refresh(base.LocalPosition.Z);

    private void Refresh(float z)
    {
        var parentSize = ParentSize();
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var changed = newRect != rect;
        rect = newRect;
        var p = ReferencePoint() + anchoredPosition;
        var lp = new Vector3(p.X, p.Y, z);
        if (lp != base.LocalPosition) base.LocalPosition = lp;
        if (!changed) return;
        foreach (var child in Children)
            if (child is RectTransform rt && !rt.IsDestroyed) rt.Refresh();
        RectChanged?.Invoke();
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.rect.Size : Vector2.Zero;

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    private Vector2 ReferencePoint()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Position + pr.Size * anchor;
    }
}
