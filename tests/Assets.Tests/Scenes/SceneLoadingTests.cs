/*
 * Checks the ways to a scene that is delivered in bundles: waiting until it is ready, preloading
 * its bundles, an operation that joins the preload to the engine's load, and the launch component.
 * A test builds a `SceneWorld`, usually launches its bundle manager, runs frames by hand and then
 * looks at the bundle cache, the reported progress and the active scene. "Dungeon" needs the
 * bundles "scenery" and "dungeon", while "Plain" needs none. Checks made before the first frame
 * show what already happens inside the call.
 */
using Assets.Manifest;
using Assets.Scenes;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using BundleScenes = Assets.Scenes.SceneManager;
using EngineScenes = Engine.Scenes.SceneManager;

namespace Assets.Tests.Scenes;

public class SceneLoadingTests
{
    private static bool Cached(string bundle) => AssetBundleHelper.cachedAssetBundleDic.ContainsKey(bundle);

    [Fact]
    public void A_scene_whose_bundles_are_in_the_writable_folder_is_ready_at_once_with_its_extra_dependencies_merged()
    {
        using var world = new SceneWorld();
        var manager = world.Launch();
        // The launch leaves the cache empty, so whatever is found in it below was loaded by the
        // wait's constructor.
        Assert.Empty(AssetBundleHelper.cachedAssetBundleDic);

        var wait = new WaitUntilSceneIsReady("Dungeon", null, ["extra"]);

        Assert.True(wait.isJumpped);
        Assert.False(wait.KeepWaiting);
        Assert.True(Cached("dungeon") && Cached("scenery") && Cached("extra"));
        // "boot" is no dependency of the scene, so it must stay out.
        Assert.False(Cached("boot"));
        var m = manager.ResourcesManifest;
        Assert.Equal(["extra"], m.GetSceneInfoBySceneName("Dungeon")!.extraDependencies!);
        // The extra name is appended to the dependencies from the manifest, and asking again with
        // the same name below must not add it twice.
        Assert.Equal(["scenery", "extra"], m.GetAssetBundleInfo("dungeon")!.dependencies!);
        Assert.True(manager.CheckIsSceneReady("Dungeon", ["extra"]));
        Assert.Equal(["scenery", "extra"], m.GetAssetBundleInfo("dungeon")!.dependencies!);
    }

    [Theory]
    [InlineData("Orphan", false)] // in the manifest, but no bundle holds its path: it waits
    [InlineData("Plain", true)] // not in the manifest: it comes with the application
    [InlineData("", true)]
    public void Scenes_without_a_bundle_are_never_ready_and_their_preload_loads_nothing(string scene, bool jumps)
    {
        using var world = new SceneWorld();
        var manager = world.Launch();
        // Added by hand, as no packed bundle lists this path. It separates a scene the manifest
        // knows but cannot deliver from one it does not know.
        manager.ResourcesManifest.sceneInfos.Add(new SceneInfo { sceneLevelName = "Orphan", scenePath = "assets/gamecontent/scenes/orphan.scene" });

        Assert.False(manager.CheckIsSceneReady(scene, null));
        var wait = new WaitUntilSceneIsReady(scene, null, null);
        Assert.Equal(jumps, wait.isJumpped);
        world.Host.RunFrames(3);
        // A jumped wait is over although the scene never counts as ready; "Orphan" is still
        // waiting after three frames.
        Assert.Equal(!jumps, wait.KeepWaiting);

        var finished = 0;
        var progress = new List<float>();
        manager.StartRoutine(AssetBundleDownloadHelper.PreloadSceneAssetBundles(scene, progress.Add, () => finished++, null));
        world.Host.RunFrames(2);
        // With nothing to load the finish callback still comes, exactly once, and no progress is
        // reported. A caller waiting for it would otherwise hang.
        Assert.Equal(1, finished);
        Assert.Empty(progress);
        Assert.Empty(AssetBundleHelper.cachedAssetBundleDic);
        Assert.DoesNotContain("assetbundlename is null!", world.Host.Errors);
    }

    [Fact]
    public void The_scene_preload_brings_the_dependencies_then_the_scene_bundle_and_reports_their_share()
    {
        using var world = new SceneWorld();
        var manager = world.Launch();
        var progress = new List<float>();
        var finishedAt = -1;
        // The callback records the size of the cache at the moment it runs; 3 means that it came
        // after the last bundle.
        manager.StartRoutine(AssetBundleDownloadHelper.PreloadSceneAssetBundles("Dungeon", progress.Add,
            () => finishedAt = AssetBundleHelper.cachedAssetBundleDic.Count, ["extra"]));
        world.Host.RunFrames(2);

        Assert.Equal(["scenery", "extra", "dungeon"], AssetBundleHelper.cachedAssetBundleDic.Keys);
        Assert.Equal(3, finishedAt);
        // Three bundles, so each one adds a third: two dependencies, then the scene's own.
        Assert.Equal([1 / 3f, 2 / 3f, 1f], progress);
    }

    [Fact]
    public void A_scene_whose_bundle_cannot_be_had_keeps_its_waiters_until_the_bundle_is_back()
    {
        using var world = new SceneWorld();
        world.Launch();
        var restore = world.Hide("dungeon");
        var wait = new WaitUntilSceneIsReady("Dungeon", null, null);
        RoutineOwner.Make().StartRoutine(BundleScenes.LoadSceneAsync("Dungeon", LoadSceneMode.Single, null, null));

        Assert.False(wait.isJumpped);
        // Lets the queue give up on the missing bundle first, so the checks below show that
        // waiting outlasts a failed download.
        world.SettleDownloads();
        world.Host.RunFrames(3);
        Assert.True(wait.KeepWaiting);
        Assert.False(EngineScenes.IsLoading);
        Assert.NotEqual("Dungeon", world.ActiveSceneName);
        Assert.Contains(world.Host.Errors, e => e.StartsWith("Unable to download", StringComparison.Ordinal));

        restore();
        // Reading `KeepWaiting` checks again: the bundle is back, and no frame is needed for the
        // wait to end.
        Assert.False(wait.KeepWaiting);
        world.Host.RunUntil(() => world.ActiveSceneName == "Dungeon", 10);
    }

    [Fact]
    public void An_empty_scene_name_is_ready_and_done_at_once_and_loads_nothing()
    {
        using var world = new SceneWorld();
        world.Launch();
        var wait = new WaitUntilSceneIsReady("", null, null);
        var op = new AsyncSceneLoadOperation("", LoadSceneMode.Single, null);
        var heard = new List<AsyncOperation>();
        // The operation is already done, so a late subscriber is called on the spot. It receives
        // the operation itself, as there is no engine load to pass on.
        op.Completed += heard.Add;

        Assert.False(wait.KeepWaiting);
        Assert.True(op.isJumpped);
        Assert.True(op.IsDone);
        Assert.Same(op, Assert.Single(heard));
        Assert.Null(op.ao);
        world.Host.RunFrames(3);
        Assert.False(EngineScenes.IsLoading);
        Assert.Equal("Untitled", world.ActiveSceneName);
        Assert.Empty(AssetBundleHelper.cachedAssetBundleDic);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_operation_loads_the_scene_after_its_preload_whatever_the_outcome(bool bundleMissing)
    {
        using var world = new SceneWorld();
        world.Launch();
        if (bundleMissing) world.Hide("dungeon");
        var progress = new List<float>();
        // The initialiser sets the priority after the constructor has run. With bundles at hand
        // the engine's load exists by then and must take the value over; with one missing, the
        // value has to be kept until that load is made.
        var op = new AsyncSceneLoadOperation("Dungeon", LoadSceneMode.Single, progress.Add) { Priority = 5 };
        var heard = new List<AsyncOperation>();
        op.Completed += heard.Add;

        // Bundles at hand preload within the call, so the engine's load starts at once; a missing one takes the queue first.
        Assert.Equal(bundleMissing, op.ao is null);
        if (bundleMissing) Assert.Equal(0f, op.Progress);
        Assert.Equal(5, op.Priority);
        Assert.False(op.IsDone);
        world.Host.RunUntilRealtime(() => op.IsDone, 30);

        Assert.Equal("Dungeon", world.ActiveSceneName);
        // A subscriber from before the end receives the engine's own operation, while the one
        // added after it, below, receives the wrapper.
        var engineLoad = Assert.IsType<SceneLoadOperation>(Assert.Single(heard));
        Assert.Same(op.ao, engineLoad);
        Assert.Equal(5, engineLoad.Priority);
        Assert.Equal(1f, op.Progress);
        // The missing bundle does not stop the load: the scene becomes active without it in the
        // cache.
        Assert.Equal(!bundleMissing, Cached("dungeon"));
        // Two bundles, "scenery" and "dungeon", give half the progress each.
        if (!bundleMissing) Assert.Equal([0.5f, 1f], progress);
        op.Completed += heard.Add;
        Assert.Same(op, heard[1]);
        // The queue is shared static state, so the jobs for the missing bundle are run out before
        // the world goes.
        if (bundleMissing) world.SettleDownloads();
    }

    [Fact]
    public void Scene_loads_asked_for_during_the_bundle_launch_wait_for_its_manifest()
    {
        using var world = new SceneWorld();
        var manager = AssetBundleManager.Instance!;
        // "Plain" would jump once the manifest is known. Before that nobody can tell that it needs
        // no bundle, so it has to wait too.
        var builtIn = new WaitUntilSceneIsReady("Plain", null, null);
        var op = new AsyncSceneLoadOperation("Dungeon", LoadSceneMode.Single, null);

        Assert.False(builtIn.isJumpped);
        Assert.True(builtIn.KeepWaiting);
        world.Host.RunUntilRealtime(() => op.IsDone);

        Assert.True(manager.isReady);
        Assert.False(builtIn.KeepWaiting);
        Assert.True(Cached("dungeon") && Cached("scenery"));
        Assert.Equal("Dungeon", world.ActiveSceneName);
    }

    /// <summary>
    /// `framesBefore` is the number of the frame in which the load is seen running. An idle first
    /// frame lets it start there; a first frame that lost 20 ms pushes it to the second.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Without_bundles_the_library_load_waits_a_frame_and_loads_at_high_priority_then_restores_it(bool busy, int framesBefore)
    {
        using var world = new SceneWorld(loadFromBundles: false);
        world.Launch();
        var hog = new Entity("Hog").AddComponent<FrameHog>();
        hog.Clock = world.Host.Clock;
        EngineScenes.BackgroundLoadingPriority = LoadingPriority.BelowNormal;
        // The owner lives in the scene the load replaces, so the routine ends with it before it could restore anything.
        RoutineOwner.Make().StartRoutine(BundleScenes.LoadSceneAsync("Dungeon", LoadSceneMode.Single, null, null));

        var seen = new List<(bool Loading, LoadingPriority Priority)>();
        for (var frame = 0; frame < framesBefore + 1; frame++)
        {
            hog.Seconds = busy && frame == 0 ? 0.02 : 0;
            world.Host.RunFrame();
            seen.Add((EngineScenes.IsLoading, EngineScenes.BackgroundLoadingPriority));
        }

        // For a busy start this gives three pairs: not loading at BelowNormal, loading at High,
        // then finished at BelowNormal again. An idle start lacks the first pair.
        var expected = Enumerable.Repeat((false, LoadingPriority.BelowNormal), framesBefore - 1)
            .Append((true, LoadingPriority.High)).Append((false, LoadingPriority.BelowNormal));
        Assert.Equal(expected, seen);
        Assert.Equal("Dungeon", world.ActiveSceneName);
        Assert.Empty(AssetBundleHelper.cachedAssetBundleDic);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_launch_component_loads_its_scene_after_the_bundle_launch_with_the_rest_of_the_bar(bool launchFails)
    {
        using var world = new SceneWorld();
        // Index 3 of the build list is "Launch", the scene that holds the launch component.
        Assert.True(EngineScenes.LoadFirstScene(3));
        var launcher = Entity.FindFirst<GameLaunch>()!;
        Assert.Equal("Dungeon", launcher.firstSceneName);
        var progress = new List<float>();
        launcher.OnUpdateProgress = progress.Add;
        // Logging a network error during the launch is enough to mark it as failed. The scene must
        // load all the same, with a warning.
        if (launchFails) Logger.LogError(ErrorCode.HttpOrNetworkError, "a download failed meanwhile");

        world.Host.RunUntilRealtime(() => world.ActiveSceneName == "Dungeon");

        var manager = AssetBundleManager.Instance!;
        Assert.True(manager.WaitForLaunch());
        Assert.Equal(launchFails, manager.isFailed);
        Assert.Equal(launchFails, world.Host.Warnings.Any(w => w.StartsWith("GameLaunch : the bundle launch failed", StringComparison.Ordinal)));
        // The scene's two bundles share the last 0.4 of the bar: 0.6 + 0.2 = 0.8, then 1. Rounding
        // hides float errors.
        Assert.Equal([0.8f, 1f], progress.Select(p => MathF.Round(p, 5)));
        Assert.True(Cached("dungeon") && Cached("scenery"));
    }

    [Fact]
    public void The_launch_preloads_report_the_first_share_of_the_bar_per_preload_bundle()
    {
        using var world = new SceneWorld();
        var manager = world.Launch();
        // A second preload bundle beside "boot", so that the first 0.6 of the bar is split into
        // two steps of 0.3.
        manager.ResourcesManifest.GetAssetBundleInfo("extra")!.isPreload = true;
        var launcher = new Entity("Launcher").AddComponent<GameLaunch>();
        var progress = new List<float>();
        launcher.OnUpdateProgress = progress.Add;
        var done = false;
        RoutineOwner.Make().StartRoutine(Run());
        world.Host.RunUntil(() => done, 20);

        Assert.Equal([0.3f, 0.6f], progress.Select(p => MathF.Round(p, 5)));
        Assert.True(Cached("boot") && Cached("extra"));

        System.Collections.IEnumerator Run()
        {
            // The nested routine has to end before the flag is set, so the frames run until the
            // preloads are through.
            yield return launcher.RequestPreloads();
            done = true;
        }
    }
}
