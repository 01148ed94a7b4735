/*
 * Checks how assets are looked up by path, among the built-in resources first and then in the
 * asset bundles. Tests that need bundles build a `BundleWorld`, pack its standard content and
 * launch the bundle manager before they load, because bundles are consulted only once the launch
 * has come far enough. The base path tests need just a `TestHost`. The lookup and the manifest are
 * reached through static members, so each test makes its own world or host and disposes it at the
 * end.
 */
using Assets.Manifest;
using Assets.Promises;
using Engine.Resources;
using TestSupport;

namespace Assets.Tests;

public class ResourcesManagerTests
{
    [Theory]
    // built-in, bundles allowed, launch state, expected
    [InlineData(true, false, "none", "built-in")]
    [InlineData(false, false, "ended", null)]
    [InlineData(false, true, "none", null)]
    [InlineData(false, true, "preload", "bundle")]
    [InlineData(false, true, "ended", "bundle")]
    public void TryLoad_looks_into_the_resources_first_and_into_bundles_only_when_allowed_and_ready(bool builtIn, bool bundles, string launch, string? expected)
    {
        using var world = new BundleWorld(loadFromBundles: bundles);
        world.PackStandard();
        if (builtIn)
        {
            Directory.CreateDirectory(Path.Combine(world.ResourcesFolder, "ui"));
            File.WriteAllText(Path.Combine(world.ResourcesFolder, "ui", "common.txt"), "built-in");
            // The file was added after the world was set up, so the store has to look at its
            // folder again.
            ResourceStore.Refresh();
        }
        if (launch != "none")
        {
            var manager = AssetBundleManager.Instance!;
            // "preload" stops as soon as the preload assets are ready, "ended" runs until the
            // launch is over; with "none" the manager gets no frames, and the packed bundle stays
            // out of reach.
            world.Host.RunUntilRealtime(() => launch == "preload" ? manager.isPreloadAssetReady : manager.WaitForLaunch());
        }

        var text = ResourcesManager.TryLoad<TextAsset>("UI/Common");

        // The text tells the source: the bundle holds "common text", the file written above
        // "built-in".
        Assert.Equal(expected, text is null ? null : text.Text == "common text" ? "bundle" : text.Text);
    }

    [Fact]
    public void A_bundle_that_cannot_load_now_is_preloaded_and_found_on_a_later_call()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        world.Launch();
        var writable = Path.Combine(world.WritableBundles, "shared");
        // Either folder could supply the bundle, so the copies in both have to go.
        File.Delete(writable);
        var shipped = Path.Combine(world.ShippedBundles, "shared");
        File.Move(shipped, shipped + ".away");

        Assert.Null(ResourcesManager.TryLoad<TextAsset>("UI/Common"));
        // The shipped file comes back while the background preload retries.
        File.Move(shipped + ".away", shipped);
        // No second load is asked for while waiting, so the bundle can reach the cache only
        // through the preload that the failed call began.
        world.Host.RunUntilRealtime(() => AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));
        Assert.Equal("common text", ResourcesManager.TryLoad<TextAsset>("UI/Common")!.Text);
    }

    /// <summary>
    /// The path becomes lower case with forward slashes, doubled ones merged and one at the end:
    /// "ASSETS//X/Y" gives "assets/x/y/". A path outside "assets" is still returned, but logged as
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("Assets\\GameContent\\", "assets/gamecontent/", false)]
    [InlineData("ASSETS//X/Y", "assets/x/y/", false)]
    [InlineData("content/x", "content/x/", true)]
    public void The_base_path_is_normalised_once(string raw, string expected, bool logged)
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        ResourcesManifest.Instance.assetBundleLocateBasePath = raw;
        Assert.Equal(expected, ResourcesManager.BASE_PATH);
        // Once a real path has been read, a later change in the manifest has no effect.
        ResourcesManifest.Instance.assetBundleLocateBasePath = "assets/other";
        Assert.Equal(expected, ResourcesManager.BASE_PATH);
        Assert.Equal(logged, host.Errors.Contains("根路径设置错误，资源不能加载！：" + expected.TrimEnd('/')));
    }

    [Fact]
    public void A_base_path_read_before_the_manifest_is_loaded_is_not_kept()
    {
        using var host = new TestHost(AssetsModule.WithDependencies);
        // An empty manifest path leaves just the closing slash. Keeping that would make the path
        // set next ineffective.
        Assert.Equal("/", ResourcesManager.BASE_PATH);
        ResourcesManifest.Instance.assetBundleLocateBasePath = "assets/gamecontent";
        Assert.Equal("assets/gamecontent/", ResourcesManager.BASE_PATH);
    }

    [Fact]
    public void Load_caches_by_the_path_as_written_and_logs_a_type_mismatch()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        world.Launch();
        var first = ResourcesManager.Load<TextAsset>("UI/Common");
        Assert.Equal("common text", first!.Text);
        Assert.Same(first, ResourcesManager.Load<TextAsset>("UI/Common"));
        // Asking for a wider type still gives the cached object, and the mismatch is logged with
        // both type names.
        Assert.Same(first, ResourcesManager.Load<object>("UI/Common"));
        Assert.Contains("缓存的UI/Common资源类型TextAsset和传入的资源类型Object不匹配，将返回null", world.Host.Errors);
        // Another spelling is another cache key, so only the text is compared, not the object.
        var other = ResourcesManager.Load<TextAsset>("ui/common");
        Assert.NotNull(other);
        Assert.Equal(first.Text, other!.Text);
    }

    [Fact]
    public void Load_keeps_resources_only_paths_out_of_the_bundles()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        var manager = world.Launch();
        // The entry matches the short path in lower case, and as no built-in file exists the first
        // load gives null. The full path does not match it and reaches the bundle.
        manager.ResourcesManifest.resourcesAssets = ["ui/common"];
        Assert.Null(ResourcesManager.Load<TextAsset>("UI/Common"));
        Assert.NotNull(ResourcesManager.Load<TextAsset>("assets/gamecontent/ui/common"));
    }

    [Fact]
    public void Promises_resolve_in_path_order_and_reject_an_empty_path()
    {
        using var world = new BundleWorld();
        world.PackStandard();
        world.Launch();
        Assert.Equal("asset path is NullOrEmpty", ResourcesManager.LoadPromise<TextAsset>("").Error!.Message);
        var all = ResourcesManager.LoadAllPromise<object>(["UI/Icon", "UI/Common"]);
        // No frame runs before this check: with the bundles at hand the promise is resolved on
        // return.
        Assert.Equal(PromiseState.Resolved, all.State);
        Assert.Equal(["Texture2D", "TextAsset"], all.Value!.Select(o => o!.GetType().Name));
        // One missing path rejects the whole group, even though the icon can be loaded.
        var missing = ResourcesManager.LoadAllPromise<object>(["UI/Icon", "UI/Nothing"]);
        Assert.Equal(PromiseState.Rejected, missing.State);
    }
}
