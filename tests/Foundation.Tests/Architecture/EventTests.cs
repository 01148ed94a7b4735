/*
 * Checks the delivery rules of TypeEventSystem: which listeners a send reaches, in what order, and
 * how a registration ends. Most tests build their own bus, let listeners append to the calls list,
 * send numbered Ping events and compare the entries, so a suffix tells which send produced it. A
 * registration can end through its handle, through UnRegister with an equal delegate, through
 * Clear, or with the destruction of an entity. The host supplies the frames that the entity tests
 * need.
 */
using Engine.Core;
using Foundation.Architecture;
using TestSupport;

namespace Foundation.Tests.Architecture;

public sealed class EventTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies);
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    private sealed class Ping
    {
        public int N;
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_send_take_effect_from_the_next_send()
    {
        var bus = new TypeEventSystem();
        Action<Ping> late = p => calls.Add($"late{p.N}");
        Action<Ping> second = p => calls.Add($"second{p.N}");
        bus.Register<Ping>(p =>
        {
            calls.Add($"first{p.N}");
            bus.UnRegister(second); // not yet reached: still called in this send
            bus.Register(late);
        });
        bus.Register(second);

        bus.Send(new Ping { N = 1 });
        bus.Send(new Ping { N = 2 });

        // In the first send the list of listeners is fixed, so second1 appears and late1 does not.
        // In the second send the first listener registers late once more, which would show only in
        // a third send.
        Assert.Equal(["first1", "second1", "first2", "late2"], calls);
    }

    [Fact]
    public void A_listener_registered_twice_runs_twice_and_each_handle_removes_one_registration()
    {
        var bus = new TypeEventSystem();
        Action<Ping> a = p => calls.Add("a");
        var h1 = bus.Register(a);
        bus.Register<Ping>(_ => calls.Add("b"));
        var h2 = bus.Register(a);

        bus.Send(new Ping());
        h2.UnRegister();
        h2.UnRegister(); // a second release does nothing
        bus.Send(new Ping());
        h1.UnRegister();
        bus.Send(new Ping());

        // The three sends give a b a, then a b once h2 is gone, then b alone once h1 is gone too.
        Assert.Equal(["a", "b", "a", "a", "b", "b"], calls);
    }

    [Fact]
    public void A_handle_removes_its_own_registration_of_a_listener_registered_twice_and_unregistering_removes_the_latest()
    {
        var bus = new TypeEventSystem();
        Action<Ping> a = p => calls.Add($"a{p.N}");
        var first = bus.Register(a);
        bus.Register<Ping>(p => calls.Add($"b{p.N}"));
        bus.Register(a);

        // Leaves b followed by the second registration of a. Had the latest one been removed
        // instead, the first send would give a1 before b1.
        first.UnRegister();
        bus.Send(new Ping { N = 1 });
        bus.Register(a);
        // Takes back the registration added on the line above, leaving one a behind b, so the
        // second send calls it once.
        bus.UnRegister(a);
        bus.Send(new Ping { N = 2 });

        Assert.Equal(["b1", "a1", "b2", "a2"], calls);
    }

    private void OnPing(Ping p) => calls.Add($"method{p.N}");

    [Fact]
    public void Unregistering_with_a_fresh_delegate_of_the_same_method_removes_the_earlier_one()
    {
        var bus = new TypeEventSystem();
        bus.Register<Ping>(OnPing);
        bus.Send(new Ping { N = 1 });
        // Converting the instance method again makes a new delegate object. It still matches,
        // because delegates with the same target and method are equal, so removal must not compare
        // references.
        bus.UnRegister<Ping>(OnPing);
        bus.UnRegister<string>(_ => { }); // a type nobody registered: nothing happens
        bus.Send(new Ping { N = 2 });

        Assert.Equal(["method1"], calls);
    }

    [Fact]
    public void Sending_a_type_nobody_listens_to_creates_no_record_and_a_later_listener_sees_only_later_sends()
    {
        var bus = new TypeEventSystem();
        // The counter is static and is raised by the constructor, so it reveals whether a send
        // created an event object.
        Counted.Made = 0;

        bus.Send<Counted>();
        Assert.Equal(0, Counted.Made);
        bus.Register<Counted>(_ => calls.Add("got"));
        bus.Send<Counted>();

        Assert.Equal(["got"], calls);
        // Only the second send had a listener, so one object was made across the two sends.
        Assert.Equal(1, Counted.Made);

        bus.Clear();
        bus.Send<Counted>();
        Assert.Equal(["got"], calls);
    }

    private sealed class Counted
    {
        public static int Made;

        public Counted() => Made++;
    }

    [Fact]
    public void A_failing_listener_stops_the_send_and_reaches_the_sender()
    {
        var bus = new TypeEventSystem();
        bus.Register<Ping>(_ => throw new InvalidOperationException("listener"));
        bus.Register<Ping>(_ => calls.Add("after"));

        Assert.Throws<InvalidOperationException>(() => bus.Send(new Ping()));
        // The exception leaves Send at the first listener, so the second is never reached.
        Assert.Empty(calls);
    }

    [Fact]
    public void Handles_tied_to_an_entity_end_when_it_is_destroyed_even_if_it_never_woke()
    {
        var bus = new TypeEventSystem();
        var panel = new Entity("panel");
        var holder = panel.AddComponent<Holder>();
        var hidden = new Entity("hidden");
        // Deactivated before anything is attached, so its components never wake; the handle must
        // still end on destruction.
        hidden.SetActive(false);
        var value = new BindableProperty<int>(1);
        bus.Register<Ping>(p => calls.Add($"a{p.N}")).UnRegisterWhenEntityDestroyed(panel);
        // Ties the handle through a component, not the entity. It ends with the entity that owns
        // the component, here panel.
        bus.Register<Ping>(p => calls.Add($"b{p.N}")).UnRegisterWhenEntityDestroyed(holder);
        value.Register(v => calls.Add($"v{v}")).UnRegisterWhenEntityDestroyed(panel);
        bus.Register<Ping>(p => calls.Add($"h{p.N}")).UnRegisterWhenEntityDestroyed(hidden);
        // Three handles were tied to panel, directly or through holder, and they share one trigger
        // component.
        Assert.Single(panel.GetComponents<UnRegisterOnDestroyTrigger>());

        bus.Send(new Ping { N = 1 });
        EngineObject.Destroy(panel);
        EngineObject.Destroy(hidden);
        // A frame is run between Destroy and the second send, by which point the handles must have
        // ended.
        host.RunFrame();
        bus.Send(new Ping { N = 2 });
        value.Value = 2;

        // Nothing numbered 2 appears, neither from the bus nor as v2 from the property.
        Assert.Equal(["a1", "b1", "h1"], calls);
    }

    [Fact]
    public void A_handle_tied_to_an_already_destroyed_entity_ends_at_once()
    {
        var bus = new TypeEventSystem();
        var gone = new Entity("gone");
        EngineObject.DestroyImmediate(gone);

        // The entity can no longer raise a destroy notification, so the handle has to be released
        // during this call or the listener would stay for good.
        bus.Register<Ping>(_ => calls.Add("x")).UnRegisterWhenEntityDestroyed(gone);
        bus.Send(new Ping());

        Assert.Empty(calls);
    }

    private sealed class Holder : Behaviour;
}
