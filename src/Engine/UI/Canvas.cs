using Engine.Blueprints;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world like any other object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of interface elements that are drawn and hit together. Root canvases (no canvas above them) are sized by the
/// host to the screen; a nested canvas with <see cref="OverrideSorting"/> gets its own place in the drawing order by
/// <see cref="SortingOrder"/>, otherwise it is drawn as part of its parent canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-mode canvas (and the one that sees a world-space canvas).</summary>
    [SerializeField]
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera in camera mode, in world units.</summary>
    [SerializeField]
    public float PlaneDistance { get; set; } = 100f;

    [SerializeField]
    public bool OverrideSorting { get; set; }

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    [SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>Interface units per screen pixel divisor, set by a canvas scaler on a root canvas.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels that make one interface unit (with the sprite's own pixels per unit).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas above this one, if any.</summary>
    public Canvas? ParentCanvas => Transform.Parent is { } p ? Find(p) : null;

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas starts its own slot in the drawing order.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>The order this canvas is drawn in: its own when it sorts by itself, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot && c.ParentCanvas is { } p) c = p;
            return c.SortingOrder;
        }
    }

    /// <summary>The nearest enabled canvas on <paramref name="t"/> or above it.</summary>
    public static Canvas? Find(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.IsDestroyed) return null;
            var c = t.Entity.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }

    protected override void OnEnable() => CanvasSystem.Of(Host.Current).Register(this);

    protected override void OnDisable() => CanvasSystem.Of(Host.Current).Unregister(this);
}
