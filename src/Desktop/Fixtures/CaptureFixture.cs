/*
 * Builds a small scene for checking screen capture, then lets a probe photograph it once and write
 * down where to look. Build creates the objects and hands the box, the watermark entity and the
 * output folder to CaptureProbe, which does the rest from the frame callbacks. Its Update draws
 * the outline, and its LateUpdate takes the first picture once and starts the watermark pass with
 * Finish as the callback. Finish saves the other pictures and writes the sample points last.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.UI;
using Platform.Native;

namespace Desktop.Fixtures;

/// <summary>
/// "capture": the screen capture of the platform in the window. A red box under the main camera, a green badge on an
/// overlay canvas (which a camera's capture leaves out) and a watermark canvas of the main camera, hidden until the
/// watermark pass shows it; the box's outline is drawn as debug lines in the developer view. The probe captures the
/// main camera ("capture.png"), runs the watermark pass ("watermark.png"), captures the window ("window.png") and
/// writes the sample points ("probe.txt").
/// </summary>
public static class CaptureFixture
{
    public static readonly Color Background = new(0.1f, 0.15f, 0.3f, 1f);
    public static readonly Color BoxColor = new(1f, 0f, 0f);
    public static readonly Color BadgeColor = new(0f, 0.8f, 0.2f);
    public static readonly Color WatermarkColor = new(1f, 0.85f, 0f);
    public static readonly Color OutlineColor = new(0f, 1f, 1f);

    public static void Build(string outputFolder)
    {
        // The tag matters beyond naming: Finish looks the camera up again through Camera.Main to
        // project its sample points.
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6;
        cam.BackgroundColor = Background;
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);

        var box = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "RedBox");
        // Half the 1.5 height, so the box spans y 0 to 1.5.
        box.Transform.Position = new Vector3(0, 0.75f, 0);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.Material.Color = BoxColor;
        box.Material.Shading = MaterialShading.Unlit;
        NavigationDebug.Of(Host.Current).Visible = true;

        var overlay = Node("Overlay", null);
        overlay.Entity.AddComponent<Canvas>();
        var badge = Node("Badge", overlay);
        // Anchors and pivot all at (1, 1) pin the badge into the top right corner, from where its
        // 120 units reach inwards.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(120, 120);
        badge.Entity.AddComponent<Image>().Color = BadgeColor;

        var watermark = Node("Watermark", null);
        var canvas = watermark.Entity.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5;
        var mark = Node("Mark", watermark);
        // The bottom left corner this time; with the offset below, the mark covers 10 to 170
        // across and 10 to 70 up in canvas units.
        mark.AnchorMin = mark.AnchorMax = mark.Pivot = Vector2.Zero;
        mark.AnchoredPosition = new Vector2(10, 10);
        mark.SizeDelta = new Vector2(160, 60);
        mark.Entity.AddComponent<Image>().Color = WatermarkColor;
        watermark.Entity.SetActive(false);

        var probe = new Entity("Probe").AddComponent<CaptureProbe>();
        probe.OutputFolder = outputFolder;
        probe.Box = box.Transform;
        probe.Watermark = watermark.Entity;
    }

    private static RectTransform Node(string name, RectTransform? parent)
    {
        // The RectTransform goes in through the constructor, which is what lets the cast at the
        // end succeed. A null parent leaves the node as a root.
        var e = new Entity(name, new RectTransform());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)e.Transform;
    }

    private sealed class CaptureProbe : LifecycleProbe
    {
        private const int CaptureFrame = 20;
        private bool armed;

        /// <summary>
        /// Build assigns this right after AddComponent, and Update reads it without a null check,
        /// so it must be set before the first update.
        /// </summary>
        public Transform Box { get; set; } = null!;

        public Entity Watermark { get; set; } = null!;

        protected override void Update() =>
            VQEngineHelper.DebugDrawBounds(new Bounds(Box.Position, Box.LocalScale / 2f), OutlineColor);

        protected override void LateUpdate()
        {
            // Testing for "at least" the frame, with a flag, still fires if frame 20 itself is
            // missed, and only once. The flag is set before the work, so a failed capture is not
            // retried.
            if (armed || Host.Current.Time.FrameCount < CaptureFrame) return;
            armed = true;
            Directory.CreateDirectory(OutputFolder);
            // A mask of -1 has every bit set, so no layer is filtered out.
            var capture = VQCaptureHelper.CaptureScreen(isTransparent: false, cullingMask: -1)!;
            File.WriteAllBytes(Path.Combine(OutputFolder, "capture.png"), capture.EncodeToPng());
            VQCaptureHelper.AppendWatermarkTemplate(Watermark, Finish, 0.2f, 5);
        }

        private void Finish(Texture2D picture)
        {
            VQCaptureHelper.SaveTextureToDisk(picture, Path.Combine(OutputFolder, "watermark.png"));
            ScreenCapture.CaptureScreenshot(Path.Combine(OutputFolder, "window.png"));
            var cam = Camera.Main!;
            // A point on the front face, clear of the outline.
            var centre = cam.WorldToScreenPoint(Box.Position + new Vector3(0.3f, -0.3f, -Box.LocalScale.Z / 2f));
            // The middle of the top front edge: (0, 1.5, -0.75) in the world for the box as built.
            var edge = cam.WorldToScreenPoint(Box.Position + new Vector3(0, Box.LocalScale.Y / 2f, -Box.LocalScale.Z / 2f));
            var text = string.Create(CultureInfo.InvariantCulture,
                $"size {picture.Width} {picture.Height}\nbox {centre.X:0} {centre.Y:0}\nedge {edge.X:0} {edge.Y:0}\ndepth {cam.Depth:0}\nshown {Watermark.ActiveSelf}\n");
            // Written under a temporary name and then moved, so a reader waiting for probe.txt
            // does not find it half written; a file left by an earlier run is replaced.
            File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), text);
            File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
        }
    }
}
