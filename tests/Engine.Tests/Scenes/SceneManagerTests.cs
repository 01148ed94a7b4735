/*
 * Checks how SceneManager loads, queues, activates and replaces scenes, and in what order objects
 * and load hooks are called around that. The constructor writes a build list and three small scene
 * files, and registers this assembly's types so that the files can name SceneProbe. Probes and
 * hooks write into the shared Calls list, which the tests compare as one sequence. A load only
 * asks for the scene; the host's frames then carry it out, so most checks follow a RunFrame.
 */
using System.Collections;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Engine.Scenes;
using TestSupport;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Static because the hooks are static and the probes are created from scene files, so neither
    /// is handed a test instance. The constructor empties it, or entries of one test would show up
    /// in the next.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new(content: TestContent.Own);

    public SceneManagerTests()
    {
        Calls.Clear();
        TypeRegistry.RegisterAssembly(typeof(SceneManagerTests).Assembly);
        // The position in the list is the build index: Boot 0, Loading 1, Game 2. Absent and
        // Broken get no file here; one test relies on Absent having none, and another writes
        // Broken.scene itself.
        Write("build.json", """{ "scenes": ["Boot", "Loading", "Game", "Absent", "Broken"] }""");
        Write("Boot.scene", """{ "roots": [ { "name": "App", "components": [ { "type": "SceneProbe" } ] } ] }""");
        Write("Loading.scene", """{ "roots": [ { "name": "Bar", "components": [ { "type": "SceneProbe" } ] } ] }""");
        // World refers to Panel, which stands in a later root, so the reference can be set only
        // once both trees exist.
        Write("Game.scene", """
        { "roots": [
            { "name": "World", "components": [ { "type": "SceneProbe", "fields": { "Other": { "ref": "UI/Panel", "component": "SceneProbe" } } } ] },
            { "name": "UI", "children": [ { "name": "Panel", "components": [ { "type": "SceneProbe" } ] } ] }
        ] }
        """);
    }

    public void Dispose() => host.Dispose();

    public sealed class SceneProbe : Behaviour
    {
        public SceneProbe? Other;

        protected override void Awake() => Calls.Add($"{Entity.Name}.Awake(other={Other?.Entity.Name ?? "-"})");
        protected override void Start() => Calls.Add($"{Entity.Name}.Start");
        protected override void OnDestroy() => Calls.Add($"{Entity.Name}.OnDestroy");
    }

    public static class Hooks
    {
        [LoadHook(LoadHookTiming.BeforeFirstScene)]
        public static void Before() => Calls.Add("hook.before");

        /// <summary>
        /// Without an argument the hook gets the timing after the first scene, which the logged
        /// AfterFirstScene line confirms.
        /// </summary>
        [LoadHook]
        public static void After() => Calls.Add("hook.after");
    }

    [Fact]
    public void Load_hooks_run_around_the_first_scene_only_after_its_objects_wake_and_before_they_start()
    {
        Assert.True(SceneManager.LoadFirstScene());
        host.RunFrame();
        SceneManager.LoadScene("Loading");
        host.RunFrame();
        // The second scene adds no hook entries, and App of the old scene is destroyed before Bar
        // wakes.
        Assert.Equal(["hook.before", "App.Awake(other=-)", "hook.after", "App.Start", "App.OnDestroy", "Bar.Awake(other=-)", "Bar.Start"], Calls);
    }

    [Fact]
    public void A_first_scene_built_from_code_has_the_hooks_around_it_and_none_can_follow_it_as_first()
    {
        var scene = SceneManager.BuildFirstScene("Fixture", () => new Entity("App").AddComponent<SceneProbe>());
        host.RunFrame();

        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(["hook.before", "App.Awake(other=-)", "hook.after", "App.Start"], Calls);
        Assert.Contains("Load hooks AfterFirstScene: Hooks.After", host.Logs.Select(l => l.Message));
        // Once there is a first scene, the callback is not even run. LoadFirstScene then answers
        // true without calling the hooks again, so their count stays at 2.
        Assert.Null(SceneManager.BuildFirstScene("Again", () => Calls.Add("built again")));
        Assert.True(SceneManager.LoadFirstScene());
        Assert.Equal(2, Calls.Count(c => c.StartsWith("hook.", StringComparison.Ordinal)));
        Assert.DoesNotContain("built again", Calls);
    }

    [Fact]
    public void A_held_background_load_waits_at_0_9_and_activates_in_the_scene_activation_stage_once_allowed()
    {
        SceneManager.LoadFirstScene();
        var keeper = new Entity("Keeper");
        keeper.MarkPersistent();
        var events = new List<string>();
        SceneManager.SceneLoaded += s => events.Add($"loaded {s.Name}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name}");

        // Index 2 is Game. While activation is held, progress stops at 0.9 and Boot stays active
        // with its objects. The first frame after permission does the unload, the activation and
        // the Completed callback together, so completedAt equals the current frame count.
        var op = SceneManager.LoadSceneAsync(2)!;
        op.AllowSceneActivation = false;
        var completedAt = -1;
        op.Completed += _ => completedAt = host.Host.Time.FrameCount;
        Assert.Equal(0f, op.Progress);
        host.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        Assert.NotNull(Entity.Find("App"));

        Calls.Clear();
        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(host.Host.Time.FrameCount, completedAt);
        Assert.Equal(("Game", 2), (op.Scene!.Name, op.Scene.BuildIndex));
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.Null(Entity.Find("App"));
        Assert.NotNull(Entity.Find("Keeper"));
        Assert.Equal(["unloaded Boot", "loaded Game"], events);
        // References between roots of the scene file are set before anything wakes; starts follow in the same frame.
        Assert.Equal(["App.OnDestroy", "World.Awake(other=Panel)", "Panel.Awake(other=-)", "World.Start", "Panel.Start"], Calls);
    }

    [Fact]
    public void A_routine_waits_for_a_scene_load_and_later_loads_queue_behind_a_held_one()
    {
        SceneManager.LoadFirstScene();
        var runner = new Entity("Runner");
        // Boot is replaced while the routine waits. Without this mark the runner would go with its
        // scene, and the routine would end before setting Done.
        runner.MarkPersistent();
        var probe = runner.AddComponent<RoutineProbe>();
        var held = SceneManager.LoadSceneAsync("Loading")!;
        held.AllowSceneActivation = false;
        var next = SceneManager.LoadScene("Game")!;
        probe.StartRoutine(probe.Wait(next));
        host.RunFrames(3);
        Assert.False(next.IsDone);
        // The load queued behind the held one has not begun, hence 0 and not 0.9.
        Assert.Equal(0f, next.Progress);
        held.AllowSceneActivation = true;
        host.RunUntil(() => probe.Done, maxFrames: 10);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.True(held.IsDone);
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes_and_the_highest_priority_waiting_load_goes_first()
    {
        SceneManager.LoadFirstScene();
        var low = SceneManager.LoadSceneAsync("Loading", LoadSceneMode.Additive)!;
        var high = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive)!;
        // Both loads are waiting, with low queued first. The priority is raised before any frame
        // runs, so Game overtakes Loading, and each frame finishes one load.
        high.Priority = 1;
        host.RunFrame();
        Assert.True(high.IsDone);
        Assert.False(low.IsDone);
        host.RunFrame();
        Assert.True(low.IsDone);
        Assert.Equal(["Boot", "Game", "Loading"], host.Host.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        Assert.NotNull(Entity.Find("App"));
        Assert.NotNull(Entity.Find("Bar"));
    }

    public sealed class RoutineProbe : Behaviour
    {
        public bool Done;

        public IEnumerator Wait(SceneLoadOperation op)
        {
            yield return op;
            Done = true;
        }
    }

    [Fact]
    public void Unknown_scenes_and_unreadable_files_are_errors_that_leave_the_loaded_scene_alone()
    {
        SceneManager.LoadFirstScene();
        Assert.Null(SceneManager.LoadScene("../Boot"));
        Assert.Null(SceneManager.LoadSceneAsync(9));
        var absent = SceneManager.LoadSceneAsync("Absent")!;
        host.RunFrame();
        Assert.True(absent.IsDone);
        Assert.NotNull(absent.Error);
        Assert.Null(absent.Scene);
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        // One error each for the name with a path in it, the index beyond the five listed scenes,
        // and the missing file. The first two give null at once; Absent is in the list, so it
        // gives an operation that ends with Error set.
        Assert.Equal(3, host.Errors.Count());
        Assert.Empty(SceneManager.Check("Game"));
        Assert.Single(SceneManager.Check("Absent"));
    }

    [Fact]
    public void A_scene_that_fails_as_it_is_built_ends_its_load_with_the_error_and_leaves_no_half_tree()
    {
        Write("Broken.scene", """
        { "roots": [ { "name": "Whole", "components": [ { "type": "SceneProbe" } ] },
                     { "name": "Half", "children": [ { "name": "Fails", "components": [ { "type": "RefusingPart" } ] } ] } ] }
        """);
        SceneManager.LoadFirstScene();
        Calls.Clear();
        var op = SceneManager.LoadSceneAsync("Broken")!;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains("refuses to be attached", op.Error);
        // Whole is sound and comes first, yet it has no Awake entry: nothing wakes until the
        // entire scene is built. The old scene is already gone by then, which is why the active
        // scene is left without roots.
        Assert.Equal(["App.OnDestroy"], Calls);
        Assert.Empty(SceneManager.ActiveScene.RootEntities);
        Assert.Contains(SceneManager.Check("Broken"), p => p.Contains("could not be built"));

        // The queue goes on behind the failed load.
        SceneManager.LoadScene("Loading");
        host.RunFrame();
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// One bad entry is enough to lose the list: Boot in the first case is a good name, but the
    /// count is 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["Boot", "../../outside"] }""", "is not a scene name")]
    [InlineData("[]", "must be an object")]
    [InlineData("\"Boot\"", "must be an object")]
    [InlineData("""{ "scenes": "Boot" }""", "must be an array")]
    public void A_build_list_that_is_not_a_list_of_bare_names_is_refused_whole(string json, string reason)
    {
        Write("build.json", json);
        Assert.Equal(0, SceneManager.SceneCountInBuildSettings);
        Assert.False(SceneManager.LoadFirstScene());
        Assert.Contains(host.Errors, e => e.Contains("build.json") && e.Contains(reason));
    }

    private void Write(string name, string text) => host.WriteContent("Scenes/" + name, text);
}
