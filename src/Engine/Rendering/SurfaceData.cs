using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A material's settings as plain data, for scene and blueprint files (textures are set at run time).</summary>
[Serializable]
public sealed class SurfaceData
{
    public Color Color = Color.White;
    public MaterialShading Shading;
    public bool Transparent;
    public bool Grey;

    public static SurfaceData From(Material m) => new() { Color = m.Color, Shading = m.Shading, Transparent = m.Transparent, Grey = m.Grey };

    public Material ToMaterial(string owner) => new(owner + " (Surface)") { Color = Color, Shading = Shading, Transparent = Transparent, Grey = Grey };
}
