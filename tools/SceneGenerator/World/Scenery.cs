using System.Numerics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.World;

/// <summary>
/// Everything around the base: the sun and the ambient light, the desert whose colour follows the time of day, dunes,
/// the dome that fades in at the widest zoom, the camera rig and its controller, and the interface root with its
/// touch lock and camera.
/// </summary>
public static class Scenery
{
    public const float Pitch = 52f;
    public const float RigDistance = 45f;
    public const float DefaultSize = 10f;
    /// <summary>
    /// Sizes from the closest view to the widest, at which the whole base shows below the top bar at once. The dome
    /// fades in over the last sizes and is a quarter opaque at the widest.
    /// </summary>
    public static readonly Vector2 CameraSize = new(8f, 35f);
    public const float DomeDisplaySize = 41f, DomeDisplayRange = 8f;

    /// <summary>The share of the portrait screen's height the top bar covers (its 240 of 1920 points, with its shade).</summary>
    public const float TopBarShare = 0.15f;

    /// <summary>The ground point the camera looks at when the scene starts: the start studio and the boss's office.</summary>
    public static readonly Vector3 StartView = new(6.5f, 0, -8.5f);

    /// <summary>The portrait window the move range is measured for (width over height).</summary>
    public const float Aspect = 540f / 960f;

    public static Vector3 Forward => new(0, -MathF.Sin(Pitch * MathF.PI / 180), MathF.Cos(Pitch * MathF.PI / 180));

    public static Vector3 RigFor(Vector3 ground) => ground - Forward * RigDistance;

    public static Node Environment(out Node desert)
    {
        var root = new Node("Environment");
        root.Add("Sun", default, new Vector3(48, 30, 0)).With("Light").Set("Type", new EnumName("Directional"))
            .Set("Color", Palette.Rgb(0xFFF3E0)).Set("Intensity", 0.72f);
        root.Add("Sky").With("Light").Set("Type", new EnumName("Ambient")).Set("Color", Palette.Rgb(0x8C93A6)).Set("Intensity", 0.62f);
        desert = root.Box("Desert", new Vector3(0, -0.2f, 10f), new Vector3(320f, 0.2f, 320f), Palette.Sand);
        var dunes = root.Add("Dunes");
        foreach (var (x, z, w, h) in new[]
                 {
                     (-22f, -14f, 14f, 2.2f), (24f, -4f, 16f, 2.6f), (-24f, 22f, 18f, 3f), (22f, 32f, 14f, 2.4f),
                     (-6f, 56f, 22f, 3.2f), (16f, 58f, 16f, 2.6f), (-18f, -36f, 18f, 2.4f), (14f, -38f, 20f, 2.8f),
                 })
            dunes.Sphere($"Dune{x}.{z}", new Vector3(x, -0.4f, z), new Vector3(w, h * 2, w * 0.7f), Palette.SandDark, new Vector3(0, x * 3, 0));
        return root;
    }

    /// <summary>The dome over the base, hidden until the camera zooms far out; its material's alpha fades it in.</summary>
    public static Node Dome()
    {
        var (west, east, _, _) = Plan.Extent;
        var south = Plan.HangarSouthZ - 1f;
        var north = Plan.AirlockSouthZ + 0.5f;
        var dome = new Node("Dome") { Position = new Vector3(0, 0, (south + north) / 2), Scale = new Vector3(east - west + 2, 16f, north - south + 4) }.Inactive();
        dome.With("MeshFilter").Set("Primitive", new EnumName("Sphere"));
        dome.With("MeshRenderer").Set("Surface", Shapes.Surface(Palette.Rgb(0xE8E8E8).WithAlpha(0f)));
        return dome;
    }

    public static (Node Camera, Node Rig, Node Controller) Cameras(Node dome)
    {
        var camera = new Node("Main Camera") { Tag = "MainCamera", Position = RigFor(StartView), Euler = new Vector3(Pitch, 0, 0) };
        camera.With("Camera").Set("Orthographic", true).Set("OrthographicSize", DefaultSize).Set("NearClipPlane", 1f).Set("FarClipPlane", 200f)
            .Set("BackgroundColor", Palette.Rgb(0xE7C99A)).Set("CullingMask", ~(1 << Layers.UI));
        camera.With("CameraBrain");

        var rig = new Node("CameraRig") { Position = RigFor(StartView), Euler = new Vector3(Pitch, 0, 0) };
        rig.With("VirtualCamera").Set("OrthographicSize", DefaultSize);

        // The move range of the rig at the start size: the view's footprint reaches the base's edges and no further,
        // except in the north, where it may pass them by what the top bar covers at the widest size. So the bar never
        // hides the north of the greenhouse and the oil field for good: at the widest the controller holds the rig in
        // the middle of the range, where the base shows whole below the bar.
        var (west, east, south, north) = Plan.Extent;
        var halfWidth = DefaultSize * Aspect;
        var sin = MathF.Sin(Pitch * MathF.PI / 180);
        var halfDepth = DefaultSize / sin;
        var northMargin = TopBarShare * 2 * CameraSize.Y / sin;
        var ahead = RigFor(Vector3.Zero).Z;
        var controller = new Node("CameraController");
        controller.With("CameraController")
            .Set("XRange", new Vector2(west + halfWidth, east - halfWidth))
            .Set("YRange", new Vector2(south + halfDepth + ahead, north + northMargin - halfDepth + ahead))
            .Set("CameraSize", CameraSize)
            .Set("Speed", new Vector2(0.4f, 0.4f))
            .Set("SpeedSizeRange", new Vector2(20f, 80f))
            .Set("SpeedVelocity", new Vector2(0f, 30f))
            .Set("DefautSize", DefaultSize)
            .Set("MoveRoot", new Ref(rig, Component: "VirtualCamera"))
            .Set("dome", new Ref(dome))
            .Set("domeMat", new Ref(dome, Component: "MeshRenderer"))
            .Set("domeDisplaySize", DomeDisplaySize)
            .Set("domeDisplayRange", DomeDisplayRange);
        return (camera, rig, controller);
    }

    /// <summary>
    /// The interface: "UICamera" looks at a part of the world of its own and draws only the interface layer; "UIRoot" is
    /// the canvas every panel is made under, scaled from the 1080x1920 reference; "UIMark" covers the screen above the
    /// panels and swallows touches while it is shown.
    /// </summary>
    public static Node[] Interface()
    {
        var camera = new Node("UICamera") { Position = new Vector3(1000, 0, -10), Layer = Layers.UI };
        camera.With("Camera").Set("Orthographic", true).Set("OrthographicSize", 5f).Set("ClearFlags", new EnumName("Depth"))
            .Set("CullingMask", 1 << Layers.UI).Set("Depth", 10f);

        var root = new Node("UIRoot") { TransformType = "RectTransform", Layer = Layers.UI };
        root.With("Canvas").Set("RenderMode", new EnumName("ScreenSpaceCamera")).Set("WorldCamera", new Ref(camera, Component: "Camera"))
            .Set("PlaneDistance", 10f);
        root.With("CanvasScaler").Set("MatchWidthOrHeight", 0.5f);
        // Matches the screen's height when it is wider than the reference and its width otherwise, on every resize.
        root.With("CanvasScalerMatch");
        root.With("GraphicRaycaster");
        var mark = root.Add("UIMark").Inactive();
        mark.Layer = Layers.UI;
        mark.TransformType = "RectTransform";
        mark.TransformFields.Add(("AnchorMin", Vector2.Zero));
        mark.TransformFields.Add(("AnchorMax", Vector2.One));
        mark.TransformFields.Add(("SizeDelta", Vector2.Zero));
        mark.With("Image").Set("Color", Palette.Dark.WithAlpha(0f)).Set("RaycastTarget", true);
        // Its own order above every panel layer: as a plain child of the root it would be drawn and hit below them.
        mark.With("Canvas").Set("OverrideSorting", true).Set("SortingOrder", Game.UI.UISystem.UIMarkSortingOrder);
        mark.With("GraphicRaycaster");

        var events = new Node("EventSystem");
        events.With("EventSystem");
        return [camera, root, events];
    }
}
