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

/// <summary>
/// The window's graphics device. Each frame it draws cameras with a target texture, then the screen cameras by depth,
/// then the overlays (canvases) by order, all into an off-screen frame that is then shown, so the last frame can be
/// read back at any time.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    private readonly RenderWorld world;
    private readonly WorldRenderer renderer;
    private readonly List<(int Order, long Seq, Action<OverlayTarget> Draw)> overlays = [];
    private readonly List<Action<Camera, OverlayTarget>> cameraOverlays = [];
    private long seq;
    private Rl.RenderTexture2D frame;
    private int frameWidth;
    private int frameHeight;

    internal RaylibGraphics(RenderWorld world)
    {
        this.world = world;
        Gpu = new GpuResources();
        Fonts = new FontAtlases();
        renderer = new WorldRenderer(Gpu, Fonts);
    }

    public GpuResources Gpu { get; }

    public FontAtlases Fonts { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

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
        var cameras = world.CamerasByDepth();
        foreach (var cam in cameras)
            if (cam.TargetTexture is not null && !cam.TargetTexture.IsDestroyed) RenderCamera(cam);

        RlApi.BeginTextureMode(frame);
        RlApi.ClearBackground(new Rl.Color(0, 0, 0, 255));
        foreach (var cam in cameras)
            if (cam.TargetTexture is null) Log.Guard(() => renderer.Draw(cam, world, frameWidth, frameHeight), "drawing a camera");
        var target = new OverlayTarget(frameWidth, frameHeight);
        foreach (var (_, _, draw) in overlays.ToArray()) Log.Guard(() => draw(target), "drawing an overlay");
        RlApi.EndTextureMode();

        RlApi.BeginDrawing();
        RlApi.ClearBackground(new Rl.Color(0, 0, 0, 255));
        // The frame is copied as it is: its alpha only matters for read-back, never for the window.
        Rlgl.DisableColorBlend();
        RlApi.DrawTexturePro(frame.Texture, new Rl.Rectangle(0, 0, frameWidth, -frameHeight),
            new Rl.Rectangle(0, 0, RlApi.GetScreenWidth(), RlApi.GetScreenHeight()), Vector2.Zero, 0, new Rl.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RlApi.EndDrawing();
        FramesDrawn++;
    }

    /// <summary>Draws renderers that sit inside a canvas with its camera into the frame being drawn (during an overlay).</summary>
    public void DrawInCanvas(Camera camera, IReadOnlyList<Renderer> renderers, OverlayTarget target) =>
        Log.Guard(() => renderer.DrawInCanvas(camera, world, renderers, target.Width, target.Height), "drawing models in a canvas");

    public void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture is { IsDestroyed: false } rt)
        {
            var target = Gpu.TargetFor(rt);
            RlApi.BeginTextureMode(target);
            Log.Guard(() => renderer.Draw(camera, world, rt.Width, rt.Height), "drawing a camera");
            var size = new OverlayTarget(rt.Width, rt.Height);
            foreach (var draw in cameraOverlays.ToArray()) Log.Guard(() => draw(camera, size), "drawing what a camera sees");
            RlApi.EndTextureMode();
            return;
        }
        if (frameWidth == 0) return;
        RlApi.BeginTextureMode(frame);
        Log.Guard(() => renderer.Draw(camera, world, frameWidth, frameHeight), "drawing a camera");
        RlApi.EndTextureMode();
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
