/*
 * Checks when routines run, wait and end, counted in frames that the host advances on request. The
 * host is created first, by its field initialiser, and the constructor then adds an entity whose
 * Runner component owns the routines. A test starts iterators on it, runs frames and compares the
 * entries left in steps. Mark writes the frame number before and after its one yield, so a text
 * such as "a done@1" fixes both order and timing.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using TestSupport;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> steps = [];
    private readonly Runner runner;

    public RoutineTests() => runner = new Entity("runner").AddComponent<Runner>();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour;

    private sealed class Countdown(int frames) : IWait
    {
        public int Polls;

        /// <summary>
        /// Each read counts as a poll: with 3 frames, polls 1 and 2 keep waiting and poll 3 ends
        /// the wait. A second read in one frame would shorten it.
        /// </summary>
        public bool KeepWaiting => ++Polls < frames;
    }

    private int Frame => Host.Current.Time.FrameCount;

    private IEnumerator Mark(string name, object? wait)
    {
        steps.Add($"{name}@{Frame}");
        yield return wait;
        steps.Add($"{name} done@{Frame}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_the_next_frame()
    {
        runner.StartRoutine(Mark("a", null));
        Assert.Equal(["a@0"], steps);
        host.RunFrame();
        Assert.Equal(["a@0", "a done@1"], steps);
    }

    [Fact]
    public void Scaled_seconds_wait_for_game_time_and_real_seconds_run_at_time_scale_zero()
    {
        host.Host.Time.TimeScale = 0;
        runner.StartRoutine(Mark("scaled", new WaitForSeconds(0.5f)));
        runner.StartRoutine(Mark("real", new WaitForSecondsRealtime(0.5f)));
        host.Step(1);
        // Half a second ends at frame 32 here and a quarter second at frame 16 in the last test,
        // which fits frames of 1/64 second.
        Assert.Contains("real done@32", steps);
        Assert.DoesNotContain(steps, s => s.StartsWith("scaled done", StringComparison.Ordinal));

        host.Host.Time.TimeScale = 1;
        host.Step(0.5);
        Assert.Contains(steps, s => s.StartsWith("scaled done", StringComparison.Ordinal));
    }

    [Fact]
    public void Conditions_nested_routines_and_custom_waits_hold_the_routine_until_they_are_met()
    {
        var open = false;
        var custom = new Countdown(3);
        runner.StartRoutine(Sequence());
        host.RunFrames(5);
        Assert.Equal(["until"], steps);
        open = true;
        host.RunFrames(10);
        // The condition opens after frame 5, so frame 6 starts the nested iterator and its null
        // wait holds it until frame 7. Only then does the outer one go on to the custom wait.
        Assert.Equal(["until", "nested@6", "nested done@7", "custom", "end"], steps);
        Assert.Equal(3, custom.Polls);

        IEnumerator Sequence()
        {
            steps.Add("until");
            yield return new WaitUntil(() => open);
            yield return Mark("nested", null);
            steps.Add("custom");
            yield return custom;
            steps.Add("end");
        }
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_when_its_entity_goes_inactive()
    {
        var other = new Entity("other").AddComponent<Runner>();
        var a = runner.StartRoutine(Forever("a"));
        var b = other.StartRoutine(Forever("b"));
        host.RunFrame();
        EngineObject.Destroy(runner.Entity);
        other.Entity.SetActive(false);
        host.RunFrames(3);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // The destroy lands at the end of the next frame, which the routine still sees.
        Assert.Equal(3, steps.Count(s => s == "a"));
        // b ran at its start and in the first frame. Going inactive ends it before the next one,
        // so it has one entry fewer than a.
        Assert.Equal(2, steps.Count(s => s == "b"));

        IEnumerator Forever(string name)
        {
            while (true)
            {
                steps.Add(name);
                yield return null;
            }
        }
    }

    /// <summary>
    /// Ending a routine early has to dispose its iterators, because a finally block around a
    /// pending yield does not run otherwise. steps is still empty after the first frame, which
    /// shows that both levels were waiting inside their try blocks when the end came.
    /// </summary>
    [Theory]
    [InlineData("stopped")]
    [InlineData("owner destroyed")]
    [InlineData("entity inactive")]
    public void A_routine_ended_early_releases_what_each_of_its_levels_holds_innermost_first(string how)
    {
        var routine = runner.StartRoutine(Holding("outer", Holding("inner", Wait())));
        host.RunFrame();
        Assert.Empty(steps);

        switch (how)
        {
            case "stopped": runner.StopRoutine(routine); break;
            case "owner destroyed": EngineObject.Destroy(runner); break;
            default: runner.Entity.SetActive(false); break;
        }
        host.RunFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(["inner released", "outer released"], steps);

        IEnumerator Holding(string name, IEnumerator inner)
        {
            try
            {
                yield return inner;
            }
            finally
            {
                steps.Add(name + " released");
            }
        }

        static IEnumerator Wait()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_touching_the_others()
    {
        runner.StartRoutine(Failing());
        runner.StartRoutine(Mark("ok", null));
        host.RunFrames(2);
        Assert.Contains("ok done@1", steps);
        Assert.Single(host.Errors, e => e.Contains("routine broke", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            // This yield moves the throw out of StartRoutine and into frame 1, the same frame in
            // which the other routine has to finish.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void A_routine_waits_for_another_routine()
    {
        var inner = runner.StartRoutine(Mark("inner", new WaitForSeconds(0.25f)));
        runner.StartRoutine(Outer());
        host.Step(0.5);
        // Both last entries carry 16: the waiting routine goes on in the very frame in which the
        // inner one ends.
        Assert.Equal(["inner@0", "waiting", "inner done@16", "after inner@16"], steps);

        IEnumerator Outer()
        {
            steps.Add("waiting");
            yield return inner;
            steps.Add($"after inner@{Frame}");
        }
    }
}
