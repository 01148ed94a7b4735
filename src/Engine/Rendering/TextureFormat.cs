namespace Engine.Rendering;

/// <summary>
/// Pixel layouts a texture can be stored in, by code. The host keeps every texture as 8-bit RGBA in memory; the other
/// layouts are named so that a device can be asked which of them it takes (<see cref="App.SystemInfo.SupportsTextureFormat"/>).
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,
    Gray8 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    GrayAlpha16 = 5,
    RGB565 = 6,
    RGBA4444 = 7,
    RHalf = 8,
    RGBAHalf = 9,
    RFloat = 10,
    RGBAFloat = 11,
    DXT1 = 12,
    DXT5 = 13,
    ETC2RGB = 14,
    ETC2RGBA8 = 15,
    ASTC4x4 = 16,
}
