using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>The size of the target an overlay draws into, in pixels (the library's 2D space: origin top-left).</summary>
public readonly record struct OverlayTarget(int Width, int Height);

/// <summary>How the world is drawn; all on unless a test or a benchmark compares against drawing each renderer on its own.</summary>
public sealed record WorldDrawOptions
{
    /// <summary>Opaque meshes that stand still are merged into static groups.</summary>
    public bool MergeStatic { get; init; } = true;

    /// <summary>Other opaque meshes are drawn as copies, one draw call per mesh and look.</summary>
    public bool DrawCopies { get; init; } = true;

    /// <summary>World labels are shown from their picture while their text and size stay the same.</summary>
    public bool CacheLabels { get; init; } = true;
}

/// <summary>What the world's drawing did in a frame (see <see cref="RaylibGraphics.LastWorldFrame"/>).</summary>
public readonly record struct WorldDrawStats(int MeshCalls, int GroupCalls, int Culled, int GroupsMerged, int LabelsDrawn);

/// <summary>
/// The window's graphics device. Each frame it draws cameras with a target texture, then the screen cameras by depth,
/// then the overlays (canvases) by order, all into an off-screen frame that is then shown, so the last frame can be
/// read back at any time.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    private readonly RenderWorld world;
    private readonly WorldRenderer renderer;
    private readonly WorldScene scene;
    private readonly LabelCache labels;
    private readonly List<(int Order, long Seq, Action<OverlayTarget> Draw)> overlays = [];
    private readonly List<(int Order, long Seq, Action<OverlayTarget> Draw)> overlaysNow = [];
    private readonly List<Action<Camera, OverlayTarget>> cameraOverlays = [];
    private readonly List<Action<Camera, OverlayTarget>> cameraOverlaysNow = [];
    private readonly List<Camera> cameras = [];
    private long seq;
    private bool drawing;
    private Rl.RenderTexture2D frame;
    private int frameWidth;
    private int frameHeight;

    internal RaylibGraphics(Host host, RenderWorld world)
    {
        this.world = world;
        Gpu = new GpuResources();
        Fonts = new FontAtlases();
        labels = new LabelCache(Fonts);
        renderer = new WorldRenderer(Gpu, labels);
        scene = new WorldScene(host);
    }

    public GpuResources Gpu { get; }

    public FontAtlases Fonts { get; }

    /// <summary>Frames an opaque mesh must stand unchanged before it is merged into a static group.</summary>
    public const int SettleFrames = WorldScene.SettleFrames;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    public WorldDrawOptions Options
    {
        get => renderer.Options;
        set => renderer.Options = value;
    }

    /// <summary>
    /// What the world's drawing did in the last frame: mesh draw calls, how many of them drew merged static groups,
    /// boxes left out as outside a view, and how often groups were merged and labels drawn since the window opened.
    /// </summary>
    public WorldDrawStats LastWorldFrame
    {
        get
        {
            var (calls, groups, culled) = renderer.LastFrame;
            return new WorldDrawStats(calls, groups, culled, scene.Batches.Rebuilds, labels.Drawn);
        }
    }

    /// <summary>Adds a drawing step after the world cameras (the canvases use this); lower orders draw first.</summary>
    public IDisposable AddOverlay(int order, Action<OverlayTarget> draw)
    {
        var entry = (order, seq++, draw);
        overlays.Add(entry);
        overlays.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        return new ActionDisposable(() => overlays.Remove(entry));
    }

    /// <summary>Adds a drawing step run after a camera is drawn into its own texture (the canvases that camera sees use this).</summary>
    public IDisposable AddCameraOverlay(Action<Camera, OverlayTarget> draw)
    {
        cameraOverlays.Add(draw);
        return new ActionDisposable(() => cameraOverlays.Remove(draw));
    }

    /// <summary>Draws and shows one frame of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    internal void DrawFrame(int width, int height)
    {
        Gpu.Sweep();
        EnsureFrame(width, height);
        renderer.BeginFrame();
        SortCameras();
        // One sort of the world serves every camera of the frame; the labels are drawn into their picture before a
        // target of the frame is bound.
        scene.Sync(world, Options.MergeStatic);
        foreach (var cam in cameras) renderer.WantLabels(cam, scene.Texts);
        labels.Prepare();
        drawing = true;
        try
        {
            foreach (var cam in cameras)
                if (cam.TargetTexture is { IsDestroyed: false } rt) DrawIntoTarget(cam, rt);

            RlApi.BeginTextureMode(frame);
            RlApi.ClearBackground(new Rl.Color(0, 0, 0, 255));
            foreach (var cam in cameras)
                if (cam.TargetTexture is null) DrawGuarded(cam, frameWidth, frameHeight);
            var target = new OverlayTarget(frameWidth, frameHeight);
            // An overlay may add or remove overlays while it draws; the frame draws those listed when it began.
            overlaysNow.Clear();
            overlaysNow.AddRange(overlays);
            foreach (var (_, _, draw) in overlaysNow)
            {
                try
                {
                    draw(target);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "drawing an overlay");
                }
            }
            RlApi.EndTextureMode();
        }
        finally
        {
            drawing = false;
        }

        RlApi.BeginDrawing();
        // The frame covers the whole window and is copied as it is (its alpha only matters for read-back), so the
        // window needs no clearing first: that would be one more pass over every pixel.
        Rlgl.DisableColorBlend();
        RlApi.DrawTexturePro(frame.Texture, new Rl.Rectangle(0, 0, frameWidth, -frameHeight),
            new Rl.Rectangle(0, 0, RlApi.GetScreenWidth(), RlApi.GetScreenHeight()), Vector2.Zero, 0, new Rl.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RlApi.EndDrawing();
        labels.EndFrame();
        FramesDrawn++;
    }

    /// <summary>Draws renderers that sit inside a canvas with its camera into the frame being drawn (during an overlay).</summary>
    public void DrawInCanvas(Camera camera, IReadOnlyList<Renderer> renderers, OverlayTarget target)
    {
        try
        {
            renderer.DrawInCanvas(camera, world, renderers, target.Width, target.Height);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "drawing models in a canvas");
        }
    }

    public void RenderCamera(Camera camera)
    {
        // Asked for outside the frame's drawing (game code rendering a view on request): the world is sorted as it
        // stands now, and the camera's labels drawn into their picture first.
        if (!drawing)
        {
            scene.Sync(world, Options.MergeStatic);
            renderer.WantLabels(camera, scene.Texts);
            labels.Prepare();
        }
        if (camera.TargetTexture is { IsDestroyed: false } rt)
        {
            DrawIntoTarget(camera, rt);
            return;
        }
        if (frameWidth == 0) return;
        RlApi.BeginTextureMode(frame);
        DrawGuarded(camera, frameWidth, frameHeight);
        RlApi.EndTextureMode();
    }

    /// <summary>A camera into its own texture, with the canvases it sees drawn over it there.</summary>
    private void DrawIntoTarget(Camera camera, RenderTexture rt)
    {
        RlApi.BeginTextureMode(Gpu.TargetFor(rt));
        DrawGuarded(camera, rt.Width, rt.Height);
        var size = new OverlayTarget(rt.Width, rt.Height);
        cameraOverlaysNow.Clear();
        cameraOverlaysNow.AddRange(cameraOverlays);
        foreach (var draw in cameraOverlaysNow)
        {
            try
            {
                draw(camera, size);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "drawing what a camera sees");
            }
        }
        RlApi.EndTextureMode();
    }

    private void DrawGuarded(Camera camera, int width, int height)
    {
        try
        {
            renderer.Draw(camera, world, scene, width, height);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "drawing a camera");
        }
    }

    /// <summary>The enabled cameras by depth, equal depths in enabling order, into a kept list.</summary>
    private void SortCameras()
    {
        cameras.Clear();
        var all = world.Cameras;
        for (var k = 0; k < all.Count; k++)
        {
            var c = all[k];
            var i = cameras.Count;
            while (i > 0 && cameras[i - 1].Depth > c.Depth) i--;
            cameras.Insert(i, c);
        }
    }

    public PixelImage ReadPixels(RenderTexture texture) => Read(Gpu.TargetFor(texture).Texture, opaque: false);

    public PixelImage CaptureScreen()
    {
        if (frameWidth == 0) return new PixelImage(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        return Read(frame.Texture, opaque: true);
    }

    public void Dispose()
    {
        renderer.Dispose();
        scene.Dispose();
        labels.Dispose();
        Fonts.Dispose();
        Gpu.Dispose();
        if (frameWidth != 0) RlApi.UnloadRenderTexture(frame);
        frameWidth = frameHeight = 0;
    }

    private void EnsureFrame(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == frameWidth && height == frameHeight) return;
        if (frameWidth != 0) RlApi.UnloadRenderTexture(frame);
        frame = RlApi.LoadRenderTexture(width, height);
        frameWidth = width;
        frameHeight = height;
    }

    private static PixelImage Read(Rl.Texture2D texture, bool opaque)
    {
        var img = RlApi.LoadImageFromTexture(texture);
        try
        {
            if (img.Format != Rl.PixelFormat.UncompressedR8G8B8A8) RlApi.ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            if (opaque)
                for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
            // Device textures keep their bottom row first, as host images do.
            return new PixelImage(img.Width, img.Height, bytes);
        }
        finally
        {
            RlApi.UnloadImage(img);
        }
    }


}
