/*
 * Checks the manifest that maps asset paths, scenes and bundle names to bundle records. Small
 * manifests are made in memory and must be built before lookups work; the build is a coroutine,
 * which a helper here drives by hand. The tests then cover exact and greedy lookup, redirection to
 * the enabled variant, dependencies and the JSON form on disk. Lookups leave state behind, such as
 * remembered answers and merged scene dependencies, so the order of calls within a test matters.
 * Tests that need logged errors or the shared instance create a TestHost first.
 */
using System.Collections;
using System.Text;
using Assets.Manifest;
using TestSupport;

namespace Assets.Tests.Manifest;

public class ResourcesManifestTests
{
    private const string Base = "assets/gamecontent/";

    /// <summary>
    /// Missing assets and scenes become empty lists, but missing dependencies stay null, because
    /// the manifest treats absent and empty dependencies as different.
    /// </summary>
    private static AssetBundleInfo Record(string name, string[]? assets = null, string[]? scenes = null, string[]? deps = null) => new()
    {
        assetBundleName = name,
        fileName = name,
        assets = [.. assets ?? []],
        scenes = [.. scenes ?? []],
        dependencies = deps is null ? null : [.. deps],
    };

    /// <summary>Runs the build to its end by hand and counts its frame waits.</summary>
    private static int Build(ResourcesManifest manifest)
    {
        var waits = 0;
        IEnumerator build = manifest.Build();
        // The guard stops a build that never ends: the assertion fails once 1000 waits have
        // passed.
        for (var guard = 0; build.MoveNext(); guard++)
        {
            Assert.Null(build.Current);
            Assert.True(guard < 1000);
            waits++;
        }
        return waits;
    }

    /// <summary>
    /// The counts fit a step of records / 30 rounded up, with a wait at index 0 and at each further
    /// step. For 31 records the step is 2, so indexes 0, 2 up to 30 give 16 waits; for 1000 it is
    /// 34, which gives 30. A large manifest is thus spread over about 30 frames at most.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(30, 30)]
    [InlineData(31, 16)]
    [InlineData(45, 23)]
    [InlineData(1000, 30)]
    public void The_build_waits_a_frame_after_every_step_th_record(int records, int waits)
    {
        var m = new ResourcesManifest { assetBundleInfos = [.. Enumerable.Range(0, records).Select(i => Record("b" + i, [Base + "a" + i]))] };
        Assert.Equal(waits, Build(m));
        // Finding the last record's asset shows that the build also entered the records after the
        // final wait.
        if (records > 0) Assert.Equal("b" + (records - 1), m.GetAllAssetBundleInfo(Base + "a" + (records - 1)).Records!.Single().assetBundleName);
    }

    [Fact]
    public void Lookups_are_exact_then_greedy_with_a_memo_and_keep_manifest_order()
    {
        var a = Record("a", [Base + "ui/roompanel.dyn", Base + "shared.txt"], [Base + "scene/main"]);
        var b = Record("b", [Base + "shared.txt"], [Base + "scene/main"]);
        var m = new ResourcesManifest { assetBundleInfos = [a, b] };
        Build(m);

        var (both, path) = m.GetAllAssetBundleInfo(Base + "shared.txt");
        Assert.Equal(["a", "b"], both!.Select(r => r.assetBundleName));
        Assert.Equal(Base + "shared.txt", path);
        // Both records list this scene, and the one that comes first in the manifest wins.
        Assert.Same(a, m.FindAssetBundleByScene(new SceneInfo { scenePath = Base + "scene/main" }));

        // Greedy off: a key that contains the request is not used.
        Assert.Equal((null, null), m.GetAllAssetBundleInfo(Base + "ui/roompanel"));

        // Turning greedy mode on does not clear answers already given, so a path that missed
        // before keeps missing.
        m.isGreedyMode = true;
        // The earlier miss is remembered as "no match".
        Assert.Equal((null, null), m.GetAllAssetBundleInfo(Base + "ui/roompanel"));
        // This path was not asked for before, so the greedy search runs: "ui/room" is contained in
        // the key "ui/roompanel.dyn", and the full key is returned as the real path.
        var (hit, real) = m.GetAllAssetBundleInfo(Base + "ui/room");
        Assert.Same(a, hit!.Single());
        Assert.Equal(Base + "ui/roompanel.dyn", real);
        // Answered from the memo even once the table has a better key for it.
        m.ExecuteBuild(Record("c", [Base + "ui/room.dyn"]));
        Assert.Equal(Base + "ui/roompanel.dyn", m.GetAllAssetBundleInfo(Base + "ui/room").RealPath);
        Assert.Equal((null, null), m.GetAllAssetBundleInfo("nothing/like/it"));
    }

    [Fact]
    public void A_lookup_before_the_build_logs_and_finds_nothing()
    {
        // The host is needed to collect the logged error.
        using var host = new TestHost(AssetsModule.WithDependencies);
        Assert.Equal((null, null), new ResourcesManifest().GetAllAssetBundleInfo(Base + "x"));
        Assert.Contains("ResourceManifest AssetTable is null, can not load:" + Base + "x", host.Errors);
    }

    /// <summary>
    /// Gives one coin asset in an hd and an sd version, each in its own bundle, plus a plain bundle
    /// outside the group. The default coin path is in no record, so it can be served only by
    /// redirection. A name other than hd or sd leaves both variants off.
    /// </summary>
    private static ResourcesManifest VariantManifest(string enabled = "hd")
    {
        var group = new VariantGroup
        {
            groupName = "quality",
            defaultAssets = [Base + "ui/icons/coin"],
            variants =
            [
                new VariantInfo { variantName = "hd", isEnable = enabled == "hd", assets = [Base + "ui/icons/hd/coin"], assetBundleNames = ["ui.hd"] },
                new VariantInfo { variantName = "sd", isEnable = enabled == "sd", assets = [Base + "ui/icons/sd/coin"], assetBundleNames = ["ui.sd"] },
            ],
        };
        var m = new ResourcesManifest
        {
            variantGroups = new ProjectVariantGroups { data = [group] },
            assetBundlesWithVariant = ["ui.hd", "ui.sd"],
            assetBundleInfos = [Record("ui.hd", [Base + "ui/icons/hd/coin"]), Record("ui.sd", [Base + "ui/icons/sd/coin"]), Record("plain", [Base + "plain"])],
        };
        Build(m);
        return m;
    }

    /// <summary>
    /// Only the default path is redirected here. A path that already names the enabled variant, a
    /// path outside the group, and a default path with no variant enabled come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("hd", Base + "ui/icons/coin", Base + "ui/icons/hd/coin")]
    [InlineData("sd", Base + "ui/icons/coin", Base + "ui/icons/sd/coin")]
    [InlineData("hd", Base + "ui/icons/hd/coin", Base + "ui/icons/hd/coin")]
    [InlineData("hd", Base + "plain", Base + "plain")]
    [InlineData("none", Base + "ui/icons/coin", Base + "ui/icons/coin")]
    public void A_group_path_is_redirected_to_the_enabled_variant(string enabled, string request, string expected) =>
        Assert.Equal(expected, VariantManifest(enabled).RemapEnableVariantAssetPath(request));

    [Fact]
    public void A_redirect_without_the_variant_path_in_the_table_keeps_the_request()
    {
        var m = VariantManifest();
        // Empties the hd variant's own asset list while the ui.hd record still lists the coin.
        // With no counterpart to switch to, the request comes back as it was.
        m.variantGroups.data![0].variants[0].assets = [];
        Build(m);
        Assert.Equal(Base + "ui/icons/coin", m.RemapEnableVariantAssetPath(Base + "ui/icons/coin"));
    }

    [Fact]
    public void Bundle_names_and_records_follow_the_enabled_variant()
    {
        var m = VariantManifest("hd");
        Assert.Equal("ui.hd", m.RemapVariantName("ui.sd"));
        Assert.Equal("ui.hd", m.RemapVariantName("ui.hd"));
        Assert.Equal("plain", m.RemapVariantName("plain"));
        Assert.Equal("ui.hd", m.RemapAssetBundleInfo(m.GetAssetBundleInfo("ui.sd")!)!.assetBundleName);
        // A bundle is valid if it belongs to the enabled variant or, like plain, to no variant at
        // all.
        Assert.True(m.CheckValid(m.GetAssetBundleInfo("ui.hd")!));
        Assert.False(m.CheckValid(m.GetAssetBundleInfo("ui.sd")!));
        Assert.True(m.CheckValid(m.GetAssetBundleInfo("plain")!));
        Assert.True(m.IsActiveVariant("hd"));
        Assert.False(m.IsActiveVariant("sd"));
        Assert.False(m.IsActiveVariant("xx"));
    }

    [Fact]
    public void Dependencies_are_direct_and_skip_unknown_names_and_scene_extras_merge_once()
    {
        var m = new ResourcesManifest
        {
            assetBundleInfos = [Record("a", deps: ["b", "ghost", "c"]), Record("b", deps: ["c"]), Record("c", scenes: [Base + "s"])],
            sceneInfos = [new SceneInfo { sceneLevelName = "S", scenePath = Base + "s", extraDependencies = ["a", "b"] }],
        };
        Build(m);
        // The name ghost has no record and is dropped without an error, and the order of the list
        // is kept.
        Assert.Equal(["b", "c"], m.GetAllDependencyInfos("a").Select(r => r.assetBundleName));
        // This has to come before the scene lookup, which adds dependencies to record c.
        Assert.Empty(m.GetAllDependencyInfos("c"));
        Assert.Empty(m.GetAllDependencyInfos("ghost"));
        // For an unknown bundle the plain list is null, while the list of records above is empty.
        Assert.Null(m.GetAllDependencies("ghost"));
        Assert.Equal(m.GetAssetBundleInfo("c"), m.FindAssetBundleByScene("S"));
        // The scene's extra dependencies are merged into the record on lookup. A second lookup
        // must not add them again, or c would end with a, b, a, b.
        m.FindAssetBundleByScene("S");
        Assert.Equal(["a", "b"], m.GetAssetBundleInfo("c")!.dependencies!);
        Assert.Null(m.FindAssetBundleByScene("unknown"));
    }

    [Fact]
    public void The_json_form_round_trips_with_a_bom_and_real_tools_read_it()
    {
        using var storage = new TestStorage();
        var m = VariantManifest();
        m.version = "20260102030405";
        m.assetBundleLocateBasePath = "assets/gamecontent";
        m.isGreedyMode = true;
        m.resourcesAssets = ["config/x"];
        // This value does not fit a signed 32-bit integer, and the size below does not fit 32 bits
        // at all, so a narrower type in the writer or reader would show up as a wrong number.
        m.assetBundleInfos[0].crc = 0xCBF43926;
        m.assetBundleInfos[0].size = 5_000_000_000;
        m.assetBundleInfos[0].isPreload = true;
        m.sceneInfos = [new SceneInfo { sceneLevelName = "Main", scenePath = Base + "main" }];
        var path = storage.PathOf("ResourcesManifest.cfg");
        m.SaveJson(path);

        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(path)[..3]);
        // An independent parser reads the file; keys_unsorted keeps the order of the keys in it,
        // so the order of the written fields is checked too. The test needs jq on the machine.
        var (exit, output, _) = ExternalTool.Run("jq", "-r", "[.version, (.assetBundleInfos[0].crc|tostring), (.assetBundleInfos[0].size|tostring), (keys_unsorted|join(\",\"))]|join(\"|\")", path);
        Assert.Equal(0, exit);
        Assert.Equal("20260102030405|3421780262|5000000000|version,assetBundleLocateBasePath,isGreedyMode,isUsingLRU,isShowLoadingFrom,resourcesAssets,enableChecker,variantGroups,assetBundlesWithVariant,assetBundleInfos,sceneInfos",
            output.Trim());

        var back = ResourcesManifest.FromJson(File.ReadAllBytes(path));
        Assert.Equal(m.ToJson(), back.ToJson());
        // Null lists must survive the round trip as null and not come back as empty ones.
        Assert.Null(back.assetBundleInfos[0].dependencies);
        Assert.Null(back.sceneInfos[0].extraDependencies);
    }

    [Fact]
    public void Reading_overwrites_only_the_keys_present_and_keeps_absent_apart_from_empty()
    {
        var m = ResourcesManifest.FromJson(Encoding.UTF8.GetBytes("""
            {"assetBundleLocateBasePath": "assets/x",
             "assetBundleInfos": [{"assetBundleName": "a", "dependencies": []}, {"assetBundleName": "b"}]}
            """));
        // The key is absent from the text, so the field keeps its default of true.
        Assert.True(m.isShowLoadingFrom);
        Assert.Equal("assets/x", m.assetBundleLocateBasePath);
        Assert.NotNull(m.assetBundleInfos[0].dependencies);
        Assert.Null(m.assetBundleInfos[1].dependencies);
        Assert.Empty(m.assetBundleInfos[1].assets);
        Assert.Null(m.variantGroups.data);
    }

    [Fact]
    public void Load_overwrites_the_instance_from_a_file_and_leaves_a_missing_file_alone()
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        var instance = ResourcesManifest.Instance;
        instance.assetBundleInfos.Add(Record("old"));
        instance.version = "kept";
        // A missing file is no error: the same instance comes back with its records and version
        // untouched.
        Assert.Same(instance, ResourcesManifest.Load(host.Storage.PathOf("missing.cfg")));
        Assert.Single(instance.assetBundleInfos);

        var path = host.Storage.PathOf("partial.cfg");
        File.WriteAllText(path, """{"isGreedyMode": true}""");
        Assert.Same(instance, ResourcesManifest.Load(path));
        // The file has no key for the records, yet they are emptied, while the version below
        // survives. Loading a partial file therefore drops the old records but keeps other absent
        // fields.
        Assert.Empty(instance.assetBundleInfos);
        Assert.True(instance.isGreedyMode);
        Assert.Equal("kept", instance.version);
    }

    [Fact]
    public void The_text_forms_read_as_the_logs_expect()
    {
        // The checksum is printed as upper-case hexadecimal, and the text starts with a line break
        // so that it begins on a new line in a log.
        Assert.Equal("\nui.hd\nsize: 12\ncrc : CBF43926\nPreload: True", new AssetBundleInfo { assetBundleName = "ui.hd", size = 12, crc = 0xCBF43926, isPreload = true }.ToString());
        Assert.Equal("Variant : hd    isEnable : True", new VariantInfo { variantName = "hd", isEnable = true }.ToString());
        Assert.Equal("VariantGroup : quality", new VariantGroup { groupName = "quality" }.ToString());
        Assert.Matches("^[0-9]{14}$", ResourcesManifest.GetResVersion());
    }
}
