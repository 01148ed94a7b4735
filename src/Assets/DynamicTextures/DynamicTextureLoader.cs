using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;

namespace Assets.DynamicTextures;

/// <summary>
/// Turns ".dyn" files into <see cref="DynamicTexture"/> assets: the JSON, the PNG it names, and a sprite cut for every
/// entry (a stored file cannot hold ready-made sprites, so they are made here, once per load). The resources folder
/// gets the loader from the asset layer's installer; bundles call <see cref="Read"/> with their own way of opening the PNG.
/// </summary>
public static class DynamicTextureLoader
{
    private static int registered;

    /// <summary>Registers the ".dyn" loader with the resources store; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 0)
            ResourceStore.RegisterLoader(Load, DynamicTextureFile.Extension);
    }

    /// <summary>
    /// Reads an asset named <paramref name="name"/> from its ".dyn" bytes; <paramref name="openTexture"/> gives the bytes of
    /// the PNG of that file name in the same folder or bundle, or null when there is none. A malformed file, a missing
    /// or unreadable PNG raises <see cref="InvalidDataException"/> naming the problem.
    /// </summary>
    public static DynamicTexture Read(string name, ReadOnlySpan<byte> dyn, Func<string, byte[]?> openTexture)
    {
        ArgumentNullException.ThrowIfNull(openTexture);
        var file = DynamicTextureFile.Parse(dyn);
        var textureName = file.TextureFileName(name);
        var png = openTexture(textureName) ?? throw new InvalidDataException($"The texture {textureName} of {name} is missing.");
        PixelImage image;
        try
        {
            image = PngCodec.Decode(png);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"The texture {textureName} of {name} is no readable PNG: {ex.Message}", ex);
        }
        var texture = new Texture2D(image, Path.GetFileNameWithoutExtension(textureName));
        var asset = new DynamicTexture(name)
        {
            width = file.width,
            height = file.height,
            originWidth = file.originWidth,
            originHeight = file.originHeight,
            texSizeScale = file.texSizeScale,
            offset = new Vector2(file.offset[0], file.offset[1]),
            pixelsPerUnit = file.pixelsPerUnit,
            texture = texture,
            spriteInfos = [.. file.spriteInfos.Select(ToSpriteInfo)],
        };
        foreach (var info in asset.spriteInfos) info.CreateSprite(texture, forceReload: true);
        return asset;
    }

    /// <summary>The stored form of an asset, for tools that write ".dyn" files.</summary>
    public static DynamicTextureFile ToFile(DynamicTexture asset, string? textureFileName = null) => new()
    {
        texture = textureFileName,
        width = asset.width,
        height = asset.height,
        originWidth = asset.originWidth,
        originHeight = asset.originHeight,
        texSizeScale = asset.texSizeScale,
        offset = [asset.offset.X, asset.offset.Y],
        pixelsPerUnit = asset.pixelsPerUnit,
        spriteInfos = [.. (asset.spriteInfos ?? []).Select(s => new DynamicTextureFile.Entry
        {
            name = s.name,
            rect = [s.rect.X, s.rect.Y, s.rect.Width, s.rect.Height],
            border = [s.border.X, s.border.Y, s.border.Z, s.border.W],
            pivot = [s.pivot.X, s.pivot.Y],
            pixelsPerUnit = s.pixelsPerUnit,
            originWidth = s.originWidth,
            originHeight = s.originHeight,
            scaleRatio = s.scaleRatio,
            m_SpriteID = s.m_SpriteID,
            alignment = s.alignment,
        })],
    };

    private static DynamicTexture Load(ResourceFile file) => Read(file.Name, file.ReadAllBytes(), textureName =>
    {
        // The PNG is looked up through the resources index, so its name matches in any case and stays inside the root.
        var folder = Path.GetDirectoryName(file.RelativePath)?.Replace('\\', '/') ?? string.Empty;
        var wanted = folder.Length == 0 ? textureName : folder + "/" + textureName;
        var png = ResourceStore.Files(folder).FirstOrDefault(f => string.Equals(f.RelativePath, wanted, StringComparison.OrdinalIgnoreCase));
        return png?.ReadAllBytes();
    });

    private static SpriteInfo ToSpriteInfo(DynamicTextureFile.Entry e) => new()
    {
        name = e.name,
        rect = new Rect(e.rect[0], e.rect[1], e.rect[2], e.rect[3]),
        border = new Vector4(e.border[0], e.border[1], e.border[2], e.border[3]),
        pivot = new Vector2(e.pivot[0], e.pivot[1]),
        pixelsPerUnit = e.pixelsPerUnit,
        originWidth = e.originWidth,
        originHeight = e.originHeight,
        scaleRatio = e.scaleRatio,
        m_SpriteID = e.m_SpriteID ?? string.Empty,
        alignment = e.alignment,
    };
}
