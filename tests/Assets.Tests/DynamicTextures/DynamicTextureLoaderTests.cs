/*
 * Tests reading .dyn files into DynamicTexture assets, both through ResourceStore and by calling
 * DynamicTextureLoader directly. Each test writes its own JSON and png into the host's
 * Resources/UI/Atlas folder, loads the atlas by path, and checks its fields, its pixels or the
 * logged error. The pixel test compares the engine's crop with one made by Pillow in a separate
 * Python process, so that a mistake in the engine's row order cannot cancel itself out. It
 * therefore needs Python with Pillow installed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Assets.DynamicTextures;
using Engine.Rendering;
using Engine.Resources;
using TestSupport;

namespace Assets.Tests.DynamicTextures;

public sealed class DynamicTextureLoaderTests : IDisposable
{
    private const int W = 48;
    private const int H = 32;
    private readonly TestHost host = new(AssetsModule.WithDependencies, TestContent.Own);

    /// <summary>
    /// The helpers write files straight into this folder and do not create it, so it has to exist
    /// before a test body runs.
    /// </summary>
    public DynamicTextureLoaderTests() => Directory.CreateDirectory(Path.Combine(host.ContentFolder, "Resources", "UI", "Atlas"));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Loading_a_dyn_file_cuts_a_sprite_for_every_entry_from_the_png_beside_it()
    {
        // The file is written in lower case while the JSON says Fixture.png: the png must be found
        // whatever the case, also on a file system that tells cases apart.
        WritePattern("fixture.png");
        Write("Fixture.dyn", """
            { "texture": "Fixture.png", "width": 48, "height": 32, "originWidth": 60, "originHeight": 40, "texSizeScale": 0.5,
              "offset": [10, -4], "pixelsPerUnit": 50,
              "spriteInfos": [
                { "name": "low", "rect": [0, 0, 16, 8], "border": [1, 2, 3, 4], "pivot": [0, 1], "pixelsPerUnit": 0,
                  "originWidth": 16, "originHeight": 8 },
                { "name": "high", "rect": [30, 20, 18, 12], "originWidth": 18, "originHeight": 12 },
                { "name": "whole" } ] }
            """);

        // The path differs in case from the file on disk, yet the asset's name below keeps the
        // file's own spelling.
        var asset = ResourceStore.Load<DynamicTexture>("ui/atlas/FIXTURE.dyn");

        Assert.NotNull(asset);
        Assert.Equal("Fixture", asset.Name);
        Assert.Equal((48f, 32f, 60f, 40f, 0.5f, 50f), (asset.width, asset.height, asset.originWidth, asset.originHeight, asset.texSizeScale, asset.pixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(10, -4), asset.offset);
        Assert.Equal((W, H, "Fixture"), (asset.texture!.Width, asset.texture.Height, asset.texture.Name));
        Assert.All(asset.spriteInfos!, s => Assert.Same(asset.texture, s.sprite!.Texture));
        var low = asset.GetSpriteInfo("low")!;
        // A density of 0 in an entry becomes 100; it does not take over the atlas's own 50.
        Assert.Equal((100, 100f, "low"), (low.pixelsPerUnit, low.sprite!.PixelsPerUnit, low.sprite.Name));
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), low.sprite.Border);
        // An entry without a rect covers the whole 48 by 32 texture.
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, W, H), asset.GetSpriteInfo("whole")!.sprite!.Rect);
        // Another case and a missing extension still lead to the same cached object, so callers
        // share one asset.
        Assert.Same(asset, ResourceStore.Load<DynamicTexture>("UI/Atlas/Fixture"));
        Assert.Empty(host.Errors);
    }

    /// <summary>The rectangles count from the bottom-left corner: an independent crop from the top-left must agree.</summary>
    [Fact]
    public void Sprite_pixels_match_an_independent_crop_of_the_same_png()
    {
        var png = WritePattern("Fixture.png");
        Write("Fixture.dyn", """
            { "spriteInfos": [ { "name": "low", "rect": [0, 0, 16, 8] }, { "name": "high", "rect": [30, 20, 18, 12] },
                               { "name": "mid", "rect": [5, 9, 7, 13] } ] }
            """);
        var asset = ResourceStore.Load<DynamicTexture>("UI/Atlas/Fixture")!;

        foreach (var info in asset.spriteInfos!)
        {
            var r = info.sprite!.Rect;
            var ours = asset.texture!.Image.Crop((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height).RowsTopFirst();
            // Pillow counts rows from the top, so the vertical edges are mirrored at H. For
            // "high", y 20 with height 12 has YMax 32, giving top 0 and bottom 12; for "mid", y 9
            // to 22 gives top 10 and bottom 23.
            var box = (Left: (int)r.X, Top: H - (int)r.YMax, Right: (int)r.XMax, Bottom: H - (int)r.Y);
            Assert.True(ours.AsSpan().SequenceEqual(PillowCrop(png, box)), $"sprite {info.name} differs from the crop {box}");
        }
    }

    /// <summary>
    /// The rows cover a png that does not exist, a texture name with a folder in it, a rect with
    /// three numbers, NaN (which is not JSON) and an object that is never closed.
    /// </summary>
    [Theory]
    [InlineData("""{ "texture": "Missing.png" }""", "Missing.png of Broken is missing")]
    [InlineData("""{ "texture": "../Secret.png" }""", "without a folder")]
    [InlineData("""{ "spriteInfos": [ { "name": "a", "rect": [1, 2, 3] } ] }""", "\"rect\" needs four numbers")]
    [InlineData("""{ "spriteInfos": [ { "name": "a", "pivot": [0.5, NaN] } ] }""", "Not a dynamic-texture file")]
    [InlineData("""{ "width": "wide" """, "Not a dynamic-texture file")]
    public void A_broken_file_loads_as_nothing_and_logs_why(string json, string reason)
    {
        File.WriteAllBytes(Path.Combine(host.ContentFolder, "Resources", "Secret.png"), PngCodec.Encode(new PixelImage(2, 2)));
        // A valid png named like the atlas leaves the JSON as the sole reason for failure in the
        // rows that name no texture.
        WritePattern("Broken.png");
        Write("Broken.dyn", json);

        Assert.Null(ResourceStore.Load<DynamicTexture>("UI/Atlas/Broken.dyn"));
        // The log has to name the file as well as the cause, so the two are looked for in one
        // message.
        Assert.Contains(host.Errors, e => e.Contains("UI/Atlas/Broken.dyn", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_png_that_does_not_decode_loads_as_nothing()
    {
        File.WriteAllText(Path.Combine(host.ContentFolder, "Resources", "UI", "Atlas", "Bad.png"), "not a png");
        // Empty JSON is a valid file and falls back to Bad.png, so the failure comes from decoding
        // the picture.
        Write("Bad.dyn", "{}");
        Assert.Null(ResourceStore.Load<DynamicTexture>("UI/Atlas/Bad.dyn"));
        Assert.Contains(host.Errors, e => e.Contains("no readable PNG", StringComparison.Ordinal));
    }

    [Fact]
    public void Written_files_read_back_to_the_same_asset()
    {
        WritePattern("Round.png");
        Write("Round.dyn", """{ "offset": [3, 4], "spriteInfos": [ { "name": "a", "rect": [1, 2, 3, 4], "border": [1, 1, 1, 1], "scaleRatio": 2, "m_SpriteID": "id", "alignment": 7 } ] }""");
        var asset = ResourceStore.Load<DynamicTexture>("UI/Atlas/Round")!;
        // The asset is written, read again and written once more, and the two texts are compared.
        // This spares a field-by-field comparison of the assets.
        var text = DynamicTextureLoader.ToFile(asset, "Round.png").ToJson();
        // Read is called directly, because the store would return the asset it has already loaded.
        // The callback supplies the png bytes whatever name it is asked for.
        var again = DynamicTextureLoader.Read("Round", Encoding.UTF8.GetBytes(text), _ => File.ReadAllBytes(Path.Combine(host.ContentFolder, "Resources", "UI", "Atlas", "Round.png")));
        Assert.Equal(text, DynamicTextureLoader.ToFile(again, "Round.png").ToJson());
        // A field that ToFile dropped would be absent from both texts and pass the comparison
        // above, so these three are checked by value.
        Assert.Equal(("id", 7, 2f), (again.spriteInfos![0].m_SpriteID, again.spriteInfos[0].alignment, again.spriteInfos[0].scaleRatio));
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(host.ContentFolder, "Resources", "UI", "Atlas", name), json);

    /// <summary>A picture whose every pixel differs from its neighbours, so any shifted or flipped crop shows.</summary>
    private byte[] WritePattern(string name)
    {
        var img = new PixelImage(W, H);
        // Red reaches 47 * 5 = 235 and green 31 * 7 = 217 without wrapping. Blue can reach 482 and
        // wraps in the byte cast, which does no harm since neighbours still differ. Alpha stays
        // between 177 and 255, so no pixel is fully transparent.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                img.SetPixel(x, y, Engine.Mathematics.Color.FromBytes((byte)(x * 5), (byte)(y * 7), (byte)(x * 3 + y * 11), (byte)(255 - x - y)));
        var png = PngCodec.Encode(img);
        File.WriteAllBytes(Path.Combine(host.ContentFolder, "Resources", "UI", "Atlas", name), png);
        return png;
    }

    /// <summary>
    /// Returns the box as RGBA bytes, top row first, four per pixel: 16 by 8 gives 512 bytes. Right
    /// and bottom are exclusive, as Pillow's crop expects.
    /// </summary>
    private byte[] PillowCrop(byte[] png, (int Left, int Top, int Right, int Bottom) box)
    {
        var input = host.Storage.PathOf("peer.png");
        File.WriteAllBytes(input, png);
        // The pixels come back as hex text, so no newline or encoding step on standard output can
        // alter them.
        var script = string.Create(CultureInfo.InvariantCulture,
            $"import sys; from PIL import Image; sys.stdout.write(Image.open(sys.argv[1]).convert('RGBA').crop(({box.Left}, {box.Top}, {box.Right}, {box.Bottom})).tobytes().hex())");
        var start = new ProcessStartInfo(Python, ["-c", script, input]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        // Both pipes are read while the process runs. If they were read after the wait, a full
        // pipe would block Python until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "Pillow did not finish");
        Assert.True(p.ExitCode == 0, "Pillow failed (the CI script installs python3-pil): " + error.Result);
        return Convert.FromHexString(output.Result);
    }

    /// <summary>The system Python, which carries Pillow from the distribution's package.</summary>
    private static string Python => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";
}
