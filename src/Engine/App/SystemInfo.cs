using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;

namespace Engine.App;

/// <summary>What the device's graphics report; the window back end sets it once its device is up.</summary>
/// <param name="DeviceName">The graphics device's name.</param>
/// <param name="DeviceType">The graphics API, such as "OpenGLCore".</param>
/// <param name="DeviceVersion">The graphics API's version text, such as "OpenGL 3.3".</param>
/// <param name="MemorySize">Graphics memory in MB; 0 when the device does not tell.</param>
/// <param name="MaxTextureSize">The longest texture side in pixels; 0 when the device does not tell.</param>
/// <param name="ShaderLevel">The shader model as a number (30, 45, ...); 0 without shaders.</param>
public sealed record GraphicsFacts(string DeviceName, string DeviceType, string DeviceVersion, int MemorySize, int MaxTextureSize, int ShaderLevel)
{
    /// <summary>A host without a window draws nothing.</summary>
    public static GraphicsFacts Headless { get; } = new("Null Device", "Null", "Null", 0, 0, 0);
}

/// <summary>
/// Facts about the machine for the platform services and the tracking client. The texts are neutral: the device name
/// is never the machine's host name, which is often a person's name.
/// </summary>
public static class SystemInfo
{
    private static GraphicsFacts graphics = GraphicsFacts.Headless;

    static SystemInfo() => Host.RegisterProcessReset(() => graphics = GraphicsFacts.Headless);

    /// <summary>The device model (<see cref="DeviceInfo.DeviceModel"/>).</summary>
    public static string DeviceModel => DeviceInfo.DeviceModel;

    /// <summary>The device's name as the user sees it; the desktop answers a neutral name.</summary>
    public static string DeviceName => "Desktop";

    /// <summary>The operating system as text.</summary>
    public static string OperatingSystem => DeviceInfo.OperatingSystem;

    /// <summary>The processor's architecture and core count, such as "X64, 8 cores".</summary>
    public static string ProcessorType => $"{RuntimeInformation.ProcessArchitecture}, {Environment.ProcessorCount} cores";

    /// <summary>The memory the process can use, in MB.</summary>
    public static int SystemMemorySize => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >> 20);

    /// <summary>The graphics device's facts; headless until a back end sets them.</summary>
    public static GraphicsFacts Graphics
    {
        get => graphics;
        set => graphics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Whether textures of the layout can be used. The host decodes images into 8-bit channels and has no decoder of
    /// compressed or floating-point layouts, so only those 8-bit layouts are taken, and none without a graphics device.
    /// </summary>
    public static bool SupportsTextureFormat(TextureFormat format) =>
        graphics != GraphicsFacts.Headless && format is TextureFormat.Alpha8 or TextureFormat.Gray8 or TextureFormat.RGB24
            or TextureFormat.RGBA32 or TextureFormat.GrayAlpha16;
}
