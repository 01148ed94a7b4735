using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Pictures of the window: the last frame drawn, as a texture or a PNG file. Without a graphics device (headless)
/// there is no picture: the texture is none and nothing is written.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The last drawn frame as a new texture; none without a graphics device.</summary>
    public static Texture2D? CaptureScreenshotAsTexture()
    {
        var device = RenderWorld.Current.Device;
        return device is null ? null : new Texture2D(device.CaptureScreen(), "Screenshot");
    }

    /// <summary>Writes the last drawn frame to a PNG file; false (logged) without a device or when the file cannot be written.</summary>
    public static bool CaptureScreenshot(string path)
    {
        var texture = CaptureScreenshotAsTexture();
        if (texture is null)
        {
            Log.Warning($"No screenshot for {path}: nothing is drawn without a window.");
            return false;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, texture.EncodeToPng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
