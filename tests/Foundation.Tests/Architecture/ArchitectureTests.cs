/*
 * Checks how an Architecture subclass comes to life and serves its members: reading the static
 * Interface runs Init once, models and systems are initialised in a fixed order, and commands,
 * events and queries travel through the instance. The nested models, systems and commands append
 * names to the shared static Calls list, and the tests compare that list with an expected
 * sequence. A fresh TestHost stands behind each test, since the architecture instance is
 * process-wide and has to be forgotten between tests. Tests that look only at later activity read
 * Interface first and then clear Calls, because registration itself logs entries.
 */
using Foundation.Architecture;
using TestSupport;

namespace Foundation.Tests.Architecture;

public sealed class ArchitectureTests : IDisposable
{
    /// <summary>
    /// Static because the nested classes have no reference to the test object. It therefore
    /// outlives a single test, and the constructor must empty it.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new(FoundationModule.WithDependencies);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one. The
    /// host field initialiser has already run by then.
    /// </summary>
    public ArchitectureTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class ModelA : AbstractModel
    {
        /// <summary>
        /// Holds what the lookup in OnInit returned. It stays null when ModelA is initialised
        /// before ModelB is registered, which is the order Init uses.
        /// </summary>
        public ModelB? SeenB;

        protected override void OnInit()
        {
            Calls.Add("ModelA");
            SeenB = GetArchitecture().GetModel<ModelB>();
        }
    }

    private sealed class ModelB : AbstractModel
    {
        protected override void OnInit() => Calls.Add("ModelB");
    }

    private sealed class LazySystem : AbstractSystem
    {
        protected override void OnInit() => Calls.Add("LazySystem");
    }

    private sealed class RegisteredSystem : AbstractSystem
    {
        protected override void OnInit() => Calls.Add("RegisteredSystem");
    }

    private sealed class OuterSystem : AbstractSystem
    {
        protected override void OnInit()
        {
            Calls.Add("Outer.begin");
            // The lookup creates and initialises InnerSystem before it returns, so the inner
            // entries land between Outer.begin and Outer.end.
            this.GetSystem<InnerSystem>();
            Calls.Add("Outer.end");
        }
    }

    private sealed class InnerSystem : AbstractSystem
    {
        protected override void OnInit()
        {
            Calls.Add("Inner.begin");
            this.GetSystem<LazySystem>();
            Calls.Add("Inner.end");
        }
    }

    private interface IClock : IUtility;

    private sealed class Clock : IClock;

    private sealed class TestArchitecture : Architecture<TestArchitecture>
    {
        /// <summary>
        /// Static, so it carries over between tests; a test that checks the count sets it to 0
        /// before touching Interface.
        /// </summary>
        public static int Registrations;

        protected override void Init()
        {
            Registrations++;
            Calls.Add("Init");
            // A nested use during registration returns the instance without registering again.
            Assert.Same(this, Interface);
            // The order of these calls is what the expected lists spell out. Moving ModelB above
            // ModelA would fill SeenB and break the null check on it.
            RegisterModel(new ModelA());
            // Even with initImmediate false, RegisteredSystem is expected to be initialised
            // between ModelA and ModelB, not after the last registration.
            RegisterSystem(new RegisteredSystem(), initImmediate: false);
            RegisterModel(new ModelB());
            RegisterUtility<IClock>(new Clock());
        }
    }

    private sealed class FailingArchitecture : Architecture<FailingArchitecture>
    {
        public static int Registrations;

        protected override void Init()
        {
            Registrations++;
            // Thrown after the counter is raised, so a second run of Init would show up as a count
            // of 2.
            throw new InvalidOperationException("bad save");
        }
    }

    [Fact]
    public void First_use_registers_once_and_initialises_members_in_registration_order()
    {
        TestArchitecture.Registrations = 0;
        var a = TestArchitecture.Interface;
        Assert.Same(a, TestArchitecture.Interface);

        Assert.Equal(1, TestArchitecture.Registrations);
        Assert.Equal(["Init", "ModelA", "RegisteredSystem", "ModelB"], Calls);
        Assert.Null(a.GetModel<ModelA>()!.SeenB); // registered later, so not there yet
        Assert.NotNull(a.GetUtility<IClock>());
        Assert.Null(a.GetUtility<Clock>()); // registered under the interface type only
    }

    [Fact]
    public void A_patch_registered_before_first_use_runs_before_registration()
    {
        // Must be assigned before the first read of Interface, since registration happens only
        // once and the patch would otherwise come too late.
        TestArchitecture.OnRegisterPatch = arch =>
        {
            Calls.Add("Patch");
            arch.RegisterSystem(new LazySystem()); // not yet initialised: waits for the end of registration
        };
        var a = TestArchitecture.Interface;

        Assert.Equal(["Patch", "Init", "ModelA", "RegisteredSystem", "ModelB", "LazySystem"], Calls);
        // LazySystem is listed first because the patch stored it before Init ran, although it was
        // initialised last. Storage order and initialisation order differ here.
        Assert.Equal([typeof(LazySystem), typeof(RegisteredSystem)], a.GetAllSystems().Select(s => s.GetType()));
    }

    [Fact]
    public void GetSystem_creates_a_missing_system_once_and_nested_lookups_initialise_depth_first()
    {
        // Forces registration now, so that clearing Calls leaves only the entries caused by the
        // GetSystem lookups below.
        var a = TestArchitecture.Interface;
        Calls.Clear();

        var outer = a.GetSystem<OuterSystem>();

        Assert.Same(outer, a.GetSystem<OuterSystem>());
        Assert.Equal(["Outer.begin", "Inner.begin", "LazySystem", "Inner.end", "Outer.end"], Calls);
        // Each is stored before its OnInit runs, so the container lists the outer one first.
        Assert.Equal(
            [typeof(RegisteredSystem), typeof(OuterSystem), typeof(InnerSystem), typeof(LazySystem)],
            a.GetAllSystems().Select(s => s.GetType()));
        Assert.Same(a, outer.GetArchitecture());
    }

    [Fact]
    public void A_replaced_model_keeps_the_position_of_its_first_registration()
    {
        var a = TestArchitecture.Interface;
        var replacement = new ModelA();

        a.RegisterModel(replacement);

        // Registering a second ModelA replaces the stored object but does not move it behind
        // ModelB, so index 0 holds the replacement.
        Assert.Equal([typeof(ModelA), typeof(ModelB)], a.GetAllModels().Select(m => m.GetType()));
        Assert.Same(replacement, a.GetAllModels()[0]);
        Assert.Same(replacement, a.GetModel(typeof(ModelA)));
        Assert.Null(a.GetModel(typeof(LazySystem)));
        // Two calls give two separate list objects, so a caller is not handed one shared list.
        Assert.NotSame(a.GetAllModels(), a.GetAllModels());
    }

    [Fact]
    public void A_failing_registration_reaches_the_caller_is_logged_and_is_not_retried()
    {
        FailingArchitecture.Registrations = 0;

        Assert.Throws<InvalidOperationException>(() => FailingArchitecture.Interface);
        // The first read threw, yet this one returns an instance without running Init again, so
        // the count below stays at 1.
        var again = FailingArchitecture.Interface;

        Assert.NotNull(again);
        Assert.Equal(1, FailingArchitecture.Registrations);
        Assert.Contains(host.Errors, e => e.Contains("FailingArchitecture failed during registration", StringComparison.Ordinal));
    }

    [Fact]
    public void The_process_reset_forgets_the_instance()
    {
        var first = TestArchitecture.Interface;
        // Creating a second host is what resets the process state. It is disposed at the end of
        // the method, before the class disposes its own host.
        using var next = new TestHost(FoundationModule.WithDependencies);

        Assert.NotSame(first, TestArchitecture.Interface);
    }

    private sealed class Outer : AbstractCommand
    {
        protected override void OnExecute()
        {
            Calls.Add("outer.begin");
            this.SendCommand(new Inner());
            this.SendEvent(new Done { By = "outer" });
            Calls.Add("outer.end");
        }
    }

    private sealed class Inner : AbstractCommand
    {
        protected override void OnExecute()
        {
            Calls.Add("inner");
            // The command is created without an architecture, so these lookups also check that
            // sending it connects it to one that holds the registered members.
            Assert.NotNull(this.GetModel<ModelB>());
            Assert.NotNull(this.GetUtility<IClock>());
        }
    }

    private sealed class Done
    {
        public string By = "default";
    }

    private sealed class Panel : IController
    {
        /// <summary>
        /// Reads Interface on each call, so the first use of a panel also triggers registration.
        /// </summary>
        public IArchitecture GetArchitecture() => TestArchitecture.Interface;
    }

    private sealed class CountQuery : IQuery<int>
    {
        private IArchitecture? architecture;

        public IArchitecture GetArchitecture() => architecture!;

        public void SetArchitecture(IArchitecture a) => architecture = a;

        /// <summary>
        /// Relies on SetArchitecture having been called first; without it the field is null and
        /// this throws.
        /// </summary>
        public int Do() => architecture!.GetAllModels().Count;
    }

    [Fact]
    public void Commands_run_synchronously_nested_ones_first_and_events_reach_controllers()
    {
        var panel = new Panel();
        panel.RegisterEvent<Done>(d => Calls.Add("event:" + d.By));
        // No event object is passed, so a Done with By left at "default" is delivered. That entry,
        // and those from registration, are wiped by the Clear that follows.
        TestArchitecture.Interface.SendEvent<Done>();
        Calls.Clear();

        panel.SendCommand(new Outer());
        TestArchitecture.Interface.SendCommand<Inner>();

        // The first four entries come from Outer, whose nested command and event finish before
        // outer.end. The last "inner" is the separate SendCommand<Inner> call.
        Assert.Equal(["outer.begin", "inner", "event:outer", "outer.end", "inner"], Calls);
        // Registration left two models, ModelA and ModelB, and the query counts them.
        Assert.Equal(2, TestArchitecture.Interface.SendQuery(new CountQuery()));
    }
}
