using System.Text.Json;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// The shipped form of a material: a ".mat" JSON file with its colour ("#RRGGBB" or "#RRGGBBAA"), shading, transparency,
/// grey flag and optionally a texture by resource path.
/// </summary>
public sealed class MaterialFile
{
#pragma warning disable CA1051 // File data: fields as the file names them.
    public string color = "#FFFFFF";
    public MaterialShading shading;
    public bool transparent;
    public bool grey;
    public string? texture;
#pragma warning restore CA1051

    /// <summary>Reads a ".mat" file into a material named after the file; a bad file gives an error, not an exception.</summary>
    public static Material? Load(ResourceFile file)
    {
        var data = JsonSerializer.Deserialize<MaterialFile>(file.ReadAllBytes(), DataAssetJson.Options);
        if (data is null) return null;
        if (!Color.TryParseHtml(data.color, out var c)) throw new InvalidDataException($"\"{data.color}\" is not a colour.");
        var m = new Material(file.Name)
        {
            Color = c,
            Shading = data.shading,
            Transparent = data.transparent,
            Grey = data.grey,
        };
        if (!string.IsNullOrEmpty(data.texture)) m.MainTexture = ResourceStore.Load<Texture>(data.texture);
        return m;
    }
}
