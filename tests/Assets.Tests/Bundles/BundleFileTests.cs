/*
 * Checks the bundle format from both ends: what the packer writes, and what AssetBundle accepts
 * when it reads. The packing tests build bundles through BundleWorld and compare them with the
 * returned manifest, partly with outside tools so that the project's own reader is not its only
 * judge. The damage tests build small archives in memory with Zip and OneAsset, then overwrite
 * header fields at fixed zip or PNG offsets. Faults in the archive or its index must make
 * LoadFromMemory give null, while faults in an asset's data show up only when LoadAsset reads it.
 * Logged errors are read from the host, so a host must exist before a bundle is loaded.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Assets.Bundles;
using BundlePacker;
using Engine.Audio;
using Engine.Blueprints;
using Engine.Rendering;
using Engine.Resources;
using Foundation.Utilities;
using TestSupport;

namespace Assets.Tests.Bundles;

public class BundleFileTests
{
    /// <summary>
    /// Prints three fields parted by spaces: the first entry with a bad CRC ("None" if there is
    /// none), the CRC-32 of the whole file, and the indexed assets as path:type pairs joined by
    /// commas. The caller splits on spaces, so packed paths must not contain one.
    /// </summary>
    private const string PythonCheck = """
        import sys, zipfile, zlib, json
        path = sys.argv[1]
        z = zipfile.ZipFile(path)
        bad = z.testzip()
        index = json.loads(z.read("bundle.json"))
        print(bad, zlib.crc32(open(path, "rb").read()), ",".join(a["path"] + ":" + a["type"] for a in index["assets"]))
        """;

    [Fact]
    public void Packed_bundles_are_sound_zip_files_whose_manifest_records_match_them()
    {
        using var world = new BundleWorld();
        var manifest = world.PackStandard();

        // Ties the manifest to the files on disk: crc is the CRC-32 over the complete bundle file,
        // size its length in bytes, and assets the index's paths in the same order.
        foreach (var record in manifest.assetBundleInfos)
        {
            var file = Path.Combine(world.ShippedBundles, record.fileName);
            var (exit, output, _) = ExternalTool.Run("unzip", "-t", file);
            Assert.True(exit == 0, output);
            var parts = ExternalTool.Python(PythonCheck, file).Split(' ');
            Assert.Equal("None", parts[0]);
            Assert.Equal(record.crc.ToString(System.Globalization.CultureInfo.InvariantCulture), parts[1]);
            Assert.Equal(new FileInfo(file).Length, record.size);
            // Splitting at the colon drops the type and leaves the path, so "a:TextAsset" becomes
            // "a".
            Assert.Equal(record.assets, parts[2].Split(',').Select(p => p.Split(':')[0]));
        }
        var shared = manifest.GetAssetBundleInfo("shared")!;
        // Asset paths are the base path plus the source path in lower case. The .txt and .png
        // extensions are dropped, but .blueprint stays, as the panel bundle shows below.
        Assert.Equal(["assets/gamecontent/ui/common", "assets/gamecontent/ui/icon"], shared.assets);
        Assert.Equal(["shared"], manifest.GetAssetBundleInfo("panel")!.dependencies!);
        Assert.Equal(["assets/gamecontent/ui/panel.blueprint"], manifest.GetAssetBundleInfo("panel")!.assets);
        Assert.Equal(["ui.hd", "ui.sd"], manifest.assetBundlesWithVariant);
        var group = manifest.variantGroups.data!.Single();
        // The default path is the variant's path without its variant folder: ui/icons/hd/coin
        // becomes ui/icons/coin. Callers can thus name one path whichever variant is enabled.
        Assert.Equal(["assets/gamecontent/ui/icons/coin"], group.defaultAssets!);
        Assert.Equal(["assets/gamecontent/ui/icons/hd/coin"], group.GetVariant("hd")!.assets!);
        Assert.True(group.GetVariant("hd")!.isEnable);

        // jq reads the manifest file itself, so this checks the written JSON and not just the
        // object that Pack returned. It prints one fileName=size line per bundle.
        var (jqExit, jqOut, _) = ExternalTool.Run("jq", "-r", ".assetBundleInfos[] | .fileName + \"=\" + (.size|tostring)", world.ManifestPath);
        Assert.Equal(0, jqExit);
        Assert.Contains("ui/panel.bundle=" + manifest.GetAssetBundleInfo("panel")!.size, jqOut);
    }

    [Fact]
    public void Packing_twice_gives_the_same_bytes_even_on_a_machine_with_another_number_format()
    {
        using var world = new BundleWorld();
        var first = world.PackStandard().assetBundleInfos.Select(r => r.crc).ToArray();
        // The bytes must be read now, because the second pack writes to the same manifest path.
        var manifest = File.ReadAllBytes(world.ManifestPath);
        // German writes decimals with a comma, so any number formatted with the machine's culture
        // would change the bytes. Pack fills in a constant version when the map has none, which
        // keeps the version from differing between runs.
        var second = MachineCulture.Run(MachineCulture.German, world.PackStandard).assetBundleInfos.Select(r => r.crc).ToArray();
        Assert.Equal(first, second);
        Assert.Equal(manifest, File.ReadAllBytes(world.ManifestPath));
    }

    /// <summary>
    /// The map holds a cycle, top to mid and back to top, so the walk has to end by itself. For top
    /// it gives mid and then low, reached through mid; top is left out of its own list. For mid it
    /// gives low and top.
    /// </summary>
    [Fact]
    public void The_dependency_list_is_the_whole_closure()
    {
        using var world = new BundleWorld();
        world.Source("a.txt", "a");
        var manifest = world.Pack(new BundleMap
        {
            bundles =
            [
                new BundleEntry { name = "top", dependencies = ["mid"], assets = ["a.txt"] },
                new BundleEntry { name = "mid", dependencies = ["low", "top"] },
                new BundleEntry { name = "low" },
            ],
        });
        Assert.Equal(["mid", "low"], manifest.GetAssetBundleInfo("top")!.dependencies!);
        Assert.Equal(["low", "top"], manifest.GetAssetBundleInfo("mid")!.dependencies!);
        Assert.Empty(manifest.GetAssetBundleInfo("low")!.dependencies!);
    }

    /// <summary>
    /// Pairs a fragment of the expected message with a map that breaks one rule. A new case needs a
    /// map that is otherwise valid, or another check may refuse it first with a different reason.
    /// </summary>
    public static TheoryData<string, BundleMap> BadMaps => new()
    {
        { "must be relative", new BundleMap { bundles = [new BundleEntry { name = "x", fileName = "../x" }] } },
        { "inside the content folder", new BundleMap { bundles = [new BundleEntry { name = "x", assets = ["../secret.txt"] }] } },
        { "unknown bundle", new BundleMap { bundles = [new BundleEntry { name = "x", dependencies = ["y"] }] } },
        { "lower case", new BundleMap { basePath = "Assets/Game" } },
        { "listed twice", new BundleMap { bundles = [new BundleEntry { name = "x" }, new BundleEntry { name = "x" }] } },
        { "does not exist", new BundleMap { bundles = [new BundleEntry { name = "x", assets = ["missing.txt"] }] } },
        { "name as file name", new BundleMap { bundles = [new BundleEntry { name = "x", variant = "hd", fileName = "x.bundle" }], variantGroups = [new() { groupName = "g", variants = ["hd"], enabled = "hd" }] } },
        { "folder named", new BundleMap { bundles = [new BundleEntry { name = "x", variant = "hd", assets = ["a.txt"] }], variantGroups = [new() { groupName = "g", variants = ["hd"], enabled = "hd" }] } },
        { "contains the variant name", new BundleMap { bundles = [new BundleEntry { name = "x", variant = "a", assets = ["a/a.txt"] }], variantGroups = [new() { groupName = "g", variants = ["a"], enabled = "a" }] } },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Inconsistent_maps_are_refused_with_the_reason(string reason, BundleMap map)
    {
        using var world = new BundleWorld();
        // Both files exist so that the variant cases fail on their folder or name rule and not
        // because the asset is missing. Only missing.txt is left absent on purpose.
        world.Source("a.txt", "a");
        world.Source("a/a.txt", "a");
        var ex = Assert.Throws<PackException>(() => world.Pack(map));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_packed_wav_file_loads_from_its_bundle_as_a_clip()
    {
        using var world = new BundleWorld();
        var path = Path.Combine(world.SourceFolder, "Audio/Click.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The inner using closes the file before Pack opens it. The three samples are mono at
        // 22050 Hz, which is what the loaded clip must report.
        using (var file = File.Create(path)) WavCodec.WritePcm16(file, [0.5f, -0.5f, 0.25f], 1, 22050);
        world.Pack(new BundleMap { basePath = "assets/gamecontent", bundles = [new BundleEntry { name = "sound", assets = ["Audio/Click.wav"] }] });

        var bundle = AssetBundle.LoadFromFile(Path.Combine(world.ShippedBundles, "sound"))!;
        var clip = bundle.LoadAsset<AudioClip>("assets/gamecontent/audio/click");
        Assert.Equal((3, 22050), (clip!.Samples, clip.Frequency));
    }

    [Fact]
    public void Assets_load_by_exact_path_and_fitting_type_only()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(world.ShippedBundles, "shared"))!;
        Assert.True(bundle.Id > 0);
        var texture = bundle.LoadAsset<Texture2D>("assets/gamecontent/ui/icon");
        Assert.NotNull(texture);
        Assert.Equal(2, texture!.Width);
        // Asking by the base type gives the same instance, so a second load does not decode the
        // picture again.
        Assert.Same(texture, bundle.LoadAsset<Asset>("assets/gamecontent/ui/icon"));
        // A path that exists but holds another type gives null instead of throwing, and so does a
        // path that differs only in case.
        Assert.Null(bundle.LoadAsset<TextAsset>("assets/gamecontent/ui/icon"));
        Assert.Null(bundle.LoadAsset<Texture2D>("assets/gamecontent/UI/icon"));
        Assert.Equal("common text", bundle.LoadAsset<TextAsset>("assets/gamecontent/ui/common")!.Text);
        Assert.True(bundle.Contains("assets/gamecontent/ui/common"));
        // The panel asset belongs to another bundle. Contains answers for this bundle alone, even
        // though both were packed from one map.
        Assert.False(bundle.Contains("assets/gamecontent/ui/panel.blueprint"));

        var panel = AssetBundle.LoadFromFile(Path.Combine(world.ShippedBundles, "ui/panel.bundle"))!;
        Assert.Equal("panel", panel.LoadAsset<Blueprint>("assets/gamecontent/ui/panel.blueprint")!.Name);
        Assert.NotEqual(bundle.Id, panel.Id);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_the_loaded_assets()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var path = Path.Combine(world.ShippedBundles, "shared");
        var kept = AssetBundle.LoadFromFile(path)!;
        var keptTexture = kept.LoadAsset<Texture2D>("assets/gamecontent/ui/icon");
        kept.Unload(false);
        Assert.False(AssetBundle.IsLive(kept));
        // An asset converts to true while it is alive and to false once destroyed, so this shows
        // that Unload(false) left the texture usable although its bundle can no longer load
        // anything.
        Assert.True(keptTexture);
        Assert.Null(kept.LoadAsset<Texture2D>("assets/gamecontent/ui/icon"));

        // The same file can be loaded again because the first bundle was unloaded. Unload(true)
        // then destroys the texture that came from it.
        var dropped = AssetBundle.LoadFromFile(path)!;
        var droppedTexture = dropped.LoadAsset<Texture2D>("assets/gamecontent/ui/icon");
        dropped.Unload(true);
        Assert.False(droppedTexture);
    }

    [Fact]
    public void Memory_loads_check_the_crc()
    {
        using var world = new BundleWorld();
        var manifest = world.PackStandard();
        var record = manifest.GetAssetBundleInfo("shared")!;
        var bytes = File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared"));
        Assert.NotNull(AssetBundle.LoadFromMemory(bytes, record.crc));
        // A crc of 0 loads the bundle without comparing checksums.
        Assert.NotNull(AssetBundle.LoadFromMemory(bytes, 0));
        // Flipping the lowest bit gives a value that is sure to differ from the right one.
        Assert.Null(AssetBundle.LoadFromMemory(bytes, record.crc ^ 1));
        Assert.Contains(world.Host.Errors, e => e.Contains("CRC mismatch"));
    }

    private static byte[] Zip(Action<ZipArchive> fill)
    {
        using var memory = new MemoryStream();
        // The archive must be disposed before ToArray, since the central directory and end record
        // are written on dispose. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true)) fill(zip);
        return memory.ToArray();
    }

    private static void Entry(ZipArchive zip, string name, byte[] bytes)
    {
        // An archive in create mode allows one open entry at a time, so the stream is closed
        // before the method returns. The default level deflates the data.
        using var s = zip.CreateEntry(name).Open();
        s.Write(bytes);
    }

    private static byte[] Index(string json) => Encoding.UTF8.GetBytes(json);

    private static void Stored(ZipArchive zip, string name, byte[] bytes)
    {
        // Without compression the entry's bytes lie in the archive as they are, which lets a test
        // change one content byte without breaking a deflate stream.
        using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        s.Write(bytes);
    }

    /// <summary>Calls <paramref name="patch"/> with the offset of each header (local and central) of the named entry.</summary>
    private static byte[] PatchHeaders(byte[] zip, string name, Action<byte[], int, bool> patch)
    {
        var copy = (byte[])zip.Clone();
        // Scans byte by byte for the two header signatures. The bound is the 46-byte fixed part of
        // a central header; the shorter local headers are still reached because the central
        // directory follows them.
        for (var at = 0; at + 46 <= copy.Length; at++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(at));
            var central = signature == 0x02014b50;
            if (!central && signature != 0x04034b50) continue;
            // The name follows the fixed part, at 46 in a central header and 30 in a local one.
            // Its length is stored at 28 and 26 respectively.
            var nameAt = at + (central ? 46 : 30);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(at + (central ? 28 : 26)));
            if (Encoding.UTF8.GetString(copy, nameAt, nameLength) == name) patch(copy, at, central);
        }
        return copy;
    }

    /// <summary>
    /// Overwrites the unpacked size, at offset 24 of the central header and 22 of the local one.
    /// Both are changed so that the two headers agree on the false size.
    /// </summary>
    private static byte[] WithDeclaredSize(byte[] zip, string name, uint size) =>
        PatchHeaders(zip, name, (bytes, at, central) => BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + (central ? 24 : 22)), size));

    private static byte[] WithFlippedDataByte(byte[] zip, string name) => PatchHeaders(zip, name, (bytes, at, central) =>
    {
        // Only the local header is followed by the entry's data, so the central one is skipped.
        if (central) return;
        // Data starts after the 30 fixed bytes, the name and the extra field, whose lengths stand
        // at 26 and 28. With the name "a" and no extra field that is offset 31.
        var data = at + 30 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 26)) + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 28));
        // Flips one bit: the leading x of Text (0x78) becomes X (0x58). The length stays the same,
        // so only the CRC can reveal it.
        bytes[data] ^= 0x20;
    });

    /// <summary>A sound 2x2 PNG whose header claims another size (its chunk CRC made to match).</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = PngCodec.Encode(new PixelImage(2, 2, new byte[16]));
        // After the 8-byte PNG signature, the header chunk has its length at 8, type at 12, width
        // at 16, height at 20 and CRC at 29. The CRC covers type and data, bytes 12 to 28, so it
        // must be computed after both sizes are written.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), CryptUtils.CRC32(png[12..29]));
        return png;
    }

    /// <summary>
    /// Builds a valid index with one asset of the given type at path and entry "a". The callback
    /// must add that entry, or the whole bundle is refused.
    /// </summary>
    private static byte[] OneAsset(string type, Action<ZipArchive> entry) => Zip(z =>
    {
        Entry(z, "bundle.json", Index($$"""{"format":1,"assets":[{"path":"a","type":"{{type}}","entry":"a"}]}"""));
        entry(z);
    });

    /// <summary>
    /// 319 bytes, well above the 10 and well below the 100000 that the size cases declare.
    /// </summary>
    private static readonly byte[] Text = Encoding.UTF8.GetBytes(new string('x', 300) + " and some more text");

    /// <summary>
    /// A size of 10 on deflated data ends in a CRC failure, but on stored data in a size mismatch.
    /// The last two cases claim 8000 and 16384 pixels a side over a 2x2 image; 16384 squared is
    /// 268435456 pixels, enough to pass the total limit.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "a flipped byte", WithFlippedDataByte(OneAsset("TextAsset", z => Stored(z, "a", Text)), "a"), "fails its CRC-32" },
        { "a packed size smaller than the data", WithDeclaredSize(OneAsset("TextAsset", z => Entry(z, "a", Text)), "a", 10), "fails its CRC-32" },
        { "a stored size smaller than the data", WithDeclaredSize(OneAsset("TextAsset", z => Stored(z, "a", Text)), "a", 10), "not the 10 it declares" },
        { "a size larger than the data", WithDeclaredSize(OneAsset("TextAsset", z => Entry(z, "a", Text)), "a", 100_000), "not the 100000 it declares" },
        { "an image header larger than its data", OneAsset("Texture2D", z => Entry(z, "a", PngClaiming(8000, 8000))), "cannot match its" },
        { "an image whose pixels pass the total", OneAsset("Texture2D", z => Entry(z, "a", PngClaiming(1 << 14, 1 << 14))), "more than the allowed total" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_entry_loads_nothing_and_logs_why(string what, byte[] bytes, string reason)
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        // The bundle itself loads, since its index is in order; the damage is met when the asset
        // is read.
        var bundle = AssetBundle.LoadFromMemory(bytes, what: what)!;
        Assert.Null(bundle.LoadAsset<object>("a"));
        Assert.Contains(host.Errors, e => e.Contains(reason));
    }

    /// <summary>
    /// Cases that must fail while the bundle is opened. The index cases keep the rest valid: the
    /// asset without a path, for example, names bundle.json as its entry because that entry exists.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "not a zip", Encoding.UTF8.GetBytes("hello, not a bundle") },
        { "two entries of one name", Zip(z =>
            {
                Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"path":"a","type":"TextAsset","entry":"a"}]}"""));
                Entry(z, "a", [1]);
                Entry(z, "a", [2]);
            }) },
        { "more entries declared than allowed", DeclaringEntries(Zip(z => Entry(z, "bundle.json", Index("""{"format":1}"""))), BundleFormat.MaxEntries + 1) },
        { "no index", Zip(z => Entry(z, "a.txt", [1])) },
        { "index not json", Zip(z => Entry(z, "bundle.json", Index("{oops"))) },
        { "unknown format", Zip(z => Entry(z, "bundle.json", Index("""{"format": 2}"""))) },
        { "missing entry", Zip(z => Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"path":"a","type":"TextAsset","entry":"nope"}]}"""))) },
        { "truncated", Zip(z => Entry(z, "bundle.json", Index("""{"format":1}""")))[..20] },
        { "asset without a path", Zip(z => Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"type":"TextAsset","entry":"bundle.json"}]}"""))) },
        { "asset not an object", Zip(z => Entry(z, "bundle.json", Index("""{"format":1,"assets":[7]}"""))) },
        { "assets not a list", Zip(z => Entry(z, "bundle.json", Index("""{"format":1,"assets":{}}"""))) },
        { "scene not a text", Zip(z => Entry(z, "bundle.json", Index("""{"format":1,"scenes":[1]}"""))) },
    };

    /// <summary>The archive with the entry counts of its end record replaced; nothing else of it changes.</summary>
    private static byte[] DeclaringEntries(byte[] zip, int count)
    {
        var copy = (byte[])zip.Clone();
        // The end record is 22 bytes when the archive has no comment, as here; the signature check
        // below confirms the position.
        var end = copy.Length - 22;
        Assert.Equal(0x06054b50u, BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(end)));
        // The count is stored twice, for this disk at 8 and in total at 10. Both are 16-bit
        // fields, so count must not exceed 65535 or the cast would cut it.
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(end + 8), (ushort)count);
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(end + 10), (ushort)count);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_bundle_gives_none_and_a_log(string what, byte[] bytes)
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        Assert.Null(AssetBundle.LoadFromMemory(bytes, what: what));
        var error = Assert.Single(host.Errors, e => e.Contains("not a readable bundle"));
        // These two checks are chosen by the case's name in Malformed. Renaming a case there would
        // drop its check without failing the test.
        if (what == "two entries of one name") Assert.Contains("two entries are named \"a\"", error);
        if (what == "more entries declared than allowed") Assert.Contains($"more than {BundleFormat.MaxEntries} entries", error);
    }

    [Fact]
    public void Hostile_entry_names_stay_keys_and_bombs_are_refused()
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        var escape = Zip(z =>
        {
            Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"path":"a","type":"TextAsset","entry":"../../escaped.txt"}]}"""));
            Entry(z, "../../escaped.txt", Encoding.UTF8.GetBytes("inside"));
        });
        var bundle = AssetBundle.LoadFromMemory(escape)!;
        // The entry name with parent folders works only as a lookup key into the archive; the text
        // is read from memory and no file appears at that relative path.
        Assert.Equal("inside", bundle.LoadAsset<TextAsset>("a")!.Text);
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "..", "..", "escaped.txt")));

        // Zeros pack to almost nothing; the reader stops at the entry limit however small the archive is.
        var bomb = Zip(z =>
        {
            Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"path":"big","type":"TextAsset","entry":"big"}]}"""));
            using var s = z.CreateEntry("big", CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            // Writes one 1 MiB block more than the limit holds in whole MiB, so a limit of 64 MiB
            // would give 65 blocks. The total therefore passes the limit by up to 1 MiB.
            for (var i = 0; i < (BundleFormat.MaxEntryBytes >> 20) + 1; i++) s.Write(zeros);
        });
        // Shows that the archive is under 1 MiB, so the refusal below comes from the unpacked size
        // and not from the size of the input.
        Assert.True(bomb.Length < 1 << 20);
        var bombBundle = AssetBundle.LoadFromMemory(bomb)!;
        Assert.Null(bombBundle.LoadAsset<TextAsset>("big"));
        Assert.Contains(host.Errors, e => e.Contains("larger than"));
    }

    [Fact]
    public void An_unknown_type_tag_loads_nothing()
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        var bytes = Zip(z =>
        {
            Entry(z, "bundle.json", Index("""{"format":1,"assets":[{"path":"a","type":"System.IO.FileInfo","entry":"a"}]}"""));
            Entry(z, "a", [1, 2, 3]);
        });
        var bundle = AssetBundle.LoadFromMemory(bytes)!;
        // An unknown tag does not spoil the index: the path is still listed, but loading gives
        // null even for object. The tag here is a real .NET type name, which must not be resolved
        // to that type.
        Assert.True(bundle.Contains("a"));
        Assert.Null(bundle.LoadAsset<object>("a"));
    }
}
