/*
 * Tests bundle loading from an asset path down to the live asset, on folders that a BundleWorld
 * packs on disk. A typical case packs the bundles, launches the manager so that the writable
 * folder is filled from the shipped one, then damages files or records and asks for an asset. The
 * manifest turns the path into candidate records, and the helper opens their files and keeps live
 * bundles in a static cache. Routines and downloads advance while the test host runs frames.
 * Failures appear as null, as a rejected promise or as text in the host's error list.
 */
using Assets.Bundles;
using Assets.Manifest;
using Assets.Promises;
using Assets.Request;
using BundlePacker;
using Engine.Blueprints;
using Engine.Rendering;
using Engine.Resources;

namespace Assets.Tests;

public class LoadingTests
{
    private const string Base = "assets/gamecontent/";

    private static string Writable(BundleWorld world, string fileName) => Path.Combine(world.WritableBundles, fileName);

    /// <summary>
    /// The delta is the real length minus the recorded one. At -1 the file is a byte shorter than
    /// the record asks for and is refused; at 1 it is a byte longer, which still loads but logs an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    public void The_writable_copy_is_checked_against_the_size(int delta, bool loads, bool logsLarger)
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        var record = manager.ResourcesManifest.GetAssetBundleInfo("shared")!;
        // The record says how long the file should be; the shipped copy on disk stays as it is.
        record.size += -delta;
        record.crc = 0;

        var bundle = AssetBundleHelper.LoadAssetBundle(record);

        Assert.Equal(loads, AssetBundle.IsLive(bundle));
        Assert.Equal(logsLarger, world.Host.Errors.Contains("Download size larger than should be! : shared"));
        // Even the refused short file leaves the code at None, so a caller has to judge by the
        // returned bundle.
        Assert.Equal(ErrorCode.None, Logger.ErrorCode);
    }

    [Fact]
    public void Dependencies_load_first_and_the_asset_comes_from_the_bundle()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        var blueprint = manager.TryLoadAsset<Blueprint>(Base + "UI/Panel.blueprint");
        Assert.NotNull(blueprint);
        Assert.True(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));
        Assert.True(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("panel"));
        // The two requests differ in letter case alone and must reach the same object, so lookups
        // ignore case.
        Assert.Same(blueprint, manager.TryLoadAsset<Blueprint>(Base + "ui/panel.blueprint"));
        var record = manager.ResourcesManifest.GetAssetBundleInfo("panel")!;
        // The record's hashCode carries the Id of its live bundle, which ties the manifest entry
        // to the cached object. Disposing the bundle sets it back to 0.
        Assert.Equal(AssetBundleHelper.cachedAssetBundleDic["panel"].Id, record.hashCode);
    }

    [Fact]
    public void A_missing_valid_dependency_stops_the_load_and_a_disabled_variant_dependency_is_skipped()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        var m = manager.ResourcesManifest;
        var panel = m.GetAssetBundleInfo("panel")!;
        // The variant of ui.sd is switched off in this world. With both its copies deleted an
        // attempt to load it would fail, so a live panel shows that it was passed over.
        panel.dependencies = ["ui.sd", "shared"];
        File.Delete(Writable(world, "ui.sd"));
        File.Delete(Path.Combine(world.ShippedBundles, "ui.sd"));
        Assert.True(AssetBundle.IsLive(manager.LoadAssetBundleAndDependencies(panel, logError: true)));

        // Both bundles leave the cache before the files go, so that the next load has to look for
        // shared on disk instead of finding it live.
        AssetBundleHelper.DisposeAssetBundle(AssetBundleHelper.cachedAssetBundleDic["panel"], false);
        AssetBundleHelper.DisposeAssetBundle(AssetBundleHelper.cachedAssetBundleDic["shared"], false);
        File.Delete(Writable(world, "shared"));
        File.Delete(Path.Combine(world.ShippedBundles, "shared"));
        // Nothing exempts shared, so its absence stops the panel although the panel's own file is
        // still there.
        Assert.Null(manager.LoadAssetBundleAndDependencies(panel, logError: true));
        Assert.Contains(world.Host.Errors, e => e.StartsWith("panel's Dependency AssetBundle can't find. Name is \nshared", StringComparison.Ordinal));
        // Passing false for logError does not silence the message about a null record.
        Assert.Null(manager.LoadAssetBundleAndDependencies(null, logError: false));
        Assert.Contains("assetbundlename is null!", world.Host.Errors);
    }

    [Fact]
    public void The_first_bundle_that_loads_decides()
    {
        using var world = new BundleWorld();
        world.Source("a.txt", "from first");
        // The same source goes into first and second, while third is packed without assets.
        world.Pack(new BundleMap
        {
            bundles = [new BundleEntry { name = "first", assets = ["a.txt"] }, new BundleEntry { name = "second", assets = ["a.txt"] }, new BundleEntry { name = "third" }],
        });
        var manager = world.Launch();
        var m = manager.ResourcesManifest;
        Assert.Equal("from first", manager.TryLoadAsset<TextAsset>(Base + "a")!.Text);

        // The first cannot load: the second gives the asset.
        AssetBundleHelper.DisposeAssetBundle(AssetBundleHelper.cachedAssetBundleDic["first"], false);
        File.Delete(Writable(world, "first"));
        File.Delete(Path.Combine(world.ShippedBundles, "first"));
        Assert.Equal("from first", manager.TryLoadAsset<TextAsset>(Base + "a")!.Text);
        // The text is identical in both bundles, so the cache key is what shows that second served
        // the request.
        Assert.Equal("second", AssetBundleHelper.cachedAssetBundleDic.Keys.Last());

        // A bundle that loads but lacks the asset decides too: nothing, although a later record has it.
        m.GetAssetBundleInfo("third")!.assets.Add(Base + "b");
        m.GetAssetBundleInfo("second")!.assets.Add(Base + "b");
        // The manifest is already built, so the new path has to be entered in the lookup table by
        // hand. Third is registered before second and is therefore the first candidate for it; it
        // opens, has no such asset, and the search ends there.
        m.ExecuteBuild(m.GetAssetBundleInfo("third")!);
        m.ExecuteBuild(m.GetAssetBundleInfo("second")!);
        Assert.Null(manager.TryLoadAsset<TextAsset>(Base + "b"));
    }

    [Fact]
    public void A_missing_writable_copy_is_copied_from_the_shipped_folder()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        // The launch has already made this copy, so deleting it forces the load to copy the file
        // again on demand.
        File.Delete(Writable(world, "shared"));
        Assert.NotNull(manager.TryLoadAsset<TextAsset>(Base + "ui/common"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared")), File.ReadAllBytes(Writable(world, "shared")));
    }

    [Fact]
    public void An_empty_writable_copy_left_by_a_failed_download_is_recopied()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        // The file exists but has no bytes, so a check for existence alone would keep it and the
        // load would fail.
        File.WriteAllBytes(Writable(world, "shared"), []);
        Assert.Equal("common text", manager.TryLoadAsset<TextAsset>(Base + "ui/common")!.Text);
    }

    [Fact]
    public void A_writable_copy_that_was_not_copied_from_the_shipped_folder_must_match_its_crc()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        // Fills the writable folder, which the second run then finds without having copied it
        // itself.
        world.Launch();
        // A new run in which nothing was copied yet: the file on disk must prove itself.
        using var second = new BundleWorldRestart(world);
        var record = second.Manager.ResourcesManifest.GetAssetBundleInfo("shared")!;
        var file = Writable(world, "shared");
        Assert.True(AssetBundle.IsLive(AssetBundleHelper.CreateFromFile(record, file)));
        // Drops the live bundle so that the next call has to read the damaged file.
        AssetBundleHelper.DisposeAssetBundle(AssetBundleHelper.cachedAssetBundleDic["shared"], false);
        var bytes = File.ReadAllBytes(file);
        // Inverting one byte keeps the length unchanged, so the size check cannot notice the
        // damage and the checksum has to.
        bytes[^30] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        Assert.Null(AssetBundleHelper.CreateFromFile(record, file));
        Assert.Contains(second.Host.Errors, e => e.Contains("CRC mismatch"));
    }

    [Fact]
    public void An_asset_whose_bundles_are_missing_everywhere_gives_nothing_and_starts_a_preload()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        File.Delete(Writable(world, "shared"));
        File.Delete(Path.Combine(world.ShippedBundles, "shared"));
        // The null comes back at once, while the fetch it starts goes on over the following
        // frames.
        Assert.Null(manager.TryLoadAsset<TextAsset>(Base + "ui/common"));
        Assert.Contains(world.Host.Errors, e => e.Contains("src:" + Path.Combine(world.ShippedBundles, "shared"), StringComparison.Ordinal));
        // The preload queued a download of the writable path itself, which is no HTTP address.
        world.Host.RunFrames(2);
        Assert.Single(BaseDownloader.Cache);
        // A download may be waiting in Cache or running in Progressing, so both must be empty
        // before the leftovers are checked.
        world.Host.RunUntilRealtime(() => BaseDownloader.Cache.Count == 0 && BaseDownloader.Progressing.Count == 0);
        Assert.False(File.Exists(Writable(world, "shared")), "the failed download leaves no empty file behind");
        Assert.Contains(world.Host.Errors, e => e.StartsWith("Unable to download", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispose_then_a_new_request_reloads_from_the_file()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        var texture = manager.TryLoadAsset<Texture2D>(Base + "ui/icon")!;
        var bundle = AssetBundleHelper.cachedAssetBundleDic["shared"];
        AssetBundleHelper.DisposeAssetBundle(bundle, unloadAllAssets: false);
        // The texture's truth value tells whether the object is still alive. With unloadAllAssets
        // false, what was already loaded outlives its bundle.
        Assert.True(texture);
        Assert.Equal(0, manager.ResourcesManifest.GetAssetBundleInfo("shared")!.hashCode);
        var again = manager.TryLoadAsset<Texture2D>(Base + "ui/icon");
        Assert.NotNull(again);
        // The reload creates a second object, so code still holding the earlier texture is not
        // moved over to the new one.
        Assert.NotSame(texture, again);
        Assert.NotEqual(bundle.Id, AssetBundleHelper.cachedAssetBundleDic["shared"].Id);
    }

    [Fact]
    public void A_variant_asset_comes_from_the_enabled_variant()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        // The request names the group's default path, which is redirected to the enabled variant;
        // a width of 4 identifies the hd image.
        var coin = manager.TryLoadAsset<Texture2D>(Base + "ui/icons/coin")!;
        Assert.Equal(4, coin.Width);
        Assert.True(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("ui.hd"));
        Assert.False(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("ui.sd"));
    }

    [Fact]
    public void A_list_preload_disposes_or_returns_its_bundles()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        var m = manager.ResourcesManifest;
        AssetBundle?[]? kept = null;
        // In preload mode the aim is to get the files in place: the callback receives an empty
        // array and no bundle stays in the cache, yet the writable copy remains.
        manager.StartRoutine(AssetBundleDownloadHelper.PreloadGivenAssetBundlesRoutine([m.GetAssetBundleInfo("shared")!, m.GetAssetBundleInfo("panel")!], null, r => kept = r, null, isPreload: true));
        world.Host.RunUntil(() => kept is not null, 100);
        Assert.Empty(kept!);
        Assert.Empty(AssetBundleHelper.cachedAssetBundleDic);
        Assert.True(File.Exists(Writable(world, "shared")));

        AssetBundle?[]? listed = null;
        // Outside preload mode the result has one slot per given record, in the same order. The
        // disabled ui.sd leaves null in its slot rather than shortening the array, so callers must
        // check entries.
        manager.StartRoutine(AssetBundleDownloadHelper.PreloadGivenAssetBundlesRoutine([m.GetAssetBundleInfo("ui.sd")!, m.GetAssetBundleInfo("shared")!], null, r => listed = r, null, isPreload: false));
        world.Host.RunUntil(() => listed is not null, 100);
        Assert.Equal(2, listed!.Length);
        Assert.Null(listed[0]);
        Assert.Equal("shared", listed[1]!.Name);
    }

    [Fact]
    public void The_promise_rejects_before_the_preload_copy_and_for_unknown_assets()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        // Takes the manager without waiting for the launch, so requests arrive before the preload
        // copy is done.
        var manager = AssetBundleManager.Instance!;
        // The promise is already settled when it is returned, so its state can be read without
        // running a frame.
        var early = manager.LoadAssetPromise<TextAsset>(Base + "ui/common", null, 0);
        Assert.Equal(PromiseState.Rejected, early.State);
        Assert.Equal("TextAsset is NOT ready", early.Error!.Message);
        Assert.Null(manager.LoadAsset<TextAsset>(Base + "ui/common", true));

        world.Host.RunUntilRealtime(manager.WaitForLaunch);
        Assert.Equal("can NOT find asset's assetbundles:" + Base + "nothing", manager.LoadAssetPromise<TextAsset>(Base + "nothing", null, 0).Error!.Message);
        var found = manager.LoadAssetPromise<TextAsset>(Base + "UI/Common", null, 0);
        Assert.Equal("common text", found.Value!.Text);
        // Here the path is known and its bundle opens, but it holds text and not a texture, so the
        // failure comes at the last step and has its own message.
        Assert.Equal("Failed load asset from assetbundle:" + Base + "ui/common", manager.LoadAssetPromise<Texture2D>(Base + "ui/common", null, 0).Error!.Message);
        Assert.Equal("common text", manager.LoadAsset<TextAsset>(Base + "ui/common", true)!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_fetch_asks_the_retry_hook(bool retry)
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        File.Delete(Writable(world, "shared"));
        var shipped = Path.Combine(world.ShippedBundles, "shared");
        var hidden = shipped + ".away";
        // Renaming instead of deleting lets the hook bring the file back later.
        File.Move(shipped, hidden);
        var asked = 0;
        // The hook receives a callback and the promise stays pending until that is called. The
        // file is restored first, because a true answer leads to another attempt that needs it.
        var promise = manager.LoadAssetPromise<TextAsset>(Base + "ui/common", answer =>
        {
            asked++;
            // The player fixed the problem before answering.
            File.Move(hidden, shipped);
            answer(retry);
        }, 0);
        world.Host.RunUntilRealtime(() => promise.State != PromiseState.Pending, 20);
        Assert.Equal(1, asked);
        // With false the promise is rejected although the file is back by then: the answer
        // decides, not the state of the disk.
        if (retry) Assert.Equal("common text", promise.Value!.Text);
        else Assert.NotNull(promise.Error);
    }
}

/// <summary>The same folders as a finished world in a new run that has copied nothing yet: a fresh host and manager.</summary>
internal sealed class BundleWorldRestart : IDisposable
{
    /// <summary>
    /// Shares the world's persistent folder, so the bundles copied earlier are still there, but
    /// points the shipped folder at another place so that the first run's shipped copies are not
    /// used.
    /// </summary>
    public BundleWorldRestart(BundleWorld world)
    {
        Host = new TestSupport.TestHost(AssetsModule.WithDependencies);
        Engine.App.Application.Environment = new Engine.App.ApplicationEnvironment
        {
            PersistentDataPath = Path.Combine(world.Root, "persistent"),
            StreamingAssetsPath = Path.Combine(world.Root, "shipped-elsewhere"),
            TemporaryCachePath = Path.Combine(world.Root, "temp"),
        };
        ResourceStore.ContentRoot = Path.Combine(world.Root, "content");
        Manager = AssetBundleManager.Instance!;
        // Reads the manifest straight from its file instead of launching, since a launch would do
        // the copying that this run must not have done.
        Manager.ResourcesManifest = ResourcesManifest.FromJson(File.ReadAllBytes(world.ManifestPath));
    }

    public TestSupport.TestHost Host { get; }

    public AssetBundleManager Manager { get; }

    /// <summary>
    /// Ends the host alone; the folders belong to the world that was passed in and must outlive
    /// this object.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
