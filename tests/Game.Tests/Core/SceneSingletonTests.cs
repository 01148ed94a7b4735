/*
 * Checks which instance wins when a scene holds none, one or several components of a singleton
 * type. Each test builds entities by hand in a TestHost, then compares the static accessor
 * (Driver.Instance or RoutineController.Manager) with the component it added first. xUnit makes a
 * new test class object per test, so each starts with its own host, while the static call log has
 * to be emptied by the constructor.
 */
using Engine.Core;
using Game.Core;
using TestSupport;

namespace Game.Tests.Core;

public sealed class SceneSingletonTests : IDisposable
{
    /// <summary>
    /// Static because Driver.Init, which the engine side calls, has no reference to the test
    /// object; the order of entries is the order in which Init ran.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new(GameModule.WithDependencies);

    public SceneSingletonTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Driver : ComponentSingletonSuicide<Driver>
    {
        public override void Init() => Calls.Add($"Init:{Name}");
    }

    [Fact]
    public void The_scene_placed_instance_is_returned_and_nothing_is_made()
    {
        var placed = new Entity("GameMain").AddComponent<Driver>();

        Assert.Same(placed, Driver.Instance);
        Assert.Null(Entity.Find("Boot"));
        Assert.Null(Entity.Find("Driver"));
    }

    [Fact]
    public void A_duplicate_warns_destroys_its_own_entity_and_still_runs_Init()
    {
        var root = new Entity("root");
        var first = new Entity("first").AddComponent<Driver>();
        var second = new Entity("second");
        second.Transform.SetParent(root.Transform);
        second.AddComponent<Driver>();
        new Entity("other").Transform.SetParent(root.Transform);
        // The duplicate's removal is asserted only after a frame has run.
        host.RunFrame();

        Assert.Same(first, Driver.Instance);
        // Uses the type's own == operator: the variable still holds a reference, but a destroyed
        // entity compares equal to null.
        Assert.True(second == null);
        Assert.True(root != null); // only the duplicate's own entity goes
        Assert.Equal(["Destroy unused instances of Driver   Boot has/have 1 child(ren)"], host.Warnings);
        Assert.Equal(["Init:first", "Init:second"], Calls);
    }

    [Fact]
    public void With_none_in_the_scene_one_is_made_under_Boot_and_once_destroyed_the_type_is_never_made_again()
    {
        var made = Driver.Instance!;

        Assert.Equal("Driver", made.Entity.Name);
        Assert.Equal("Boot", made.Transform.Parent!.Entity.Name);
        Assert.NotSame(host.Host.Scenes.PersistentScene, made.Entity.Scene);

        EngineObject.Destroy(made.Entity);
        host.RunFrame();
        Assert.True(Driver.Instance == null);
        Assert.Null(Entity.Find("Driver"));
    }

    [Fact]
    public void The_first_routine_controller_persists_and_later_ones_remove_themselves()
    {
        var first = new Entity("a").AddComponent<RoutineController>();
        var second = new Entity("b").AddComponent<RoutineController>();
        host.RunFrame();

        Assert.Same(first, RoutineController.Manager);
        Assert.Same(host.Host.Scenes.PersistentScene, first.Entity.Scene);
        Assert.True(second == null);
    }
}
