/*
 * Exercises the static capture helper against a fake graphics device that fills a render target
 * with the camera's background colour and logs the draw. The constructor installs that device, a
 * 40x30 screen and a tagged main camera before a test asks for a capture. A capture leaves behind
 * a render texture and a picture, and clips, saving and the watermark pass work on that retained
 * state, so the order of calls within a test matters. Frames are advanced by hand through the host
 * to let the delayed watermark pass run.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>Captures of a camera into the reused render texture and picture, clips, file screenshots and the watermark pass.</summary>
public sealed class CaptureTests : IDisposable
{
    /// <summary>
    /// Alpha is 0 so that transparent and opaque captures of the same background differ: the opaque
    /// one must read back with alpha 1.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.4f, 0.6f, 0f);

    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly PaintingDevice device = new();
    private readonly Camera camera;

    /// <summary>
    /// The device must be in place before the first capture, since it supplies the pixels. The
    /// screen size gives the default capture size, and the mask 0b101 appears as "mask 5" in the
    /// draw log when a capture does not override it.
    /// </summary>
    public CaptureTests()
    {
        RenderWorld.Current.Device = device;
        ScreenState.Of(host.Host).SetSize(40, 30);
        camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.CullingMask = 0b101;
    }

    public void Dispose() => host.Dispose();

    // A 3x2 RGB picture of (0, 128, 255), written with the standard library's own deflate at its strongest.
    private const string PngWriter = """
        import struct, sys, zlib
        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
        rows = b"".join(b"\x00" + bytes([0, 128, 255]) * 3 for _ in range(2))
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", 3, 2, 8, 2, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
        open(sys.argv[1], "wb").write(png)
        """;

    [Fact]
    public void A_capture_draws_the_camera_once_into_one_reused_texture_with_its_mask_for_that_draw()
    {
        var first = VQCaptureHelper.CaptureScreen(isTransparent: true, cullingMask: 0b10);
        // A mask of -1 leaves the camera's own in force, hence "mask 5" in the second draw after
        // "mask 2" in the first.
        var again = VQCaptureHelper.CaptureScreen(isTransparent: true, cullingMask: -1);

        Assert.Same(first, again);
        Assert.Equal((40, 30), (first!.Width, first.Height));
        Assert.Equal(["Main Camera mask 2 into 40x30", "Main Camera mask 5 into 40x30"], device.Renders);
        // The override and the render target last just for the draw; afterwards the camera must
        // have its own mask and no target again.
        Assert.Equal(0b101, camera.CullingMask);
        Assert.Null(camera.TargetTexture);
        Assert.Equal(Sky, first.GetPixel(20, 15));
    }

    [Fact]
    public void An_opaque_capture_keeps_no_transparency()
    {
        var texture = VQCaptureHelper.CaptureScreen(isTransparent: false, cullingMask: -1)!;
        Assert.Equal(Sky with { A = 1f }, texture.GetPixel(0, 0));
    }

    [Fact]
    public void Without_a_main_camera_there_is_no_capture()
    {
        camera.Entity.Tag = "Untagged";
        Assert.Null(VQCaptureHelper.CaptureScreen(true, -1));
        Assert.Contains(VQCaptureHelper.NoMainCameraLog, host.Errors);
        Assert.Empty(device.Renders);
    }

    [Fact]
    public void A_capture_size_other_than_the_screens_makes_a_new_picture_each_time_but_keeps_the_first_render_texture()
    {
        // Fractions are cut off, not rounded: 16.9 by 8.2 gives a 16x8 render texture.
        VQCaptureHelper.SetCaptureScreenParm(false, new Vector2(16.9f, 8.2f));
        var first = VQCaptureHelper.CaptureScreen(camera, true, -1);
        VQCaptureHelper.SetCaptureScreenParm(false, new Vector2(8, 8));
        var second = VQCaptureHelper.CaptureScreen(camera, true, -1);

        Assert.NotSame(first, second);
        // The earlier picture is destroyed when the size changes, so a caller must not hold on to
        // it across captures. The render texture stays at 16x8 although the second picture is 8x8.
        Assert.True(first.IsDestroyed);
        Assert.Equal((8, 8), (second.Width, second.Height));
        Assert.Equal((16, 8), (VQCaptureHelper.LastRenderTexture!.Width, VQCaptureHelper.LastRenderTexture.Height));
    }

    [Fact]
    public void A_clip_takes_a_rectangle_of_the_capture_and_needs_one()
    {
        Assert.Null(VQCaptureHelper.ClipCaptureScreenTexture(0, 0, 4, 4, true));
        Assert.Contains(VQCaptureHelper.NoCaptureLog, host.Errors);

        VQCaptureHelper.CaptureScreen(camera, true, -1);
        // Painting after the capture changes the device's copy of the render texture but not the
        // picture already taken, so finding red in the clip shows that clips read the render
        // texture afresh.
        device.Paint(VQCaptureHelper.LastRenderTexture!, 10, 5, Color.Red);
        var clip = VQCaptureHelper.ClipCaptureScreenTexture(8, 4, 4, 3, isTransparent: false)!;

        Assert.Same(clip, VQCaptureHelper.GetLastScreenshotTexture2D());
        Assert.Equal((4, 3), (clip.Width, clip.Height));
        // The red pixel at (10, 5) lies at (10 - 8, 5 - 4) = (2, 1) within the clip.
        Assert.Equal(Color.Red, clip.GetPixel(2, 1));
        Assert.Equal(Sky with { A = 1f }, clip.GetPixel(0, 0));

        // A rectangle over the edge keeps what lies inside; one wholly outside is refused and leaves the picture.
        var edge = VQCaptureHelper.ClipCaptureScreenTexture(38, 28, 4, 4, true)!;
        // The 4x4 clip at (38, 28) overlaps the 40x30 target in columns 38 and 39 and rows 28 and
        // 29. So (1, 1) is the last filled pixel, and (3, 3) keeps the default colour.
        Assert.Equal(Sky, edge.GetPixel(1, 1));
        Assert.Equal(default, edge.GetPixel(3, 3));
        // Column 40 is the first one past the right edge, so the rectangle shares no pixel with
        // the target.
        Assert.Null(VQCaptureHelper.ClipCaptureScreenTexture(40, 0, 4, 4, true));
        Assert.Same(edge, VQCaptureHelper.GetLastScreenshotTexture2D());
    }

    [Fact]
    public void A_screenshot_from_a_file_is_saved_as_a_copy_of_that_file()
    {
        // A PNG written by another encoder: the copy must keep its bytes, not encode the picture again.
        var source = host.Storage.PathOf("shot.png");
        ExternalTool.Python(PngWriter, source);
        // This capture leaves a render texture behind, so the null checked after loading shows
        // that the file screenshot dropped it.
        VQCaptureHelper.CaptureScreen(camera, true, -1);

        var loaded = VQCaptureHelper.CaptureScreenFromFile(source)!;
        Assert.Null(VQCaptureHelper.LastRenderTexture);
        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(new Color(0, 128 / 255f, 1), loaded.GetPixel(1, 1));

        // Without a path the picture goes to the temporary cache folder and the full path comes
        // back; the overload that takes a path returns a bool instead.
        var saved = VQCaptureHelper.SaveLastScreenshot(isTransparent: false);
        Assert.Equal(Path.Combine(Application.TemporaryCachePath, VQCaptureHelper.ScreenshotFileName), saved);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(saved!));

        // A new capture forgets the file and saves its own picture.
        var texture = VQCaptureHelper.CaptureScreen(camera, true, -1);
        var own = host.Storage.PathOf("own.png");
        Assert.True(VQCaptureHelper.SaveLastScreenshot(own, true));
        Assert.Equal(texture.EncodeToPng(), File.ReadAllBytes(own));
    }

    [Fact]
    public void A_screenshot_file_that_cannot_be_read_gives_none_and_nothing_to_save()
    {
        // A failed load leaves no current picture, so both save overloads must report failure too,
        // one with null and the other with false.
        var missing = host.Storage.PathOf("missing.png");
        Assert.Null(VQCaptureHelper.CaptureScreenFromFile(missing));
        Assert.Null(VQCaptureHelper.GetLastScreenshotTexture2D());
        Assert.Null(VQCaptureHelper.SaveLastScreenshot(true));
        Assert.Contains(host.Errors, e => e.Contains("missing.png", StringComparison.Ordinal));
        Assert.False(VQCaptureHelper.SaveLastScreenshot(host.Storage.PathOf("x.png"), true));
    }

    [Fact]
    public void The_watermark_pass_draws_again_after_its_wait_with_the_template_shown()
    {
        // With no capture to draw into, the request is refused and logged, and its callback must
        // not run.
        VQCaptureHelper.AppendWatermarkTemplate(new Entity("Early"), _ => throw new InvalidOperationException("never armed"), 0, 9);
        Assert.Contains(VQCaptureHelper.NoCaptureLog, host.Errors);

        var texture = VQCaptureHelper.CaptureScreen(camera, true, -1);
        // Set after the capture and different from the requested depth of 9, so the test can tell
        // raising the depth from restoring it.
        camera.Depth = -1;
        var template = new Entity("Watermark");
        template.SetActive(false);
        Texture2D? delivered = null;
        var seenActive = new List<bool>();
        // The hook is attached after the first capture, so it records just the watermark draw and
        // whether the template was visible during it.
        device.OnRender = () => seenActive.Add(template.ActiveSelf);

        VQCaptureHelper.AppendWatermarkTemplate(template, t => delivered = t, 0.5f, 9);
        Assert.True(template.ActiveSelf);
        Assert.Equal(9, camera.Depth);

        // Reaching the end of the wait is not enough: the picture is delivered within the two
        // frames that follow, so a caller cannot expect it in the step where the time runs out.
        host.Step(0.5);
        Assert.Null(delivered);
        host.RunFrames(2);
        Assert.Same(texture, delivered);
        Assert.Equal([true], seenActive);
        Assert.False(template.ActiveSelf);
        Assert.Equal(-1, camera.Depth);
        host.RunFrames(3);
        // One draw for the capture and one for the watermark; the extra frames show that the pass
        // does not repeat.
        Assert.Equal(2, device.Renders.Count);
    }

    [Fact]
    public void A_new_watermark_pass_hides_the_template_of_the_one_before()
    {
        VQCaptureHelper.CaptureScreen(camera, true, -1);
        var first = new Entity("First");
        var second = new Entity("Second");
        VQCaptureHelper.AppendWatermarkTemplate(first, null, 1, 0);
        // The first pass is still waiting out its second when this request arrives, so its
        // template is hidden by the replacement and not by its own completion. A null callback is
        // accepted.
        VQCaptureHelper.AppendWatermarkTemplate(second, null, 1, 0);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void The_watermark_picture_is_the_first_direct_child_with_an_image()
    {
        var template = new Entity("Template");
        var plain = new Entity("Plain");
        // Child order decides the result. "Plain" comes first but has its image one level down,
        // "Raw" carries a RawImage itself, and the last child merely has the name "Image" without
        // the component, so "Raw" is the match.
        plain.Transform.SetParent(template.Transform);
        var deep = new Entity("Deep");
        deep.Transform.SetParent(plain.Transform);
        deep.AddComponent<Image>();
        var raw = new Entity("Raw");
        raw.Transform.SetParent(template.Transform);
        raw.AddComponent<RawImage>();
        new Entity("Image").Transform.SetParent(template.Transform);

        Assert.Equal(raw, VQCaptureHelper.GetWatermarkTemplateTexture(template));
        // "Deep" has an image of its own but no children, so the search gives null: the entity
        // passed in is not a candidate.
        Assert.Null(VQCaptureHelper.GetWatermarkTemplateTexture(plain.Transform.Children[0].Entity));
        Assert.Null(VQCaptureHelper.GetWatermarkTemplateTexture(null));
    }

    /// <summary>A graphics device that paints each camera's background into its target and remembers each draw.</summary>
    private sealed class PaintingDevice : IGraphicsDevice
    {
        /// <summary>
        /// Holds the pixels of the latest draw into a render texture, standing in for graphics
        /// memory.
        /// </summary>
        private readonly Dictionary<RenderTexture, PixelImage> targets = [];

        public List<string> Renders { get; } = [];

        public Action? OnRender { get; set; }

        /// <summary>
        /// Requires a target texture and throws without one. The mask is logged at the moment of
        /// drawing because the helper puts the camera's own mask back afterwards. OnRender runs
        /// last, once the pixels are stored.
        /// </summary>
        public void RenderCamera(Camera camera)
        {
            var rt = camera.TargetTexture ?? throw new InvalidOperationException("Only captures draw in these tests.");
            Renders.Add($"{camera.Entity.Name} mask {camera.CullingMask} into {rt.Width}x{rt.Height}");
            targets[rt] = PixelImage.Filled(rt.Width, rt.Height, camera.BackgroundColor);
            OnRender?.Invoke();
        }

        /// <summary>
        /// Needs a texture that has been drawn into; otherwise the dictionary lookup throws.
        /// </summary>
        public void Paint(RenderTexture rt, int x, int y, Color color) => targets[rt].SetPixel(x, y, color);

        /// <summary>
        /// Returns a clone, so changing the result does not alter the stored pixels. A texture not
        /// yet drawn into gives a new image of its size.
        /// </summary>
        public PixelImage ReadPixels(RenderTexture texture) =>
            targets.TryGetValue(texture, out var image) ? image.Clone() : new PixelImage(texture.Width, texture.Height);

        public PixelImage CaptureScreen() => new(1, 1);
    }
}
