/*
 * Runs the launch step that copies shipped bundles into the writable folder, and checks its order,
 * its folder clean-up, its frame budget and its failures. Each test builds a BundleWorld, packs
 * small text sources, sometimes edits the manifest or damages files, and then either launches to
 * the end or steps frames by hand. Results are read from the files on disk, the log lines and the
 * manager's flags. The error code in Logger decides whether a finished launch counts as ready or
 * failed, so a code set by unrelated work fails it too.
 */
using Assets.Manifest;
using BundlePacker;
using Engine.App;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Assets.Tests;

public class LaunchTests
{
    /// <summary>Uses up part of each frame after the manager stamped it, while <see cref="Seconds"/> is above 0.</summary>
    private sealed class FrameHog : Behaviour
    {
        /// <summary>
        /// This must be the host's own clock, since the manager's budget is measured against it;
        /// set it before Seconds goes above 0.
        /// </summary>
        public ManualClock? Clock;
        public double Seconds;

        protected override void Update()
        {
            if (Seconds > 0) Clock!.Advance(Seconds);
        }
    }

    /// <summary>Five records: a preload bundle, two sharing a folder, one with an empty file name, one plain.</summary>
    private static ResourcesManifest PackFive(BundleWorld world)
    {
        world.Source("a.txt", "a");
        world.Source("b.txt", "b");
        world.Source("c.txt", "c");
        world.Source("d.txt", "d");
        world.Pack(new BundleMap
        {
            bundles =
            [
                new BundleEntry { name = "plain", assets = ["a.txt"] },
                new BundleEntry { name = "one", fileName = "extra/one.bundle", assets = ["b.txt"] },
                new BundleEntry { name = "shared", isPreload = true, fileName = "core/shared.bundle", assets = ["c.txt"] },
                new BundleEntry { name = "two", fileName = "extra/two.bundle", assets = ["d.txt"] },
            ],
        });
        var manifest = ResourcesManifest.FromJson(File.ReadAllBytes(world.ManifestPath));
        // The packer writes the manifest, so the record without a file is added afterwards. Index
        // 1 makes the order plain, nofile, one, shared, two, which the copy order test relies on.
        manifest.assetBundleInfos.Insert(1, new AssetBundleInfo { assetBundleName = "nofile", fileName = "" });
        manifest.SaveJson(world.ManifestPath);
        return manifest;
    }

    [Fact]
    public void The_launch_copies_preload_bundles_first_and_empties_each_folder_once()
    {
        using var world = new BundleWorld();
        var manifest = PackFive(world);
        // A leftover file in "extra" makes the emptying visible: it has to be gone after the
        // launch.
        Directory.CreateDirectory(Path.Combine(world.WritableBundles, "extra"));
        var stray = Path.Combine(world.WritableBundles, "extra", "stray.bundle");
        File.WriteAllText(stray, "left from an earlier run");

        var manager = world.Launch();

        Assert.True(manager.isReady);
        Assert.False(manager.isFailed);
        Assert.False(File.Exists(stray));
        var copied = world.Host.Logs.Select(l => l.Message)
            .Where(m => m.StartsWith("    => CopyAllInitialFiles : ", StringComparison.Ordinal))
            .Select(m => m["    => CopyAllInitialFiles : ".Length..]);
        // The preload pass copies "shared" first, and the second pass takes the rest in manifest
        // order without repeating it. "nofile" is logged in its turn although it has no file to
        // copy.
        Assert.Equal(["shared", "plain", "nofile", "one", "two"], copied);
        // The root folder is emptied before "plain"; the preload copy in "core" made before it stays, and "extra" is
        // emptied with it once, before "one", and never again before "two".
        Assert.Single(world.Host.Logs, l => l.Message.StartsWith("   Delete directory:", StringComparison.Ordinal));
        Assert.Contains("   Delete directory:" + world.WritableBundles, world.Host.Logs.Select(l => l.Message));
        // The record with the empty file name has nothing on disk to compare.
        foreach (var record in manifest.assetBundleInfos.Where(r => r.fileName.Length > 0))
        {
            // An outside tool compares the bytes, and exit code 0 means the two files are
            // identical.
            var (exit, _, error) = ExternalTool.Run("cmp", Path.Combine(world.ShippedBundles, record.fileName), Path.Combine(world.WritableBundles, record.fileName));
            Assert.True(exit == 0, error);
        }
        Assert.Contains(" => CopyAllInitialFiles onlyForPreload:True End", world.Host.Logs.Select(l => l.Message));
        Assert.Contains(" => CopyAllInitialFiles onlyForPreload:False End", world.Host.Logs.Select(l => l.Message));
        Assert.Equal(5, manager.ResourcesManifest.assetBundleInfos.Count);
        Assert.Same(ResourcesManifest.Instance, manager.ResourcesManifest);
    }

    /// <summary>
    /// The preload copy creates "core" inside the root before the root itself has been emptied. The
    /// root is then emptied around it before "first". If that happened again before "second", the
    /// copy of "first" would be lost, which the file comparison and the single log line rule out.
    /// </summary>
    [Fact]
    public void A_folder_emptied_around_an_earlier_sub_folder_copy_is_not_emptied_again_before_its_next_bundle()
    {
        using var world = new BundleWorld();
        world.Source("a.txt", "a");
        world.Source("b.txt", "b");
        world.Source("c.txt", "c");
        world.Pack(new BundleMap
        {
            bundles =
            [
                new BundleEntry { name = "first", assets = ["a.txt"] },
                new BundleEntry { name = "second", assets = ["b.txt"] },
                new BundleEntry { name = "core", isPreload = true, fileName = "core/core.bundle", assets = ["c.txt"] },
            ],
        });

        var manager = world.Launch();

        Assert.True(manager.isReady);
        foreach (var file in new[] { "first", "second", "core/core.bundle" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(world.ShippedBundles, file)), File.ReadAllBytes(Path.Combine(world.WritableBundles, file)));
        Assert.Single(world.Host.Logs, l => l.Message == "   Delete directory:" + world.WritableBundles);
    }

    [Fact]
    public void The_gate_opens_only_after_the_last_copy_and_a_standing_error_code_ends_it_failed()
    {
        using var world = new BundleWorld();
        PackFive(world);
        var manager = AssetBundleManager.Instance!;
        // Before the first frame the launch has not begun and the gate is closed; one frame starts
        // it, and the gate stays closed while copies remain.
        Assert.False(manager.WaitForLaunch());
        world.Host.RunFrame();
        Assert.True(manager.isLaunching);
        Assert.False(manager.WaitForLaunch());
        // The error does not come from the launch, but its code is still standing when the launch
        // ends, and that is what turns the result to failed.
        Logger.LogError(ErrorCode.HttpOrNetworkError, "a download failed meanwhile");
        world.Host.RunUntilRealtime(manager.WaitForLaunch);

        // The last bundle is in place when the gate opens, so the error did not cut the copying
        // short.
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "extra", "two.bundle")));
        Assert.True(manager.isFailed);
        Assert.False(manager.isReady);
        Assert.False(manager.isLaunching);
        Assert.True(manager.isPreloadAssetReady);
        world.Host.RunFrames(3);
        // Once open, the gate stays open in later frames, for a failed launch as well.
        Assert.True(manager.WaitForLaunch());
    }

    [Fact]
    public void Without_a_manifest_the_launch_copies_nothing_and_ends_ready()
    {
        // Nothing is packed, so there is no manifest to read and the record list stays empty.
        using var world = new BundleWorld();
        var manager = world.Launch();
        Assert.True(manager.isReady);
        Assert.Empty(manager.ResourcesManifest.assetBundleInfos);
        Assert.False(Directory.Exists(world.WritableBundles));
        // The line appears once for the preload pass and once for the pass over the rest, even
        // with no records.
        Assert.Equal(2, world.Host.Logs.Count(l => l.Message == "   => CopyAllInitialFiles : copy assetbundle"));
    }

    [Fact]
    public void A_missing_shipped_file_is_logged_and_the_launch_goes_on()
    {
        using var world = new BundleWorld();
        PackFive(world);
        // The file vanishes after packing, so the manifest still lists it. Its absence is logged
        // but leaves the launch ready, unlike a folder or copy that cannot be written.
        File.Delete(Path.Combine(world.ShippedBundles, "extra", "one.bundle"));
        var manager = world.Launch();
        Assert.True(manager.isReady);
        Assert.False(File.Exists(Path.Combine(world.WritableBundles, "extra", "one.bundle")));
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "extra", "two.bundle")));
        Assert.Contains(world.Host.Errors, e => e.Contains("one.bundle"));
    }

    /// <summary>
    /// The names leave the folder in three ways: by a leading parent step, by an absolute path, and
    /// by stepping into a sub-folder and then out twice.
    /// </summary>
    [Theory]
    [InlineData("../outside/victim.bundle")]
    [InlineData("/tmp/victim.bundle")]
    [InlineData("extra/../../victim.bundle")]
    public void A_file_name_that_leaves_the_bundle_folder_is_refused_and_ends_the_launch_failed(string fileName)
    {
        using var world = new BundleWorld();
        PackFive(world);
        var manifest = ResourcesManifest.FromJson(File.ReadAllBytes(world.ManifestPath));
        manifest.assetBundleInfos.Add(new AssetBundleInfo { assetBundleName = "evil", fileName = fileName });
        manifest.SaveJson(world.ManifestPath);
        // For "../outside/victim.bundle" this is the folder that would be emptied before the copy.
        // The surviving file shows that the name is refused before any clean-up.
        var victim = Path.Combine(world.Root, "persistent", "AssetBundle", "outside", "keep.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "must survive");

        var manager = world.Launch();

        Assert.True(manager.isFailed);
        Assert.True(File.Exists(victim));
        Assert.Contains(world.Host.Errors, e => e.Contains("refused") && e.Contains(fileName));
        // The refused record ends the launch as failed, but an ordinary bundle listed before it
        // has still been copied.
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "plain")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_with_a_code_and_the_launch_ends()
    {
        using var world = new BundleWorld();
        PackFive(world);
        // A plain file where the preload bundle's folder should be.
        Directory.CreateDirectory(world.WritableBundles);
        File.WriteAllText(Path.Combine(world.WritableBundles, "core"), "not a folder");
        var manager = world.Launch();
        Assert.True(manager.isFailed);
        // The code is what marks the launch as failed. The remaining bundles are copied all the
        // same, as the two files below show.
        Assert.Equal(ErrorCode.ExceptionError, Logger.ErrorCode);
        Assert.Contains(world.Host.Errors, e => e.Contains("Cannot prepare the bundle folder"));
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "plain")));
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "extra", "two.bundle")));
    }

    [Fact]
    public void A_copy_that_cannot_be_written_is_logged_with_a_code_and_the_launch_goes_on()
    {
        using var world = new BundleWorld();
        PackFive(world);
        var manager = AssetBundleManager.Instance!;
        var one = Path.Combine(world.WritableBundles, "extra", "one.bundle");
        var two = Path.Combine(world.WritableBundles, "extra", "two.bundle");
        // Stop as soon as "one" exists: "extra" has been emptied by then and "two" is not copied
        // yet. A folder planted earlier would be removed by the emptying.
        world.Host.RunUntilRealtime(() => File.Exists(one));
        // The folder is prepared for this run by now; the next copy into it meets a folder in its place. (A link to
        // /dev/full would not do: a link leading out of the bundle folder is refused before anything is written.)
        Directory.CreateDirectory(two);

        world.Host.RunUntilRealtime(manager.WaitForLaunch);

        Assert.True(manager.isFailed);
        Assert.Equal(ErrorCode.ExceptionError, Logger.ErrorCode);
        Assert.Contains(world.Host.Errors, e => e.Contains("Cannot copy") && e.Contains("two.bundle", StringComparison.Ordinal));
        // The failure must come from writing the file, not from the check that refuses paths.
        Assert.DoesNotContain(world.Host.Errors, e => e.Contains("refused"));
        Directory.Delete(two);
        // The bundle copied before the failure is still complete.
        Assert.Equal(File.ReadAllBytes(Path.Combine(world.ShippedBundles, "extra", "one.bundle")), File.ReadAllBytes(one));
    }

    [Fact]
    public void No_copy_starts_in_a_frame_whose_budget_is_used_up()
    {
        using var world = new BundleWorld();
        PackFive(world);
        var manager = AssetBundleManager.Instance!;
        // The hog moves the clock during its Update, after the manager has stamped the frame, so
        // the manager sees that time as already spent.
        var hog = new Entity("hog").AddComponent<FrameHog>();
        hog.Clock = world.Host.Clock;
        // 17 ms is over the budget of a frame and the 15 ms used further down is under it.
        // Changing either number across that limit would make the test meaningless.
        hog.Seconds = 0.017;
        // Many frames are run to show that waiting does not let a copy through: each frame starts
        // with its budget gone.
        world.Host.RunFrames(200);
        Assert.False(File.Exists(Path.Combine(world.WritableBundles, "core", "shared.bundle")));
        Assert.True(Directory.Exists(Path.Combine(world.WritableBundles, "core")), "the folder is prepared before the budget is asked");
        Assert.False(manager.WaitForLaunch());

        // 15 ms used leaves budget: the copies go on.
        hog.Seconds = 0.015;
        world.Host.RunUntilRealtime(manager.WaitForLaunch);
        Assert.True(manager.isReady);
        Assert.True(File.Exists(Path.Combine(world.WritableBundles, "extra", "two.bundle")));
    }

    [Fact]
    public void The_writable_folder_is_wiped_once_per_application_version()
    {
        using var world = new BundleWorld(clearCache: true, version: "1.0");
        // The old file lies beside the game's own bundle folder, so the wipe has to cover the
        // whole AssetBundle folder.
        var old = Path.Combine(world.Root, "persistent", "AssetBundle", "old", "x.bundle");
        void Plant()
        {
            Directory.CreateDirectory(Path.GetDirectoryName(old)!);
            File.WriteAllText(old, "x");
        }

        Plant();
        Utils.ClearObsoleteCache();
        Assert.False(File.Exists(old));
        // The wipe is remembered under a key that ends in the version, which is how the next call
        // knows to do nothing.
        Assert.Equal(1, Preferences.GetInt("IsCleared_1.0"));
        Assert.Contains("Delete cached assetbundle: True", world.Host.Logs.Select(l => l.Message));

        // The file is planted again, and this time it must survive, because version 1.0 is already
        // marked as cleared.
        Plant();
        Utils.ClearObsoleteCache();
        Assert.True(File.Exists(old));

        // A new version has no mark of its own yet, so the next call wipes again.
        Application.Environment.Version = "1.1";
        Utils.ClearObsoleteCache();
        Assert.False(File.Exists(old));
        Assert.Equal(1, Preferences.GetInt("IsCleared_1.1"));
    }

    [Fact]
    public void Without_the_clear_switch_nothing_is_wiped()
    {
        using var world = new BundleWorld(clearCache: false);
        var old = Path.Combine(world.Root, "persistent", "AssetBundle", "old", "x.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllText(old, "x");
        world.Launch();
        Assert.True(File.Exists(old));
        // The mark stays unset too, so a version that ran without the switch is not recorded as
        // cleared.
        Assert.Equal(0, Preferences.GetInt("IsCleared_1.0"));
    }

    [Fact]
    public void The_manager_lives_under_boot_and_the_paths_use_the_lower_case_game_name()
    {
        using var world = new BundleWorld();
        var manager = AssetBundleManager.Instance!;
        Assert.Equal("AssetBundleManager", manager.Entity.Name);
        Assert.Equal("Boot", manager.Transform.Parent!.Entity.Name);
        // The root ends in a slash, so a bundle's file name can be appended directly. Shipped
        // files use the same layout under the streaming folder.
        Assert.Equal(Application.PersistentDataPath + "/AssetBundle/testgame/", AssetBundleManager.ResRoot);
        Assert.Equal(Application.StreamingAssetsPath + "/AssetBundle/testgame/x/y.bundle", Utils.GetInitialFileFullName("x/y.bundle"));
    }

    [Fact]
    public void Folder_names_with_blanks_hashes_and_percent_signs_copy_and_load()
    {
        // If the path were treated as a URL, "#1" would start a fragment and "%20" would turn into
        // a blank. The exact root checked below shows that just the case changes.
        using var world = new BundleWorld(gameName: "Odd Game #1 %20");
        world.PackStandard();
        var manager = world.Launch();
        Assert.True(manager.isReady);
        Assert.EndsWith("/AssetBundle/odd game #1 %20/", AssetBundleManager.ResRoot, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared")), File.ReadAllBytes(Path.Combine(world.WritableBundles, "shared")));
        // Loading through the manager goes one step beyond comparing the copied bytes: the bundle
        // also has to open from such a path. The asset path is lower case and has no extension.
        Assert.Equal("common text", manager.TryLoadAsset<Engine.Resources.TextAsset>("assets/gamecontent/ui/common")!.Text);
    }
}
