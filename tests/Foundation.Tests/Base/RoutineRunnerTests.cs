/*
 * Checks how RoutineManager and its RoutineRunner spread actions over frames: an immediate list
 * emptied within the frame, named queues that give up one action per frame, and routines that wait
 * for frames, seconds or conditions. The manager is reached through its Instance and drives one
 * runner entity, so queued work moves only when the host runs frames. Actions append their name
 * and frame number to calls, and the tests compare that list with the expected schedule. Routines
 * started before any frame has run log frame 0.
 */
using Engine.Core;
using Foundation.Base;
using TestSupport;

namespace Foundation.Tests.Base;

public sealed class RoutineRunnerTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies);
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The frame number is read when the action runs, not when it is made, so an entry shows the
    /// moment of execution.
    /// </summary>
    private Action Record(string name) => () => calls.Add($"{name}@{host.Host.Time.FrameCount}");

    [Fact]
    public void The_manager_makes_one_persistent_runner()
    {
        var runner = RoutineManager.Instance.Hoster;

        Assert.Same(runner, RoutineManager.Instance.Hoster);
        Assert.Equal("RoutineRunner", runner.Entity.Name);
        Assert.Same(host.Host.Scenes.PersistentScene, runner.Entity.Scene);
    }

    [Fact]
    public void Immediate_drains_fully_then_each_queue_gives_one_action_per_frame_in_creation_order()
    {
        var m = RoutineManager.Instance;
        m.QueueAction("first", Record("f1"));
        // A null action is accepted and uses up a turn: f1 runs in frame 1, the null takes frame 2
        // and f2 follows in frame 3.
        m.QueueAction("first", null);
        m.QueueAction("first", Record("f2"));
        m.QueueAction("second", () =>
        {
            calls.Add("s1");
            m.QueueAction("third", Record("t1")); // a new queue while the queues are served: from the next frame
        });
        m.QueueAction("second", Record("s2"));
        m.ImmediateAction(Record("i1"));
        m.ImmediateAction(() =>
        {
            calls.Add("i2");
            m.ImmediateAction(Record("i3")); // added while draining: same frame
        });

        host.RunFrames(4);

        Assert.Equal(["i1@1", "i2", "i3@1", "f1@1", "s1", "s2@2", "t1@2", "f2@3"], calls);
    }

    [Fact]
    public void A_throwing_action_ends_the_frames_service_and_is_not_retried()
    {
        var m = RoutineManager.Instance;
        m.QueueAction("a", () => throw new InvalidOperationException("boom"));
        m.QueueAction("b", Record("b"));
        // Clearing a name that has no queue must neither throw nor disturb the queues that exist.
        m.ClearQueue("missing");
        m.ClearQueue("");

        host.RunFrames(3);

        // The exception in queue a ends frame 1 before b is served, so b runs in frame 2. The
        // single logged error shows that the failed action had already left its queue.
        Assert.Equal(["b@2"], calls);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void ClearQueue_empties_only_the_named_queue()
    {
        var m = RoutineManager.Instance;
        m.QueueAction("a", Record("a"));
        m.QueueAction("b", Record("b"));
        // Done before any frame runs, so the action in queue a never gets its turn while b keeps
        // its place in frame 1.
        m.ClearQueue("a");

        host.RunFrames(2);

        Assert.Equal(["b@1"], calls);
    }

    [Fact]
    public void Actions_one_by_one_run_a_frame_apart_and_with_a_delay_a_delay_apart()
    {
        var m = RoutineManager.Instance;
        host.FrameStep = 0.25;
        m.DoAction([Record("a"), Record("b")]);
        // With a step of 0.25 the delay of 1 second lasts four frames, so y runs in frame 4.
        var delayed = m.DoActionWithDelay([Record("x"), Record("y")], 1f);

        host.RunFrames(12);

        // Started outside a frame (frame 0): the first runs at once, the next after one frame or one second.
        Assert.Equal(["a@0", "x@0", "b@1", "y@4"], calls);
        Assert.False(delayed.IsRunning);
        host.FrameStep = 0.25;
    }

    [Fact]
    public void The_delay_routines_wait_scaled_seconds()
    {
        var m = RoutineManager.Instance;
        host.FrameStep = 0.25;
        m.DoAction(RoutineRunner.ActionAfterDelay(Record("after"), 0.5f));
        m.DoAction(RoutineRunner.ActionAfterDelay<int>(n => calls.Add($"param{n}@{host.Host.Time.FrameCount}"), 0.75f, 7));
        m.DoAction(RoutineRunner.DelayBetweenActions(Record("first"), 1f, Record("second")));

        host.RunFrames(6);

        // At 0.25 per frame, 0.5 seconds end in frame 2, 0.75 in frame 3 and 1 in frame 4. The
        // first action of DelayBetweenActions does not wait and runs at frame 0.
        Assert.Equal(["first@0", "after@2", "param7@3", "second@4"], calls);
    }

    [Fact]
    public void Condition_routines_stop_when_the_condition_answers_false()
    {
        var m = RoutineManager.Instance;
        host.FrameStep = 0.25;
        // Waits its interval before the first call, so it logs in frame 2. The answer false ends
        // it there, though six frames are run.
        var interval = m.DoAction(RoutineRunner.InfiniteDoOneAction(() =>
        {
            calls.Add($"interval@{host.Host.Time.FrameCount}");
            return false;
        }, 0.5f));
        var left = 3;
        m.DoAction(RoutineRunner.EveryFrameDoOneAction(() =>
        {
            calls.Add($"frame@{host.Host.Time.FrameCount}");
            // Counts down from 3, so the answers are true, true and false, giving three calls in
            // frames 1 to 3.
            return --left > 0;
        }));

        host.RunFrames(6);

        Assert.Equal(["frame@1", "interval@2", "frame@2", "frame@3"], calls);
        Assert.False(interval.IsRunning);
    }

    [Fact]
    public void Dispose_destroys_the_runner_and_its_routines_end()
    {
        var m = RoutineManager.Instance;
        var r = m.DoAction(RoutineRunner.EveryFrameDoOneAction(() => true));
        m.Dispose();
        host.RunFrames(2);

        Assert.False(r.IsRunning);
        // Compared with ==, which respects an equality operator defined for the runner's type,
        // whereas Assert.Null looks at the reference alone.
        Assert.True(m.Hoster == null);
    }

    [Fact]
    public void The_web_loader_hands_over_a_local_file_and_a_failed_load_alike()
    {
        // The space in the name checks that a path put into the address without escaping still
        // loads.
        var file = host.Storage.PathOf("hello world.txt");
        File.WriteAllText(file, "hi");
        var results = new List<string>();
        var m = RoutineManager.Instance;
        // Falls back to the result name when there is no text, so a failed load also adds an entry
        // and the wait below can reach two.
        m.DoAction(RoutineRunner.WWWLoader("file://" + file, r => results.Add(r.Text ?? r.Result.ToString())));
        m.DoAction(RoutineRunner.WWWLoader("file://" + host.Storage.PathOf("missing.txt"), r => results.Add(r.Result.ToString())));
        host.RunUntilRealtime(() => results.Count == 2);
        // The two loads may finish in either order, so the entries are looked up and not compared
        // as a sequence.
        Assert.Contains("hi", results);
        Assert.Contains("ConnectionError", results);
    }
}
