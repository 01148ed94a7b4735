/*
 * Tests the fonts in the repository's content folder and how a Font picks a face for each
 * character. ContentRoot finds the folder, Font.LoadShipped builds the font from it, and the tests
 * then ask for faces, metrics or missing code points. One test scans the text resources too, so
 * new content can make it fail without any change to code. The last test covers input that holds
 * no font.
 */
using System.Text;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>The shipped fonts: Latin from the first face, CJK from the second, and every shipped text covered.</summary>
public sealed class FontTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static string ContentRoot()
    {
        // Climbs from the folder of the test binaries to the nearest parent that holds the
        // solution file, whatever the depth of the output folder. Past the drive root dir becomes
        // null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "content");
    }

    [Fact]
    public void Characters_come_from_the_first_face_that_has_them()
    {
        var font = Font.LoadShipped(ContentRoot());
        Assert.NotNull(font);
        Assert.Equal(2, font.Faces.Count);
        Assert.Same(font.Faces[0], font.FaceFor('A'));
        Assert.Same(font.Faces[0], font.FaceFor('é'));
        Assert.Same(font.Faces[1], font.FaceFor('基'));
        Assert.Same(font.Faces[1], font.FaceFor('。'));
        // Mixes both faces and ends in a newline, which must not be reported as missing either.
        Assert.Empty(font.MissingCodepoints("Money 金币 100%, 错误|本应用暂不支持在中国大陆地区使用\n"));
        Assert.Equal([0xD55C], font.MissingCodepoints("ok 한"));
    }

    /// <summary>Values read from the shipped files with fontTools: hhea ascender and descender, hmtx advances.</summary>
    [Fact]
    public void Advances_and_line_metrics_come_from_the_face_that_draws_each_character()
    {
        var font = Font.LoadShipped(ContentRoot())!;
        var latin = font.Faces[0];
        var cjk = font.Faces[1];
        Assert.Equal((1901, -483, 0), (latin.Ascender, latin.Descender, latin.LineGap));
        Assert.Equal((1918, -483), (cjk.Ascender, cjk.Descender));
        // At a size of ascender - descender pixels, one font unit is one pixel.
        Assert.Equal(1401f, latin.Advance('A', 2384), 1e-3f);
        Assert.Equal(569f, latin.Advance('i', 2384), 1e-3f);
        Assert.Equal(2048f, cjk.Advance('基', 2401), 1e-3f);

        Assert.Equal(20f, latin.LineHeight(20), 1e-4f);
        // The size covers ascender to descender, so at 20 pixels the Latin ascent is 1901 / 2384 *
        // 20, about 15.95.
        Assert.Equal(1901f / 2384f * 20f, latin.AscentAt(20), 1e-4f);
        Assert.Equal(2048f / 2401f * 20f, font.FaceFor('基').Advance('基', 20), 1e-4f);
    }

    [Fact]
    public void Requesting_characters_moves_the_version_only_for_new_ones()
    {
        var font = Font.LoadShipped(ContentRoot())!;
        var v = font.Version;
        Assert.True(font.RequestCharacters("基地"));
        Assert.NotEqual(v, font.Version);
        v = font.Version;
        // The same two characters in another order plus a space: nothing new, so the call returns
        // false and Version stays. A Version that moved here would announce a change that did not
        // happen.
        Assert.False(font.RequestCharacters("地基 "));
        Assert.Equal(v, font.Version);
    }

    [Fact]
    public void Every_character_of_the_shipped_texts_is_in_a_shipped_font()
    {
        var root = ContentRoot();
        var font = Font.LoadShipped(root)!;
        // Sorted by code point for a steady message; TryAdd keeps only the first file in which a
        // character was met.
        var missing = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Resources"), "*", SearchOption.AllDirectories))
        {
            if (Path.GetExtension(file).ToLowerInvariant() is not (".json" or ".txt" or ".blueprint" or ".scene")) continue;
            foreach (var cp in font.MissingCodepoints(File.ReadAllText(file, Encoding.UTF8)))
                missing.TryAdd(cp, Path.GetRelativePath(root, file));
        }
        Assert.True(missing.Count == 0,
            "Characters no shipped font has (run tools/fonts/make-cjk-subset.sh): " +
            string.Join(", ", missing.Select(m => $"U+{m.Key:X4} in {m.Value}")));
    }

    [Fact]
    public void A_file_that_is_no_font_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => FontFace.FromBytes("junk", Encoding.ASCII.GetBytes("not a font at all")));
        using var storage = new TestStorage();
        Assert.Null(Font.LoadShipped(storage.Root));
        // A folder without the fonts gives null and one logged error, whereas bytes that are no
        // font throw.
        Assert.Single(host.Errors);
    }
}
