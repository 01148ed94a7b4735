/*
 * Checks events that hold two kinds of handlers: persistent calls, which name a method on a
 * component, and listeners added from code. Handlers write to one static list, so the order of
 * entries shows the order of calls. Failures are expected to end up in the host's error list while
 * the remaining handlers still run.
 */
using Engine.Core;
using Engine.Events;
using TestSupport;

namespace Engine.Tests.Events;

public sealed class PersistentEventTests : IDisposable
{
    /// <summary>
    /// Static so that the nested receivers can reach it, and therefore shared between tests; the
    /// constructor empties it before each one.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new();

    public PersistentEventTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Receiver : Behaviour
    {
        public void Click() => Calls.Add($"{Name}.Click");
        public void Count(int n) => Calls.Add($"{Name}.Count({n})");
        public void Say(string text) => Calls.Add($"{Name}.Say({text})");
        public void Flag(bool on) => Calls.Add($"{Name}.Flag({on})");
        public void Boom() => throw new InvalidOperationException("boom");
        /// <summary>
        /// Private, so a persistent call cannot resolve it by name; the entry would show up in
        /// Calls if one did.
        /// </summary>
        private void Hidden() => Calls.Add("hidden");
        public void Touch() => Hidden();
    }

    [Fact]
    public void Persistent_calls_run_before_run_time_listeners_and_survive_clearing_them()
    {
        var r = new Entity("r").AddComponent<Receiver>();
        var e = new PersistentEvent();
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Click)));
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Count), PersistentArgumentKind.Int, 3));
        e.AddListener(() => Calls.Add("code"));
        e.Invoke();
        // Drops the code listener only, so the second Invoke repeats the two persistent calls and
        // the counts end at 2 and 0.
        e.RemoveAllListeners();
        e.Invoke();

        Assert.Equal(["r.Click", "r.Count(3)", "code", "r.Click", "r.Count(3)"], Calls);
        Assert.Equal((2, 0), (e.PersistentCallCount, e.ListenerCount));
    }

    [Fact]
    public void Listeners_added_or_removed_while_invoking_wait_for_the_next_invoke_and_a_failing_one_does_not_stop_the_rest()
    {
        var r = new Entity("r").AddComponent<Receiver>();
        var e = new PersistentEvent();
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Boom)));
        // Kept in a variable because RemoveListener must be given an equal delegate; a second
        // lambda with the same body would not match.
        Action second = () => Calls.Add("second");
        e.AddListener(() =>
        {
            Calls.Add("first");
            e.AddListener(() => Calls.Add("added"));
            // Invoke works through the listeners as they were when it started, so second still
            // runs this time and added does not.
            e.RemoveListener(second);
            throw new InvalidOperationException("listener failed");
        });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(["first", "second"], Calls);
        // One error from Boom and one from the throwing listener; neither exception leaves Invoke.
        Assert.Equal(2, host.Errors.Count());
        Calls.Clear();
        e.Invoke();
        // The first listener adds another copy during this run as well, but that one again waits,
        // so added appears once.
        Assert.Equal(["first", "added"], Calls);
    }

    [Fact]
    public void Value_events_pass_their_value_to_dynamic_calls_and_constants_to_the_others()
    {
        var r = new Entity("r").AddComponent<Receiver>();
        var e = new PersistentEvent<bool>();
        // A dynamic call receives the value given to Invoke, while the String call below ignores
        // it and passes its stored constant.
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Flag), PersistentArgumentKind.Dynamic));
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Say), PersistentArgumentKind.String, "hi"));
        e.AddListener(v => Calls.Add($"code({v})"));
        e.Invoke(true);
        Assert.Equal(["r.Flag(True)", "r.Say(hi)", "code(True)"], Calls);
    }

    [Fact]
    public void Calls_to_missing_non_public_or_destroyed_targets_are_skipped()
    {
        var gone = new Entity("gone").AddComponent<Receiver>();
        var r = new Entity("r").AddComponent<Receiver>();
        var e = new PersistentEvent();
        e.AddPersistentCall(new PersistentCall(gone, nameof(Receiver.Click)));
        e.AddPersistentCall(new PersistentCall(r, "Hidden"));
        e.AddPersistentCall(new PersistentCall(r, "Missing"));
        // The method exists, but the argument kind asks for a string parameter and Count takes an
        // int, so nothing matches.
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Count), PersistentArgumentKind.String, "3"));
        e.AddPersistentCall(new PersistentCall(null, nameof(Receiver.Click)));
        e.AddPersistentCall(new PersistentCall(r, nameof(Receiver.Click)));
        // Destroyed after the call was stored, so the event holds a reference to a component that
        // has since died.
        EngineObject.DestroyImmediate(gone.Entity);
        e.Invoke();

        Assert.Equal(["r.Click"], Calls);
        // Five of the six calls are skipped but three errors are logged, so not every skipped call
        // counts as an error.
        Assert.Equal(3, host.Errors.Count());
        Assert.False(e.CanResolve(e.PersistentCalls[1]));
        Assert.True(e.CanResolve(e.PersistentCalls[5]));
    }
}
