/*
 * Drives component-based and plain singletons on a simulated engine host, covering creation on
 * first access, adoption of a placed component, duplicates, destruction and quitting. xUnit builds
 * a new SingletonTests per test, so a new host starts and the static Calls log is emptied before
 * the test body, and Dispose ends the host afterwards. The nested Manager and Plain write to Calls
 * from their hooks, and tests compare that log, together with the host's warnings, against the
 * expected sequence. Destruction is checked after a frame has run.
 */
using System.Reflection;
using Engine.Core;
using Foundation.Base;
using TestSupport;

namespace Foundation.Tests.Base;

public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Static because the nested singletons append to it without a reference to the running test,
    /// so it outlives a test and must be cleared between them.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new(FoundationModule.WithDependencies);

    public SingletonTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Manager : ComponentSingleton<Manager>
    {
        public override void Init() => Calls.Add($"Init:{Name}");

        public override void Dispose() => Calls.Add($"Dispose:{Name}");
    }

    /// <summary>
    /// The text has to match the logged warning exactly, including the three spaces; the number is
    /// how many children Boot has when the duplicate wakes.
    /// </summary>
    private static string Warning(int children) => $"Destroy unused instances of Manager   Boot has/have {children} child(ren)";

    [Fact]
    public void First_access_makes_a_child_of_Boot_named_after_the_class_and_later_accesses_return_it()
    {
        var first = Manager.Instance;
        host.RunFrame();

        Assert.NotNull(first);
        Assert.Same(first, Manager.Instance);
        Assert.Equal("Manager", first!.Entity.Name);
        var boot = first.Transform.Parent!.Entity;
        Assert.Equal("Boot", boot.Name);
        Assert.Same(host.Host.Scenes.PersistentScene, boot.Scene);
        Assert.Equal(["Init:Manager"], Calls);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void A_component_placed_in_the_scene_is_used_and_nothing_is_made()
    {
        var placed = new Entity("placed").AddComponent<Manager>();

        Assert.Same(placed, Manager.Instance);
        Assert.Null(Entity.Find("Manager"));
        Assert.Null(Entity.Find("Boot")); // the placed one adopted itself when it woke
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_type_stays_gone_until_the_first_scene_hook()
    {
        var first = Manager.Instance!;
        EngineObject.Destroy(first.Entity);
        host.RunFrame();

        // Read twice, because the first read must neither bring the instance back nor clear the
        // mark that makes the second one null.
        Assert.Null(Manager.Instance);
        Assert.Null(Manager.Instance);
        Assert.Equal(["Init:Manager", "Dispose:Manager"], Calls);

        // The scene loader finds the hook by its mark and runs it once after the first scene.
        var hook = typeof(Initializer).GetMethod(nameof(Initializer.InitLoader))!.GetCustomAttribute<LoadHookAttribute>();
        Assert.Equal(LoadHookTiming.AfterFirstScene, hook!.Timing);
        // Called by hand to stand for the first scene having loaded; it lifts the destroyed mark,
        // so the next access builds a new Manager.
        Initializer.InitLoader();
        var second = Manager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Quitting_marks_the_type_as_being_destroyed_without_disposing()
    {
        var first = Manager.Instance!;
        host.RunFrame();
        host.Host.Quit();

        Assert.True(Initializer.GetSingletonStatus<Manager>());
        Assert.Same(first, Manager.Instance); // still alive: only the flag is set
        Assert.Equal(["Init:Manager"], Calls);
    }

    [Fact]
    public void The_flag_is_answered_only_while_playing()
    {
        Initializer.SetToIsDestroying<Manager>();
        Assert.True(Initializer.GetSingletonStatus<Manager>());
        // Nothing clears the flag set above; outside play it simply reads as false, so Instance
        // can still make a Manager.
        host.Host.IsPlaying = false;
        Assert.False(Initializer.GetSingletonStatus<Manager>());
        Assert.NotNull(Manager.Instance);
        Assert.NotSame(host.Host.Scenes.PersistentScene, Entity.Find("Boot")!.Scene);
    }

    [Fact]
    public void A_second_instance_that_wakes_is_destroyed_with_the_warning_and_the_first_survives()
    {
        var first = new Entity("first").AddComponent<Manager>();
        var second = new Entity("second").AddComponent<Manager>();
        host.RunFrame();

        Assert.Same(first, Manager.Instance);
        // The local still holds a reference, so only the engine's own == can report a destroyed
        // component as null; Assert.Null would look at the bare reference.
        Assert.True(second == null);
        Assert.True(first != null);
        Assert.Equal([Warning(0)], host.Warnings);
    }

    [Fact]
    public void A_duplicate_that_is_its_parents_only_child_takes_the_parent_but_never_Boot_or_the_survivors_ancestors()
    {
        var survivor = Manager.Instance!; // under Boot
        var holder = new Entity("holder");
        var lone = new Entity("lone");
        lone.Transform.SetParent(holder.Transform);
        lone.AddComponent<Manager>();
        var underBoot = new Entity("underBoot");
        // The survivor's parent is Boot, so this duplicate has a parent that must not be taken
        // along.
        underBoot.Transform.SetParent(survivor.Transform.Parent);
        underBoot.AddComponent<Manager>();
        var onSurvivor = survivor.Entity.AddComponent<Manager>();
        host.RunFrame();

        Assert.True(holder == null); // the lone duplicate's parent went with it
        Assert.True(underBoot == null);
        Assert.True(onSurvivor == null); // the survivor's own entity keeps living, without the duplicate
        Assert.True(survivor != null);
        Assert.NotNull(Entity.Find("Boot"));
        Assert.Same(survivor, Manager.Instance);
        // Boot holds the survivor when the lone duplicate wakes, giving 1. Adding underBoot makes
        // 2, and it still counts for the third duplicate because no frame has run yet.
        Assert.Equal([Warning(1), Warning(2), Warning(2)], host.Warnings);
    }

    private sealed class Plain : Singleton<Plain>
    {
        public static int Made;

        private Plain() => Made++;

        /// <summary>
        /// Logs True only if Instance already returns this very object, so the instance has to be
        /// stored before Init is called.
        /// </summary>
        public override void Init() => Calls.Add($"Plain.Init:{Instance.GetHashCode() == GetHashCode()}");
    }

    [Fact]
    public void A_plain_singleton_is_made_once_with_its_private_constructor_and_initialised_once()
    {
        // The counter is static and keeps its value between tests, so it starts from zero here.
        Plain.Made = 0;
        var a = Plain.Instance;
        var b = Plain.Instance;

        Assert.Same(a, b);
        Assert.Equal(1, Plain.Made);
        Assert.Equal(["Plain.Init:True"], Calls);

        Plain.Release();
        Assert.NotSame(a, Plain.Instance);
    }
}
