using System.Text.Json;
using System.Text.Json.Serialization;

namespace Assets.DynamicTextures;

#pragma warning disable CA1051, CA1819 // The file records are the format itself: public fields and arrays named as the file names them.

/// <summary>
/// The stored form of a dynamic texture, a ".dyn" file: UTF-8 JSON naming a PNG that lies beside it (in the same folder,
/// or in the same bundle) plus the asset's sizes and sprite entries. Rectangles are in texture pixels with the origin at
/// the texture's bottom-left corner (x to the right, y upwards), as sprites, pivots and trim offsets count them.
/// <code>
/// {
///   "texture": "Common.png",
///   "width": 512, "height": 256, "originWidth": 512, "originHeight": 256,
///   "texSizeScale": 1, "offset": [0, 0], "pixelsPerUnit": 100,
///   "spriteInfos": [
///     { "name": "qy_btn04", "rect": [2, 2, 200, 72], "border": [24, 24, 24, 24], "pivot": [0.5, 0.5],
///       "pixelsPerUnit": 100, "originWidth": 200, "originHeight": 72, "scaleRatio": 1, "m_SpriteID": "", "alignment": 0 }
///   ]
/// }
/// </code>
/// Missing members take the defaults below; "texture" defaults to the asset's own name with ".png".
/// </summary>
public sealed class DynamicTextureFile
{
    /// <summary>The extension of dynamic-texture files, with its dot.</summary>
    public const string Extension = ".dyn";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NewLine = "\n",
    };

    /// <summary>File name of the PNG (no folder): beside the ".dyn" file, or in the same bundle.</summary>
    public string? texture;
    public float width;
    public float height;
    public float originWidth;
    public float originHeight;
    public float texSizeScale = 1f;
    /// <summary>Trim offset (x, y).</summary>
    public float[] offset = [0f, 0f];
    public float pixelsPerUnit = 100f;
    public List<Entry> spriteInfos = [];

    /// <summary>Reads a file; a malformed one raises <see cref="InvalidDataException"/> naming the fault.</summary>
    public static DynamicTextureFile Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        DynamicTextureFile? file;
        try
        {
            file = JsonSerializer.Deserialize<DynamicTextureFile>(utf8, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Not a dynamic-texture file: {ex.Message}", ex);
        }
        if (file is null) throw new InvalidDataException("Not a dynamic-texture file: it holds null.");
        file.Validate();
        return file;
    }

    /// <summary>The file's text, with "\n" line ends and a final line end.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";

    /// <summary>
    /// The PNG's file name: the stored one, or the asset's name with ".png". Only a bare file name is accepted, so a
    /// file can never point outside its own folder or bundle.
    /// </summary>
    public string TextureFileName(string assetName)
    {
        var name = string.IsNullOrEmpty(texture) ? assetName + ".png" : texture;
        if (!IsBareFileName(name)) throw new InvalidDataException($"The texture \"{name}\" must be a file name without a folder.");
        return name;
    }

    private static bool IsBareFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    private void Validate()
    {
        if (texture is not null && texture.Length > 0 && !IsBareFileName(texture))
            throw new InvalidDataException($"The texture \"{texture}\" must be a file name without a folder.");
        if (offset is null || offset.Length != 2) throw new InvalidDataException("\"offset\" needs two numbers.");
        spriteInfos ??= [];
        for (var i = 0; i < spriteInfos.Count; i++)
        {
            var e = spriteInfos[i] ?? throw new InvalidDataException($"Sprite entry {i} is null.");
            var what = $"Sprite entry {i} ({e.name ?? "unnamed"})";
            if (e.rect is null || e.rect.Length != 4) throw new InvalidDataException($"{what}: \"rect\" needs four numbers.");
            if (e.border is null || e.border.Length != 4) throw new InvalidDataException($"{what}: \"border\" needs four numbers.");
            if (e.pivot is null || e.pivot.Length != 2) throw new InvalidDataException($"{what}: \"pivot\" needs two numbers.");
            if (e.rect.Concat(e.border).Concat(e.pivot).Any(v => !float.IsFinite(v)))
                throw new InvalidDataException($"{what}: numbers must be finite.");
        }
    }

    /// <summary>One stored sprite entry.</summary>
    public sealed class Entry
    {
        public string? name;
        /// <summary>x, y, width, height in texture pixels; origin at the bottom-left.</summary>
        public float[] rect = [0f, 0f, 0f, 0f];
        /// <summary>Nine-slice border in pixels: left (x), bottom (y), right (z), top (w).</summary>
        public float[] border = [0f, 0f, 0f, 0f];
        /// <summary>Pivot in 0..1 of the rectangle.</summary>
        public float[] pivot = [0.5f, 0.5f];
        public int pixelsPerUnit = 100;
        public int originWidth;
        public int originHeight;
        public float scaleRatio = 1f;
        public string m_SpriteID = string.Empty;
        public int alignment;
    }
}
