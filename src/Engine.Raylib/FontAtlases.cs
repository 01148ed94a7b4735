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
        var recs = (Rl.Rectangle*)RlApi.MemAlloc((uint)(count * sizeof(Rl.Rectangle)));
        var atlas = Pack(all, recs, count, size);
        var texture = RlApi.LoadTextureFromImage(atlas);
        RlApi.UnloadImage(atlas);
        RlApi.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        return new Rl.Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = all };
    }

    /// <summary>
    /// Where glyphs of the given sizes go in an atlas for a font size: in rows, each with <paramref name="padding"/>
    /// round it, in a picture wide enough for all of them. The library's own layout guesses the picture's size from
    /// the glyphs' area and can run out of rows, dropping every glyph after that.
    /// </summary>
    public static (Rl.Rectangle[] Places, int Width, int Height) Layout(ReadOnlySpan<(int Width, int Height)> glyphs, int size, int padding)
    {
        var widest = 0;
        var tallest = size;
        long totalWidth = 0;
        foreach (var (w, h) in glyphs)
        {
            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
            totalWidth += w + 2 * padding;
        }
        var rowHeight = tallest + 2 * padding;
        var width = 64;
        while (width < widest + 2 * padding || (long)width * width < totalWidth * rowHeight) width *= 2;
        // Rows fill left to right; a glyph that does not fit the rest of a row starts the next one.
        var places = new Rl.Rectangle[glyphs.Length];
        var x = 0;
        var y = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cell = glyphs[i].Width + 2 * padding;
            if (x + cell > width)
            {
                x = 0;
                y += rowHeight;
            }
            places[i] = new Rl.Rectangle(x + padding, y + padding, glyphs[i].Width, glyphs[i].Height);
            x += cell;
        }
        return (places, width, y + rowHeight);
    }

    /// <summary>The atlas picture: white, each glyph's coverage as alpha, as the library's atlases are.</summary>
    private static Rl.Image Pack(Rl.GlyphInfo* glyphs, Rl.Rectangle* recs, int count, int size)
    {
        var sizes = new (int, int)[count];
        for (var i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (places, width, height) = Layout(sizes, size, Padding);
        var data = (byte*)RlApi.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++)
        {
            data[p * 2] = 255;
            data[p * 2 + 1] = 0;
        }
        for (var i = 0; i < count; i++)
        {
            recs[i] = places[i];
            var image = glyphs[i].Image;
            var coverage = (byte*)image.Data;
            if (coverage == null) continue;
            var (gx, gy) = ((int)places[i].X, (int)places[i].Y);
            for (var row = 0; row < image.Height; row++)
                for (var col = 0; col < image.Width; col++)
                    data[((gy + row) * width + gx + col) * 2 + 1] = coverage[row * image.Width + col];
        }
        return new Rl.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Size of a text drawn with an atlas at a pixel height.</summary>
    public static Vector2 Measure(Rl.Font atlas, string text, float pixelHeight) => RlApi.MeasureTextEx(atlas, text, pixelHeight, 0);
}
