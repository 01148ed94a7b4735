/*
 * Checks the texture helpers: scaling, resizing through a material, PNG encoding, cutting a part
 * out of an atlas, trimming transparent margins, fitting into a box and turning a mixed list into
 * an array. The textures are made in memory with known pixels, so expected sizes and colours can
 * be worked out by hand. The PNG test instead writes a file and has Python read its header, so the
 * encoder is not judged by its own decoder.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Foundation.Tests.IO;
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.Utilities;

public sealed class TextureExtensionsTests
{
    private static Texture2D Filled(int w, int h, Color c, string name = "src") => new(PixelImage.Filled(w, h, c), name);

    [Fact]
    public void Scale_halves_and_refuses_to_grow()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var src = Filled(100, 50, Color.Red);

        var half = src.Scale(0.5f)!;
        Assert.Equal((50, 25, "src"), (half.Width, half.Height, half.Name));
        // A factor of 1 hands back the same texture without an error. The empty error list must be
        // checked before the call with 2, which also returns the source but logs one error.
        Assert.Same(src, src.Scale(1f));
        Assert.Empty(host.Errors);
        Assert.Same(src, src.Scale(2f));
        Assert.Equal(["Error scale"], host.Errors);
    }

    [Fact]
    public void Resize_draws_through_the_material()
    {
        var src = Filled(4, 4, Color.White);
        // The material's colour multiplies the pixels: white times (1, 0, 0) leaves pure red.
        var tinted = Extensions.Resize(src, 2, 2, new Material { Color = new Color(1, 0, 0) })!;
        Assert.Equal(Color.FromBytes(255, 0, 0), tinted.GetPixel(1, 1));
        Assert.Null(Extensions.Resize(null, 2, 2));
    }

    [Fact]
    public void SafeEncodePNG_gives_a_file_a_peer_reads()
    {
        using var storage = new TestStorage();
        var tex = Filled(7, 3, new Color(0, 0, 1, 0.5f));
        var path = storage.PathOf("t.png");
        File.WriteAllBytes(path, tex.SafeEncodePNG());

        // Signature, then the IHDR chunk: width, height, bit depth 8, colour type 6 (RGBA); and the CRC of IHDR holds.
        var info = FileHelperTests.RunPython(
            "import struct,zlib;d=open('" + path + "','rb').read();" +
            "assert d[:8]==b'\\x89PNG\\r\\n\\x1a\\n';n,t=struct.unpack('>I4s',d[8:16]);assert t==b'IHDR';" +
            "w,h,b,c=struct.unpack('>IIBB',d[16:26]);crc=struct.unpack('>I',d[16+n:20+n])[0];" +
            "assert crc==zlib.crc32(d[12:16+n]);print(w,h,b,c)");
        Assert.Equal("7 3 8 6", info);
    }

    [Fact]
    public void CreateTextureFromAtlas_clamps_to_the_atlas()
    {
        var atlas = new Texture2D(4, 4, "atlas");
        // Each pixel stores its own x in red and y in green, so a colour read from a cut-out tells
        // which atlas pixel it came from.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) atlas.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 0));

        var part = Extensions.CreateTextureFromAtlas(atlas, new Rect(1, 2, 2, 2), 4, 4)!;
        Assert.Equal((2, 2), (part.Width, part.Height));
        Assert.Equal(Color.FromBytes(1, 2, 0), part.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(2, 3, 0), part.GetPixel(1, 1));

        // Past the edge the last row and column repeat.
        var edge = Extensions.CreateTextureFromAtlas(atlas, new Rect(3, 3, 3, 3), 4, 4)!;
        // Pixel (2, 2) of a part starting at (3, 3) would be atlas pixel (5, 5); both coordinates
        // are held at 3, the last index.
        Assert.Equal(Color.FromBytes(3, 3, 0), edge.GetPixel(2, 2));

        Assert.Null(Extensions.CreateTextureFromAtlas(atlas, new Rect(0, 0, 0, 2), 4, 4));
        Assert.Null(Extensions.CreateTextureFromAtlas(atlas, new Rect(0, 0, -2, 2), 4, 4));
    }

    [Fact]
    public void Trimming_finds_the_transparent_margins()
    {
        var tex = new Texture2D(10, 8, "icon");
        tex.SetPixel(2, 1, Color.White);
        tex.SetPixel(6, 5, Color.White);

        // The opaque pixels span x 2 to 6 and y 1 to 5 of a 10 by 8 texture. The second value is
        // the 1 row before them and the fourth the 3 columns after them (10 - 1 - 6); the columns
        // before and the rows after are both 2.
        Assert.Equal((2, 1, 2, 3), tex.GetTrimMaxValue());
        var trimmed = tex.TrimCustom(-1, -1, -1, -1);
        Assert.Equal((5, 5, "icon"), (trimmed.Width, trimmed.Height, trimmed.Name));
        Assert.Equal(Color.White, trimmed.GetPixel(0, 0));
        Assert.Equal(Color.White, trimmed.GetPixel(4, 4));

        // The third and fourth arguments trim the width, and -1 asks for the measured margin: 10 -
        // 1 - 3 = 6, while two zeros keep the height at 8.
        var fixedMargins = tex.TrimCustom(0, 0, 1, -1);
        Assert.Equal((6, 8), (fixedMargins.Width, fixedMargins.Height));
    }

    [Fact]
    public void A_fully_transparent_texture_has_no_margins_to_trim()
    {
        var empty = new Texture2D(3, 3);
        Assert.Equal((0, 0, 0, 0), empty.GetTrimMaxValue());
        Assert.Equal((3, 3), (empty.TrimCustom(-1, -1, -1, -1).Width, empty.TrimCustom(-1, -1, -1, -1).Height));
        // Taking 2 + 2 from a side of 3 would leave less than nothing, so it throws.
        Assert.Throws<ArgumentException>(() => empty.TrimCustom(2, 2, 0, 0));
    }

    /// <summary>
    /// 200 by 100 in a box of 100 shrinks by half to 100 by 50, and (100 - 50) / 2 gives y 25;
    /// rotation swaps the sides first. In the last row the box has no width, so centring 100 on it
    /// gives x -50.
    /// </summary>
    [Theory]
    [InlineData(200, 100, false, 100, 100, 1, 0, 25, 100, 50)]
    [InlineData(100, 200, false, 100, 100, 1, 25, 0, 50, 100)]
    [InlineData(200, 100, true, 100, 100, 1, 25, 0, 50, 100)]
    [InlineData(200, 100, false, 0, 100, 0.5f, -50, 25, 100, 50)]
    public void BestFit_centres_the_texture_in_the_box(int tw, int th, bool rotate, float w, float h, float s,
        float x, float y, float rw, float rh) =>
        Assert.Equal(new Rect(x, y, rw, rh), new Texture2D(tw, th).BestFit(rotate, w, h, s));

    [Fact]
    public void ToTextureArray_leaves_slots_empty_for_other_entries()
    {
        var tex = new Texture2D(1, 1);
        var array = new List<object?> { tex, "text", null }.ToTextureArray();
        Assert.Equal(3, array.Length);
        Assert.Same(tex, array[0]);
        Assert.Null(array[1]);
        Assert.Null(array[2]);
    }
}
