/*
 * Checks when TimerSystem runs its delay, repeat, frame and sliced work, and what happens when an
 * action fails, is cancelled or makes the frame busy. The system is created by the first read of
 * Timer, which also creates the driver entity that updates it. Time is simulated: RunFrame moves
 * the engine on by FrameStep, while advancing host.Clock makes work look costly within a frame.
 * Actions append to calls, often with the frame or second in which they ran, so the expected lists
 * state both order and timing. Except where a test sets FrameStep, a frame lasts 1/64 second,
 * which is why some entries multiply seconds by 64 to get a frame number.
 */
using System.Collections;
using Engine.Core;
using Foundation.Architecture;
using TestSupport;

namespace Foundation.Tests.Architecture;

public sealed class TimerSystemTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies);
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    private sealed class TimerArchitecture : Architecture<TimerArchitecture>
    {
        /// <summary>
        /// Nothing is registered here; GetSystem creates the TimerSystem when it is first asked
        /// for.
        /// </summary>
        protected override void Init()
        {
        }
    }

    /// <summary>
    /// The first read in a test decides when the driver comes into being, and so its place among
    /// the entities and the frame it wakes in.
    /// </summary>
    private static TimerSystem Timer => TimerArchitecture.Interface.GetSystem<TimerSystem>();

    /// <summary>
    /// Returns the number of the frame, counted from 1, in which the first call was recorded, or -1
    /// if none came within maxFrames.
    /// </summary>
    private int RunUntilCalled(int maxFrames = 1000)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            host.RunFrame();
            if (calls.Count > 0) return frame;
        }
        return -1;
    }

    /// <summary>
    /// The first frame arms the task and the delay counts from there. With step 0.25 and delay 0.3
    /// it is armed at 0.25 and due at 0.55, so the frame at 0.75, the third, runs it. A delay of 0
    /// still waits for frame 2.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 64, 0f, 2)]
    [InlineData(1.0 / 64, 1f, 65)]
    [InlineData(0.25, 1f, 5)]
    [InlineData(0.25, 0.3f, 3)]
    public void A_delay_counts_from_the_step_that_arms_it(double step, float delay, int expectedFrame)
    {
        host.FrameStep = step;
        Timer.AddDelayTask(delay, () => calls.Add("ran"));

        Assert.Equal(expectedFrame, RunUntilCalled());
        Assert.Equal(expectedFrame * step, Timer.CurrentSeconds, 9);
        Assert.Equal(0, Timer.PendingCount);
    }

    [Fact]
    public void The_driving_entity_is_persistent_and_named()
    {
        _ = Timer;
        var driver = Entity.Find("TimerSystemScript");
        Assert.NotNull(driver);
        Assert.Same(host.Host.Scenes.PersistentScene, driver!.Scene);
        Assert.NotNull(driver.GetComponent<TimerSystem.TimerSystemScript>());
    }

    [Fact]
    public void A_task_cancelled_before_it_is_due_never_runs_and_leaves_the_list_once_due()
    {
        var task = Timer.AddDelayTask(0.1f, () => calls.Add("ran"));
        // Two frames of 1/64 second are well short of 0.1, so the cancellation comes before the
        // task is due; the 20 frames after it carry time past that point.
        host.RunFrames(2);
        task.UnRegister();
        host.RunFrames(20);

        Assert.Empty(calls);
        Assert.Equal(0, Timer.PendingCount);
    }

    [Fact]
    public void Tasks_due_together_run_in_order_of_addition_until_the_frame_is_busy()
    {
        Timer.AddDelayTask(0f, () =>
        {
            calls.Add($"slow@{Timer.CurrentSeconds * 64}");
            // Spends 40 ms of the simulated frame, which makes it busy for the tasks behind this
            // one.
            host.Clock.Advance(0.040);
        });
        Timer.AddDelayTask(0f, () => calls.Add($"waits@{Timer.CurrentSeconds * 64}"));
        Timer.AddDelayTask(0f, () => calls.Add($"busyRun@{Timer.CurrentSeconds * 64}"), busyRun: true);
        Timer.AddDelayTask(0f, () => calls.Add($"last@{Timer.CurrentSeconds * 64}"));

        host.RunFrames(3);

        // Once the frame is busy, only the task added with busyRun still runs in frame 2. The
        // other two move to frame 3 and keep their order.
        Assert.Equal(["slow@2", "busyRun@2", "waits@3", "last@3"], calls);
    }

    [Fact]
    public void A_failing_delay_action_is_logged_dropped_and_the_rest_runs_next_frame()
    {
        Timer.AddDelayTask(0f, () =>
        {
            calls.Add("fail");
            throw new InvalidOperationException("boom");
        });
        Timer.AddDelayTask(0f, () => calls.Add($"next@{Timer.CurrentSeconds * 64}"));

        host.RunFrames(10);

        // Both tasks were due in frame 2, but the failure ended the delay tasks for that frame, so
        // the second ran in frame 3.
        Assert.Equal(["fail", "next@3"], calls);
        Assert.Single(host.Errors, e => e.Contains("TimerSystem task failed", StringComparison.Ordinal));
        Assert.Equal(0, Timer.PendingCount);
    }

    [Fact]
    public void A_repeat_task_limited_to_n_runs_runs_exactly_n_times_at_its_period()
    {
        host.FrameStep = 0.25;
        Timer.AddRepeatTask(0.5f, () => calls.Add(FormattableString.Invariant($"r@{Timer.CurrentSeconds}")), maxTimes: 3);
        var endless = Timer.AddRepeatTask(1f, () => calls.Add(FormattableString.Invariant($"e@{Timer.CurrentSeconds}")));

        host.RunFrames(8);
        endless.UnRegister();
        host.RunFrames(8);

        // Unlike a delay, the first run comes at 0.5, one period from time zero. At second 1 both
        // are due and r goes first, having been added first. At second 2 only e runs, as r has
        // used its three runs.
        Assert.Equal(["r@0.5", "r@1", "e@1", "r@1.5", "e@2"], calls);
        Assert.Equal(0, Timer.PendingCount);
    }

    [Fact]
    public void A_failing_repeat_action_is_logged_and_keeps_its_period_and_its_limit()
    {
        host.FrameStep = 0.25;
        Timer.AddRepeatTask(0.5f, () =>
        {
            calls.Add(FormattableString.Invariant($"f@{Timer.CurrentSeconds}"));
            throw new InvalidOperationException("boom");
        }, maxTimes: 2);
        Timer.AddRepeatTask(0.75f, () =>
        {
            calls.Add(FormattableString.Invariant($"g@{Timer.CurrentSeconds}"));
            throw new InvalidOperationException("boom");
        });

        host.RunFrames(8);

        Assert.Equal(["f@0.5", "g@0.75", "f@1", "g@1.5"], calls);
        Assert.Equal(4, host.Errors.Count(e => e.Contains("TimerSystem repeat task failed", StringComparison.Ordinal)));
        // The task left is the one without a limit. The other ended after its two runs, since
        // failed runs count towards maxTimes.
        Assert.Equal(1, Timer.PendingCount);
    }

    private sealed class SlowUpdate : Behaviour
    {
        public ManualClock? Clock;

        protected override void Update() => Clock!.Advance(0.040);
    }

    [Fact]
    public void A_costly_behaviour_updated_before_the_timer_does_not_hold_its_tasks()
    {
        // Created before the timer's driver, so it updates first in every frame and spends 40 ms of it.
        new Entity("slow").AddComponent<SlowUpdate>().Clock = host.Clock;
        // The driver is created by this first read of Timer, so the slow entity above must be made
        // before it to update first.
        Timer.AddDelayTask(0f, () => calls.Add($"delay{host.Host.Time.FrameCount}"));
        Timer.AddFrameTask([() => calls.Add($"a{host.Host.Time.FrameCount}"), () => calls.Add($"b{host.Host.Time.FrameCount}")]);
        Timer.AddRepeatTask(1f / 64, () => calls.Add($"repeat{host.Host.Time.FrameCount}"), maxTimes: 2);

        host.RunFrames(3);

        // Frame actions are handed out one per frame, starting with the first. The delay is armed
        // in frame 1 and runs in frame 2, and the repeat, with a period of one frame, stops after
        // two runs.
        Assert.Equal(["a1", "repeat1", "b2", "delay2", "repeat2"], calls);
    }

    [Fact]
    public void Pause_is_relayed_except_in_the_frame_the_driver_woke_and_destroy_runs_its_tasks()
    {
        host.RunFrame();
        Timer.AddOnApplicationPauseTask(p => calls.Add($"pause:{p}"));
        Timer.AddOnDestroyTask(() => calls.Add("destroy"));
        host.Host.SetPaused(true); // the driver woke in this frame (frame 1): not relayed
        // Moves on to a frame later than the one the driver woke in, so the following change of
        // pause state is relayed.
        host.RunFrame();
        host.Host.SetPaused(false);

        EngineObject.DestroyImmediate(Entity.Find("TimerSystemScript"));

        Assert.Equal(["pause:False", "destroy"], calls);
    }

    [Fact]
    public void ExecuteBySlice_continues_in_the_next_frame_once_the_slice_is_used()
    {
        var work = Enumerable.Range(1, 4).ToArray();
        host.RunFrame();
        // An item costs 10 ms and the slice is 15 ms. After item 1 the slice has time left, after
        // item 2 it is spent at 20 ms, so skip is called and items 3 and 4 wait for the next
        // frame. No second skip follows, as no items remain.
        Timer.StartRoutine(Timer.ExecuteBySlice(work, i =>
        {
            calls.Add($"{i}@{host.Host.Time.FrameCount}");
            host.Clock.Advance(0.010);
        }, 0.015f, () => calls.Add("skip")));
        host.RunFrames(3);

        Assert.Equal(["1@1", "2@1", "skip", "3@2", "4@2"], calls);
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            calls.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Routines_start_and_stop_on_the_driver()
    {
        var r = Timer.StartRoutine(Forever());
        host.RunFrames(2);
        Timer.StopRoutine(r);
        Timer.StartRoutine(Forever());
        Timer.StopAllRoutines();
        host.RunFrames(2);

        // The first routine ticks on starting and once in each of two frames. The second ticks on
        // starting and is stopped before another frame, which gives four.
        Assert.Equal(["tick", "tick", "tick", "tick"], calls);
    }
}
