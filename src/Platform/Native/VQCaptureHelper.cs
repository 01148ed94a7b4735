using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Engine.Web;
using Foundation.IO;

namespace Platform.Native;

/// <summary>
/// Captures of what a camera sees, into one render texture and one picture that every capture reuses, with an optional
/// second pass that draws a watermark over the view after a wait; clipping, saving as PNG, and screenshots loaded from
/// a file in place of a capture. Without a window nothing is drawn: the capture keeps its size and stays blank.
/// </summary>
public static class VQCaptureHelper
{
    public const string ScreenshotFileName = "screenshot.png";
    public const string TempTextureFileName = "temptexture.png";
    public const string NoCaptureLog = "Please use CaptureScreen before call me!";
    public const string NoMainCameraLog = "ZRUtils CaptureScreen: not found the mainCamera.";

    /// <summary>How long a screenshot load from a file or address may hold the main thread, in real seconds.</summary>
    public const double FileLoadSeconds = 3.0;

    private static RenderTexture? s_lastCSRender;
    private static Texture2D? s_lastCSTexture;
    private static bool s_lastCSOpaque;
    private static string? s_lastCSFromFileName;
    private static readonly AppendWatermarkInfo s_watermarkInfo = new();
    private static bool isCapFullScreen = true;
    private static Vector2 capSize;

    static VQCaptureHelper() => Host.RegisterProcessReset(() =>
    {
        s_lastCSRender = null;
        s_lastCSTexture = null;
        s_lastCSOpaque = false;
        s_lastCSFromFileName = null;
        s_watermarkInfo.Clear();
        isCapFullScreen = true;
        capSize = Vector2.Zero;
    });

    /// <summary>Called with the picture once the watermark pass has drawn it.</summary>
    public delegate void EventAppendWatermarkOver(Texture2D texture);

    /// <summary>The pending watermark pass; one record, reused by every pass.</summary>
    public sealed class AppendWatermarkInfo
    {
        public bool NeedAppendWatermark;
        public float WaitTime = 1f;
        public Entity? CurWatermarkTemp;
        public float UICameraDepth;
        public EventAppendWatermarkOver? OnAppendWatermarkOver;

        internal void Clear()
        {
            NeedAppendWatermark = false;
            WaitTime = 1f;
            CurWatermarkTemp = null;
            UICameraDepth = 0;
            OnAppendWatermarkOver = null;
        }
    }

    /// <summary>The render texture every capture draws into, once one was made.</summary>
    public static RenderTexture? LastRenderTexture => s_lastCSRender;

    /// <summary>Captures the main camera; none (logged) without one.</summary>
    public static Texture2D? CaptureScreen(bool isTransparent, int cullingMask)
    {
        var main = Camera.Main;
        if (main == null)
        {
            Log.Error(NoMainCameraLog);
            return null;
        }
        return CaptureScreen(main, isTransparent, cullingMask);
    }

    /// <summary>
    /// Draws the camera once into the capture's render texture (made on first use at the capture size and never
    /// resized) and reads it into the picture. A <paramref name="cullingMask"/> other than -1 replaces the camera's mask
    /// for this capture. The picture is made again when its size differs from the screen's; an opaque one (not
    /// <paramref name="isTransparent"/>) keeps every alpha at 1.
    /// </summary>
    public static Texture2D CaptureScreen(Camera camera, bool isTransparent, int cullingMask)
    {
        ArgumentNullException.ThrowIfNull(camera);
        s_lastCSFromFileName = null;
        var mask = camera.CullingMask;
        if (cullingMask != -1) camera.CullingMask = cullingMask;
        try
        {
            var (width, height) = isCapFullScreen ? (Screen.Width, Screen.Height) : ((int)capSize.X, (int)capSize.Y);
            s_lastCSRender ??= new RenderTexture(Math.Max(width, 1), Math.Max(height, 1), 24, "CaptureScreen");
            if (s_lastCSTexture != null && (s_lastCSTexture.Width != Screen.Width || s_lastCSTexture.Height != Screen.Height))
            {
                EngineObject.Destroy(s_lastCSTexture);
                s_lastCSTexture = null;
            }
            if (s_lastCSTexture == null)
            {
                s_lastCSTexture = new Texture2D(Math.Max(width, 1), Math.Max(height, 1), "CaptureScreen") { WrapMode = TextureWrapMode.Clamp };
                s_lastCSOpaque = !isTransparent;
            }
            RenderInto(camera, s_lastCSRender);
            ReadWhole(s_lastCSRender, s_lastCSTexture);
            return s_lastCSTexture;
        }
        finally
        {
            if (cullingMask != -1) camera.CullingMask = mask;
        }
    }

    /// <summary>Captures at the screen's size, or at <paramref name="size"/> (whole pixels) when not full screen.</summary>
    public static void SetCaptureScreenParm(bool isfullscreen, Vector2 size)
    {
        isCapFullScreen = isfullscreen;
        capSize = size;
    }

    /// <summary>
    /// Replaces the picture by the rectangle (x, y, w, h) of the render texture, in pixels from its bottom-left corner;
    /// the parts outside the render texture stay empty. None (logged) without a capture or for an empty rectangle.
    /// </summary>
    public static Texture2D? ClipCaptureScreenTexture(int x, int y, int w, int h, bool isTransparent)
    {
        if (s_lastCSRender == null || s_lastCSTexture == null)
        {
            Log.Error(NoCaptureLog);
            return null;
        }
        if (w <= 0 || h <= 0 || x >= s_lastCSRender.Width || y >= s_lastCSRender.Height || x + w <= 0 || y + h <= 0)
        {
            Log.Error($"VQCaptureHelper: the rectangle {x},{y} {w}x{h} is outside the {s_lastCSRender.Width}x{s_lastCSRender.Height} capture.");
            return null;
        }
        var clipped = new Texture2D(w, h, "CaptureScreenClip") { WrapMode = TextureWrapMode.Clamp };
        var (sx, sy) = (Math.Max(x, 0), Math.Max(y, 0));
        clipped.ReadPixels(s_lastCSRender, new Rect(sx, sy, Math.Min(x + w, s_lastCSRender.Width) - sx, Math.Min(y + h, s_lastCSRender.Height) - sy), sx - x, sy - y);
        if (!isTransparent) MakeOpaque(clipped);
        clipped.Apply();
        EngineObject.Destroy(s_lastCSTexture);
        s_lastCSTexture = clipped;
        s_lastCSOpaque = !isTransparent;
        return clipped;
    }

    /// <summary>
    /// Releases the last capture, remembers the path and loads the picture (a plain path as a "file://" address),
    /// waiting on this thread for at most <see cref="FileLoadSeconds"/>. None (logged) when it does not load in time or
    /// is no picture; the path stays remembered either way.
    /// </summary>
    public static Texture2D? CaptureScreenFromFile(string fullPath)
    {
        ReleaseLastScreenshot();
        s_lastCSFromFileName = fullPath;
        var url = fullPath.Contains("://", StringComparison.Ordinal) ? fullPath : "file://" + fullPath;
        using var request = WebRequest.Get(url);
        request.Timeout = (int)Math.Ceiling(FileLoadSeconds);
        request.SendWebRequest();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            if (watch.Elapsed.TotalSeconds > FileLoadSeconds)
            {
                request.Abort();
                Log.Error($"VQCaptureHelper: {fullPath} did not load within {FileLoadSeconds} s.");
                return null;
            }
            Thread.Sleep(1);
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error($"VQCaptureHelper: {fullPath} could not be loaded: {request.Error}");
            return null;
        }
        s_lastCSTexture = Texture2D.FromPng(request.Data ?? [], Path.GetFileName(fullPath));
        s_lastCSOpaque = false;
        return s_lastCSTexture;
    }

    /// <summary>Releases the render texture and the picture; a remembered file path stays.</summary>
    public static void ReleaseLastScreenshot()
    {
        if (s_lastCSRender != null) s_lastCSRender.Release();
        s_lastCSRender = null;
        if (s_lastCSTexture != null) EngineObject.Destroy(s_lastCSTexture);
        s_lastCSTexture = null;
    }

    public static Texture2D? GetLastScreenshotTexture2D() => s_lastCSTexture;

    /// <summary>
    /// Copies the screenshot file (overwriting) or writes the last texture as a PNG; false when there is neither or the
    /// write fails. <paramref name="isTransparent"/> is not read.
    /// </summary>
    public static bool SaveLastScreenshot(string toFileNameFullPath, bool isTransparent)
    {
        try
        {
            if (!string.IsNullOrEmpty(s_lastCSFromFileName))
            {
                File.Copy(s_lastCSFromFileName, toFileNameFullPath, overwrite: true);
                return true;
            }
            if (s_lastCSTexture == null) return false;
            AtomicFile.WriteAllBytes(toFileNameFullPath, s_lastCSTexture!.EncodeToPng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to {toFileNameFullPath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Saves the last screenshot as the temporary folder's "screenshot.png"; that path, or none when nothing was saved.</summary>
    public static string? SaveLastScreenshot(bool isTransparent)
    {
        var path = GetTemporaryFolderPath() + ScreenshotFileName;
        return SaveLastScreenshot(path, isTransparent) ? path : null;
    }

    /// <summary>The application's temporary cache folder followed by "/".</summary>
    public static string GetTemporaryFolderPath() => FileHelper.GetTemporaryFolderPath;

    /// <summary>Writes the texture as the temporary folder's "temptexture.png" and gives that path.</summary>
    public static string SaveTextureToTemporaryFolderPath(Texture2D texture) =>
        SaveTextureToDisk(texture, GetTemporaryFolderPath() + TempTextureFileName);

    /// <summary>Writes the texture as a PNG to the path and gives the path; a write that fails is logged.</summary>
    public static string SaveTextureToDisk(Texture2D texture, string fileNameFullPath)
    {
        ArgumentNullException.ThrowIfNull(texture);
        try
        {
            AtomicFile.WriteAllBytes(fileNameFullPath, texture.EncodeToPng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The picture could not be saved to {fileNameFullPath}: {ex.Message}");
        }
        return fileNameFullPath;
    }

    /// <summary>
    /// Arms the watermark pass over the last capture: the template is shown, the main camera moves to
    /// <paramref name="cameraDepth"/>, and after <paramref name="waitTime"/> seconds <see cref="LateUpdateAppendWatermark"/>
    /// draws the main camera again into the capture and hands the picture to <paramref name="callback"/>. Without a
    /// capture (or a main camera) nothing is armed.
    /// </summary>
    public static void AppendWatermarkTemplate(Entity? watermarkTemplate, EventAppendWatermarkOver? callback, float waitTime, int cameraDepth)
    {
        var info = s_watermarkInfo;
        if (info.CurWatermarkTemp != null) info.CurWatermarkTemp.SetActive(false);
        info.CurWatermarkTemp = null;
        var main = Camera.Main;
        if (s_lastCSRender == null || s_lastCSTexture == null || main == null)
        {
            Log.Error(main == null ? NoMainCameraLog : NoCaptureLog);
            info.OnAppendWatermarkOver = null;
            info.WaitTime = 0;
            info.NeedAppendWatermark = false;
            return;
        }
        info.OnAppendWatermarkOver = callback;
        info.CurWatermarkTemp = watermarkTemplate;
        info.WaitTime = waitTime;
        info.NeedAppendWatermark = true;
        info.UICameraDepth = main.Depth;
        main.Depth = cameraDepth;
        watermarkTemplate?.SetActive(true);
    }

    /// <summary>
    /// One frame of the watermark pass, after the frame's updates (the platform installs it as a step of every frame):
    /// the wait runs down, then the main camera is drawn into the capture with the watermark showing, its depth goes
    /// back, the watermark is hidden and the callback gets the picture.
    /// </summary>
    public static void LateUpdateAppendWatermark()
    {
        var info = s_watermarkInfo;
        if (!info.NeedAppendWatermark) return;
        if (info.WaitTime >= 0)
        {
            info.WaitTime -= Host.Current.Time.DeltaTime;
            return;
        }
        info.NeedAppendWatermark = false;
        var main = Camera.Main;
        var callback = info.OnAppendWatermarkOver;
        if (main == null || s_lastCSRender == null || s_lastCSTexture == null)
        {
            // The camera or the capture went away while the pass waited: there is nothing left to draw over.
            Log.Error(main == null ? NoMainCameraLog : NoCaptureLog);
        }
        else
        {
            RenderInto(main, s_lastCSRender);
            main.Depth = info.UICameraDepth;
            ReadWhole(s_lastCSRender, s_lastCSTexture);
        }
        if (info.CurWatermarkTemp != null) info.CurWatermarkTemp.SetActive(false);
        if (main != null && s_lastCSTexture != null) callback?.Invoke(s_lastCSTexture);
    }

    /// <summary>The first direct child of the template, in child order, with an interface image or raw image; none without.</summary>
    public static Entity? GetWatermarkTemplateTexture(Entity? watermarkTemplate)
    {
        if (watermarkTemplate == null) return null;
        foreach (var child in watermarkTemplate.Transform.Children)
            if (child.Entity.GetComponent<Image>() != null || child.Entity.GetComponent<RawImage>() != null) return child.Entity;
        return null;
    }

    // The camera draws into the capture once; a target it had of its own is given back afterwards.
    private static void RenderInto(Camera camera, RenderTexture target)
    {
        var own = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = own;
        }
    }

    private static void ReadWhole(RenderTexture source, Texture2D texture)
    {
        texture.ReadPixels(source, new Rect(0, 0, source.Width, source.Height), 0, 0);
        if (s_lastCSOpaque) MakeOpaque(texture);
        texture.Apply();
    }

    private static void MakeOpaque(Texture2D texture)
    {
        var pixels = texture.Image.Pixels;
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }
}
