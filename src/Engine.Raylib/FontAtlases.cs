using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Glyph atlases of the host's fonts, one per font and pixel size. Each character is rasterised from the first face of
/// the font that has it; an atlas is rebuilt when the font was asked for characters it lacked.
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    private const int Padding = 4;
    private readonly Dictionary<(Font Font, int Size), (Rl.Font Gpu, int Version)> atlases = [];

    /// <summary>The atlas for drawing <paramref name="font"/> at about <paramref name="size"/> pixels (sizes are bucketed).</summary>
    public Rl.Font Get(Font font, int size)
    {
        size = Bucket(size);
        if (atlases.TryGetValue((font, size), out var e) && e.Version == font.Version) return e.Gpu;
        var built = Build(font, size);
        if (atlases.ContainsKey((font, size))) RlApi.UnloadFont(e.Gpu);
        atlases[(font, size)] = (built, font.Version);
        return built;
    }

    /// <summary>Asks for a text's characters and returns the atlas that has them.</summary>
    public Rl.Font GetFor(Font font, string text, int size)
    {
        font.RequestCharacters(text);
        return Get(font, size);
    }

    /// <summary>Rasterise at a few fixed sizes so a zoom does not rebuild the atlas every frame.</summary>
    public static int Bucket(int size) => size <= 20 ? 20 : size <= 32 ? 32 : size <= 48 ? 48 : 64;

    public void Dispose()
    {
        foreach (var v in atlases.Values) RlApi.UnloadFont(v.Gpu);
        atlases.Clear();
    }

    private static Rl.Font Build(Font font, int size)
    {
        var byFace = new Dictionary<FontFace, List<int>>();
        foreach (var cp in font.RequestedCodepoints.Order())
        {
            var face = font.FaceFor(cp);
            if (!byFace.TryGetValue(face, out var list)) byFace[face] = list = [];
            list.Add(cp);
        }

        var glyphs = new List<Rl.GlyphInfo>();
        foreach (var (face, cps) in byFace)
        {
            var arr = cps.ToArray();
            Rl.GlyphInfo* loaded;
            fixed (byte* data = face.Data)
            fixed (int* c = arr)
                loaded = RlApi.LoadFontData(data, face.Data.Length, size, c, arr.Length, Rl.FontType.Default);
            if (loaded == null)
            {
                Log.Error($"The font face {face.Name} could not be rasterised.");
                continue;
            }
            for (var i = 0; i < arr.Length; i++) glyphs.Add(loaded[i]);
            // The glyph images now belong to the combined font; only the array itself is freed here.
            RlApi.MemFree(loaded);
        }
        if (glyphs.Count == 0) return RlApi.GetFontDefault();

        var count = glyphs.Count;
        var all = (Rl.GlyphInfo*)RlApi.MemAlloc((uint)(count * sizeof(Rl.GlyphInfo)));
        for (var i = 0; i < count; i++) all[i] = glyphs[i];
        Rl.Rectangle* recs = null;
        var atlas = RlApi.GenImageFontAtlas(all, &recs, count, size, Padding, 0);
        var texture = RlApi.LoadTextureFromImage(atlas);
        RlApi.UnloadImage(atlas);
        RlApi.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        return new Rl.Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = all };
    }

    /// <summary>Size of a text drawn with an atlas at a pixel height.</summary>
    public static Vector2 Measure(Rl.Font atlas, string text, float pixelHeight) => RlApi.MeasureTextEx(atlas, text, pixelHeight, 0);
}
