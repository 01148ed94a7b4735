/*
 * Checks the static engine helpers one group at a time: parsing, unit conversion, click
 * throttling, ray hits, nested map lookups, file listings, debug lines and text reading. The
 * groups do not build on one another, but they rely on state that the test host sets up, such as
 * screen density, time, the data folder and the current frame's debug lines. Several tests pin
 * down the failure style, which differs between helpers: some fall back to zero, empty text or
 * null, while others throw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>The bridge's engine helpers: texts of pairs and vectors, densities, hit tests, key paths, file listings and debug boxes.</summary>
public sealed class EngineHelperTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first comma separates the numbers, and a part that does not parse counts as 0, so
    /// "{x,50}" gives (0, 50). Without a comma, or with one in first place, both are 0. "{320," has
    /// its comma after the number and therefore keeps 320.
    /// </summary>
    [Theory]
    [InlineData("{320,50}", 320f, 50f)]
    [InlineData("{320.5,-2}", 320.5f, -2f)]
    [InlineData("{x,50}", 0f, 50f)]
    [InlineData("{320}", 0f, 0f)]
    [InlineData(",320,50", 0f, 0f)]
    [InlineData("{320,", 320f, 0f)]
    [InlineData("", 0f, 0f)]
    public void A_pair_text_reads_between_its_wrapping_characters(string text, float x, float y) =>
        Assert.Equal(new Vector2(x, y), VQEngineHelper.ParsePositionString(text));

    [Fact]
    public void The_engines_vector_texts_read_back_and_a_text_without_its_commas_is_refused()
    {
        Assert.Equal(new Vector3(1, 2, 3), VQEngineHelper.ParseVector3String("(1.00, 2.00, 3.00)"));
        Assert.Equal(new Vector3(-0.5f, 20, 3.25f), VQEngineHelper.ParseVector3String("(-0.5, 20, 3.25)"));
        Assert.Equal(new Vector2(4, -5), VQEngineHelper.ParseVector2String("(4.0, -5.0)"));
        // Unlike the pair parser, the vector parsers do not fall back to zero: too few commas
        // gives an ArgumentException, and a part that is no number gives a FormatException.
        Assert.Throws<ArgumentException>(() => VQEngineHelper.ParseVector3String("(1.00, 2.00)"));
        Assert.Throws<ArgumentException>(() => VQEngineHelper.ParseVector2String("(1.00 2.00)"));
        Assert.Throws<FormatException>(() => VQEngineHelper.ParseVector2String("(a, 2)"));
    }

    /// <summary>
    /// The scale is the density divided by 160: at 320 it is 2, so 10 becomes 20 pixels one way and
    /// 5 units the other. A density of 0 is treated as scale 1, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(320f, 10f, 20f, 5f)]
    [InlineData(160f, 10f, 10f, 10f)]
    [InlineData(0f, 10f, 10f, 10f)]
    public void Density_independent_pixels_follow_the_screens_density(float dpi, float value, float pixels, float dp)
    {
        ScreenState.Of(host.Host).Dpi = dpi;
        Assert.Equal(pixels, VQEngineHelper.Dp2Pixel(value));
        Assert.Equal(dp, VQEngineHelper.Pixel2Dp(value));
        Assert.Equal(new Vector2(pixels, pixels), VQEngineHelper.Dp2Pixel(new Vector2(value)));
        Assert.Equal(new Vector3(dp), VQEngineHelper.Pixel2Dp(new Vector3(value)));
    }

    [Fact]
    public void The_helpers_click_throttle_keeps_keys_apart_from_the_bridges()
    {
        Assert.True(VQEngineHelper.CanClick("buy", 1));
        // The same key was used in the helper a line earlier; passing here shows that the two
        // throttles keep separate records.
        Assert.True(VQNative.CanClick("buy", 1));
        Assert.False(VQEngineHelper.CanClick("buy", 1));
        // Moves the clock past the one-second interval, so the key is accepted again.
        host.Step(1.1);
        Assert.True(VQEngineHelper.CanClick("buy", 1));
        // The overload without a key records its click under "_default_", which is why that key is
        // refused right after.
        Assert.True(VQEngineHelper.CanClick(1));
        Assert.False(VQEngineHelper.CanClick("_default_", 1));
    }

    [Fact]
    public void Hit_tests_name_the_entity_in_front_or_anywhere_along_the_ray()
    {
        var camera = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        // From z = -10 the centre ray meets the box at 0 before the one at 5, so one ray covers
        // both the nearest-hit and the anywhere-along-the-ray cases.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var front = Box("Front", 0);
        var back = Box("Back", 5);
        host.RunFrame();
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);

        Assert.True(VQEngineHelper.IsScreenPointHitEntity(centre, front, camera));
        Assert.False(VQEngineHelper.IsScreenPointHitEntity(centre, back, camera));
        Assert.True(VQEngineHelper.IsScreenPointHitEntity(centre, back, out var behind, rayCastAll: true));
        Assert.Equal(back, behind.Entity);
        // An explicit null camera gives no hit, whereas the call above that leaves the camera out
        // does find its box.
        Assert.False(VQEngineHelper.IsScreenPointHitEntity(centre, front, camera: null));
        Assert.False(VQEngineHelper.IsScreenPointHitEntity(new Vector3(2, 2, 0), front, camera));

        // The point is the centre of the back box, but it is tested through its place on the
        // screen, so the front box covers it and is the one hit.
        Assert.True(VQEngineHelper.IsWorldPointHitEntity(new Vector3(0, 0, 5), front, camera));
        Assert.True(VQEngineHelper.IsWorldPointHitEntity(new Vector3(0, 0, 5), back, rayCastAll: true));

        Assert.True(VQEngineHelper.ScreenPointRaycastClosestPoint(centre, out var closest, Physics.AllLayers, 100f));
        Assert.Equal(front, closest.Entity);
        // The nearest box is about 10 units from the camera, so a reach of 5 finds nothing and the
        // hit has no collider.
        Assert.False(VQEngineHelper.ScreenPointRaycastClosestPoint(centre, out var none, Physics.AllLayers, 5f));
        Assert.Null(none.Collider);
        // The mask admits layer 8 alone, and the boxes were not put on it.
        Assert.False(VQEngineHelper.ScreenPointRaycastClosestPoint(centre, out _, 1 << 8, 100f));

        static Entity Box(string name, float z)
        {
            var e = new Entity(name);
            e.Transform.Position = new Vector3(0, 0, z);
            e.AddComponent<BoxCollider>();
            return e;
        }
    }

    [Fact]
    public void Key_paths_walk_nested_maps_and_refuse_what_is_no_map()
    {
        var data = new Dictionary<string, object?>
        {
            ["shop"] = new Dictionary<string, object?> { ["name"] = "Depot", ["price"] = 2.5, ["count"] = 3L, ["none"] = null },
            ["flat"] = "text",
        };
        // With no keys the walk ends where it starts and returns the map itself.
        Assert.Same(data, VQEngineHelper.ReadDictObjectByKeys(data));
        Assert.Equal("Depot", VQEngineHelper.ReadDictStringByKeys(data, "shop", "name"));
        Assert.Equal(2.5f, VQEngineHelper.ReadDictFloatByKeys(data, "shop", "price"));
        Assert.Equal(3f, VQEngineHelper.ReadDictFloatByKeys(data, "shop", "count"));
        Assert.Equal(3, VQEngineHelper.ReadDictIntByKeys(data, "shop", "count"));
        Assert.Null(VQEngineHelper.ReadDictObjectByKeys(data, "shop", "missing"));
        Assert.Null(VQEngineHelper.ReadDictStringByKeys(data, "shop", "none"));
        // A missing key ends the walk with null even when more keys follow; a value that exists
        // but is no map throws instead, as the next line shows.
        Assert.Null(VQEngineHelper.ReadDictObjectByKeys(data, "missing", "deeper"));
        Assert.Throws<InvalidCastException>(() => VQEngineHelper.ReadDictObjectByKeys(data, "flat", "deeper"));
        Assert.Throws<InvalidCastException>(() => VQEngineHelper.ReadDictStringByKeys(data, "shop", "price"));
        // A long such as 3 converts to int, but the double 2.5 is refused, not truncated.
        Assert.Throws<InvalidCastException>(() => VQEngineHelper.ReadDictIntByKeys(data, "shop", "price"));
        // A missing number throws, where a missing string or object gives null.
        Assert.Throws<InvalidCastException>(() => VQEngineHelper.ReadDictFloatByKeys(data, "shop", "missing"));
    }

    [Fact]
    public void A_file_listing_skips_meta_files_and_folders_that_end_in_an_excluded_text()
    {
        var root = host.Storage.PathOf("tree");
        foreach (var file in new[] { "a.txt", "a.txt.meta", "Sub.meta", "Sub/b.txt", "MyLib/c.txt", "Lib/d.txt", "Deep/Lib/e.txt" })
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }
        string[] Relative(IEnumerable<string> paths) => [.. paths.Select(p => Path.GetRelativePath(root, p).Replace('\\', '/')).Order(StringComparer.Ordinal)];

        var all = VQEngineHelper.QueryAllFilePaths(root, needMeta: false, excludeDir: null);
        Assert.Equal(["Deep/Lib/e.txt", "Lib/d.txt", "MyLib/c.txt", "Sub/b.txt", "a.txt"], Relative(all));

        // "Lib" is compared with the end of the folder path, so it drops Lib, Deep/Lib and also
        // MyLib. Sub.meta, named after a folder, stays out even when meta files are wanted.
        var withMeta = Relative(VQEngineHelper.QueryAllFilePaths(root, needMeta: true, excludeDir: ["Lib"]));
        Assert.Equal(["Sub/b.txt", "a.txt", "a.txt.meta"], withMeta);
        // One list serves every listing.
        Assert.Equal(withMeta, Relative(all));

        Assert.Empty(VQEngineHelper.QueryAllFilePaths(Path.Combine(root, "missing"), false, null));
        // The comparison is on plain text and ignores folder boundaries: "Deep/Lib" ends in
        // "p/Lib". "Deep" occurs inside the path but not at its end, so the folder passes.
        Assert.False(VQEngineHelper.IsDirTestPassed("/x/Deep/Lib", ["p/Lib"]));
        Assert.True(VQEngineHelper.IsDirTestPassed("/x/Deep/Lib", ["Deep"]));
    }

    [Fact]
    public void A_debug_box_is_its_twelve_edges_for_one_frame()
    {
        VQEngineHelper.DebugDrawBounds(new Bounds(Vector3.Zero, Vector3.One));
        var lines = DebugLines.Current.Lines;
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.White, l.Color));
        // Every edge joins two corners that differ in exactly one axis, and no edge repeats.
        Assert.All(lines, l => Assert.Equal(2f, (l.To - l.From).Length()));
        // Ordering the two ends by minimum and maximum makes an edge drawn in the opposite
        // direction count as the same edge.
        Assert.Equal(12, lines.Select(l => (Vector3.Min(l.From, l.To), Vector3.Max(l.From, l.To))).Distinct().Count());
        host.RunFrame();
        Assert.Empty(DebugLines.Current.Lines);
    }

    [Fact]
    public void Texts_read_from_files_or_native_copies()
    {
        var file = host.Storage.PathOf("note.txt");
        File.WriteAllText(file, "基地 ok");
        Assert.Equal("基地 ok", VQEngineHelper.ReadFileAllText(file));
        // A file URI is accepted as well as a plain path.
        Assert.Equal("基地 ok", VQEngineHelper.ReadFileAllText(new Uri(file).AbsoluteUri));
        // A missing file gives empty text plus a logged error, not null as the bridge's
        // ReadFileString does.
        Assert.Equal("", VQEngineHelper.ReadFileAllText(host.Storage.PathOf("missing.txt")));
        Assert.Contains(host.Errors, e => e.StartsWith("File not exist at: ", StringComparison.Ordinal));

        var ptr = VQEngineHelper.CreateAnsi("Quorravendel");
        Assert.Equal("Quorravendel", VQEngineHelper.AnsiToStr(ptr));
        // CreateAnsi hands over a native copy that the caller releases, so the pointer must not be
        // read after this.
        VQEngineHelper.ReleaseAnsi(ptr);
        Assert.Equal("", VQEngineHelper.AnsiToStr(IntPtr.Zero));
    }
}
