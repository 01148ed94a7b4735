using Engine.Core;
using Engine.Rendering;
using Engine.Storage;

namespace Platform.Native;

/// <summary>
/// The last screen capture and its saving, which the album save of the bridge uses. A capture is either a texture or
/// a screenshot loaded from a file; saving copies the file, or writes the texture as a PNG.
/// </summary>
public static class VQCaptureHelper
{
    private static Texture2D? s_lastCSTexture;
    private static string? s_lastCSFromFileName;

    static VQCaptureHelper() => Host.RegisterProcessReset(() =>
    {
        s_lastCSTexture = null;
        s_lastCSFromFileName = null;
    });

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
}
