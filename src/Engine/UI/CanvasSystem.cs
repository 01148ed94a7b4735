using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.UI.Drawing;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>A graphic hit by a pointer ray cast, with the place it was hit and its order (higher is nearer the viewer).</summary>
public readonly record struct UIRaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, Vector3 WorldPosition, int SortingOrder, int Depth)
{
    public Entity Entity => Graphic.Entity;
}

/// <summary>
/// The host's canvases: sizes the root canvases to the screen (through their scalers) and lays out their subtrees at the
/// <see cref="FrameStage.Layout"/> stage, gives the drawing order (canvases by sort order, then depth-first sibling
/// order) and answers pointer ray casts in the same order, topmost first.
/// </summary>
public sealed class CanvasSystem
{
    private readonly Host host;
    private readonly List<Canvas> canvases = [];
    private readonly List<Batch> batches = [];
    private readonly Stack<Batch> spare = [];
    private readonly UIDrawContext drawContext = new();
    private int batchSequence;

    private CanvasSystem(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.Layout, Update);
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public static CanvasSystem Of(Host host)
    {
        var s = host.GetService<CanvasSystem>();
        if (s is null) host.SetService(s = new CanvasSystem(host));
        return s;
    }

    public static CanvasSystem Current => Of(Host.Current);

    /// <summary>The drawing surface size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = ScreenState.Of(host);
            return new Vector2(s.Width, s.Height);
        }
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        if (c.IsRootCanvas) PlaceRoot(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Sizes and places every root canvas for the current screen.</summary>
    public void UpdateCanvases()
    {
        using var copy = new PooledCopy<Canvas>(canvases);
        foreach (var c in copy.Items)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) PlaceRoot(c);
    }

    private void Update()
    {
        UpdateCanvases();
        using var copy = new PooledCopy<Canvas>(canvases);
        foreach (var c in copy.Items)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas && c.RectTransform is { } rt) LayoutRebuilder.Rebuild(rt);
    }

    private void PlaceRoot(Canvas c)
    {
        if (c.RectTransform is not { } rt) return;
        var camera = c.RenderMode == RenderMode.ScreenSpaceOverlay ? null : c.WorldCamera;
        var screen = camera is not null ? camera.PixelRect.Size : ScreenSize;
        if (c.GetComponent<CanvasScaler>() is { Enabled: true } scaler)
        {
            c.ScaleFactor = scaler.ComputeScaleFactor(screen);
            c.ReferencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
        }
        if (c.RenderMode == RenderMode.WorldSpace) return;
        var factor = c.ScaleFactor > 0 && float.IsFinite(c.ScaleFactor) ? c.ScaleFactor : 1f;
        var size = screen / factor;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (camera is null)
        {
            SetIfChanged(rt, new Vector3(screen.X / 2f, screen.Y / 2f, 0f), Quaternion.Identity, new Vector3(factor, factor, 1f));
            return;
        }
        // The canvas fills the camera's view at the plane distance: one interface unit is that view's height over the canvas height.
        var distance = c.PlaneDistance;
        var viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var k = size.Y > 0 ? viewHeight / size.Y : 1f;
        var ct = camera.Transform;
        SetIfChanged(rt, ct.Position + ct.Forward * distance, ct.Rotation, new Vector3(k, k, k));
    }

    private static void SetIfChanged(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-12f) rt.Position = position;
    }

    /// <summary>Builds this frame's draw list from every active canvas, in drawing order.</summary>
    public void BuildDrawList(UIDrawList list) => BuildDrawList(list, null);

    /// <summary>
    /// Builds the draw list of the canvases seen through <paramref name="camera"/> only (camera and world canvases of
    /// that camera), for a render of that camera into a texture; none means every canvas.
    /// </summary>
    public void BuildDrawList(UIDrawList list, Rendering.Camera? camera)
    {
        list.Clear();
        CollectBatches();
        foreach (var b in batches)
        {
            if (camera is not null && !ReferenceEquals(b.View.Camera, camera)) continue;
            foreach (var e in b.Elements)
            {
                if (e.Renderer is { } r)
                {
                    // Models need a camera to be seen through; an overlay canvas has none and leaves them out.
                    if (b.View.Camera is { } cam) list.AddRenderer(cam, r);
                    continue;
                }
                if (!e.Visible || e.Rect is null) continue;
                drawContext.Begin(list, b.View, e.Rect, e.Alpha, e.Clip);
                try
                {
                    e.Graphic.Emit(drawContext);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Drawing {e.Graphic.GetType().Name} on {e.Graphic.Name}");
                }
            }
        }
    }

    /// <summary>The graphics under a screen point that take pointer ray casts, topmost first.</summary>
    public void Raycast(Vector2 screen, List<UIRaycastResult> results)
    {
        results.Clear();
        CollectBatches();
        for (var bi = batches.Count - 1; bi >= 0; bi--)
        {
            var b = batches[bi];
            if (b.Raycaster is null) continue;
            var ray = b.View.ScreenRay(screen);
            for (var i = b.Elements.Count - 1; i >= 0; i--)
            {
                var e = b.Elements[i];
                if (e.Renderer is not null || !e.BlocksRaycasts || !e.Graphic.RaycastTarget || e.Rect is not { } rt) continue;
                if (e.Clip is { } clip && !clip.Contains(screen)) continue;
                var normal = rt.Forward;
                var denom = Vector3.Dot(ray.Direction, normal);
                if (MathF.Abs(denom) < 1e-8f) continue;
                if (b.Raycaster.IgnoreReversedGraphics && b.View.Camera is not null && denom < 0) continue;
                var distance = Vector3.Dot(rt.Position - ray.Origin, normal) / denom;
                if (distance < 0) continue;
                var world = ray.GetPoint(distance);
                var local = rt.InverseTransformPoint(world);
                var p = new Vector2(local.X, local.Y);
                if (!rt.Rect.Contains(p) || !e.Graphic.IsRaycastLocationValid(p)) continue;
                results.Add(new UIRaycastResult(e.Graphic, b.Canvas, screen, world, b.SortingOrder, i));
            }
        }
    }

    /// <summary>The topmost graphic under a screen point that takes pointer ray casts, if any.</summary>
    public UIRaycastResult? RaycastTop(Vector2 screen)
    {
        var list = new List<UIRaycastResult>();
        Raycast(screen, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every graphic in drawing order (for tests and tools).</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder()
    {
        CollectBatches();
        var list = new List<Graphic>();
        foreach (var b in batches)
            foreach (var e in b.Elements)
                if (e.Visible && e.Renderer is null) list.Add(e.Graphic);
        return list;
    }

    private void CollectBatches()
    {
        foreach (var b in batches)
        {
            b.Elements.Clear();
            spare.Push(b);
        }
        batches.Clear();
        batchSequence = 0;
        foreach (var c in canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var camera = c.RenderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => c.WorldCamera,
                _ => c.WorldCamera ?? Rendering.Camera.Main,
            };
            var view = new CanvasView(camera);
            var (alpha, _, blocks) = c.Transform.Parent is { } p ? CanvasGroup.Evaluate(p) : (1f, true, true);
            Walk(c.Transform, NewBatch(c, view), alpha, blocks, null);
        }
        // Stable: equal orders keep the order they were met in.
        batches.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
    }

    private Batch NewBatch(Canvas canvas, CanvasView view)
    {
        var b = spare.Count > 0 ? spare.Pop() : new Batch();
        b.Canvas = canvas;
        b.View = view;
        b.SortingOrder = canvas.SortingOrder;
        b.Sequence = batchSequence++;
        b.Raycaster = canvas.GetComponent<GraphicRaycaster>() is { Enabled: true } r ? r : null;
        batches.Add(b);
        return b;
    }

    private void Walk(Transform t, Batch batch, float alpha, bool blocks, Rect? clip)
    {
        var entity = t.Entity;
        if (!entity.ActiveSelf || t.IsDestroyed) return;
        Graphic? graphic = null;
        Mask? mask = null;
        // Index loops: the walk runs over every node twice a frame (drawing and the pointer's ray cast), and a foreach
        // over the read-only views would allocate an enumerator per node.
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Graphic { Enabled: true, IsDestroyed: false } gr when graphic is null:
                    graphic = gr;
                    break;
                case Mask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }
        var rect = t as RectTransform;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Rendering.Renderer { Enabled: true, Visible: true, IsDestroyed: false } r)
                batch.Elements.Add(new Element(null!, null, alpha, false, clip, true, r));
        if (graphic is not null && rect is not null)
            batch.Elements.Add(new Element(graphic, rect, alpha, blocks, clip, mask is null || mask.ShowMaskGraphic));
        if (mask is not null && rect is not null) clip = Intersect(clip, ScreenBounds(rect, batch.View));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            var nested = child.Entity.GetComponent<Canvas>();
            if (nested is { Enabled: true, OverrideSorting: true } && child.Entity.ActiveSelf)
                Walk(child, NewBatch(nested, batch.View), alpha, blocks, clip);
            else
                Walk(child, batch, alpha, blocks, clip);
        }
    }

    /// <summary>Whether a renderer sits under an enabled canvas (the canvas draws it in its order, not the cameras).</summary>
    public static bool IsInsideCanvas(Rendering.Renderer renderer)
    {
        for (Transform? t = renderer.Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private static Rect ScreenBounds(RectTransform rt, CanvasView view)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = view.ToScreen(c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var xMin = MathF.Max(r.XMin, b.XMin);
        var yMin = MathF.Max(r.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(r.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(r.YMax, b.YMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>A graphic, or (with <see cref="Renderer"/> set) a model or particle emitter inside the canvas.</summary>
    private readonly record struct Element(Graphic Graphic, RectTransform? Rect, float Alpha, bool BlocksRaycasts, Rect? Clip, bool Visible,
        Rendering.Renderer? Renderer = null);

    private sealed class Batch
    {
        public Canvas Canvas = null!;
        public CanvasView View;
        public int SortingOrder;
        public int Sequence;
        public GraphicRaycaster? Raycaster;
        public readonly List<Element> Elements = [];
    }
}
