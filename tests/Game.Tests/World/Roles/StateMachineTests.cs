/*
 * Pins down how a role steps through its states: in one Doing call the current state stays, then
 * its conditions are tried in list order, and the first that holds runs the exit and the next
 * state's enter. ProbeSet logs these calls, and Timed with TimedSet covers states that end by
 * time. Some tests call Doing by hand; others hand their roles to Tick and let the host run frames
 * of 1/64 second, so that frame counts stand for exact times.
 */
using Game.World.Roles;
using Game.World.Roles.States;
using static Game.World.Roles.States.StateConditions;

namespace Game.Tests.World.Roles;

public sealed class StateMachineTests : RoleWorld
{
    /// <summary>A timed state of a set length whose end animation is due at a set remaining time, counting the hook's calls.</summary>
    private sealed class Timed(float seconds, float? endAt = null) : AbstractDoingState
    {
        public List<int> EndAnimationFrames { get; } = [];

        public override void CalculateAniTime(AbstractFsmRole role)
        {
            role.SetStateDurationTime(seconds);
            if (endAt is { } t) role.FsmData.PlayEndAniTime = t;
        }

        public override void PlayStateEndAni(AbstractFsmRole role)
        {
            base.PlayStateEndAni(role);
            EndAnimationFrames.Add(Engine.Core.Host.Current.Time.FrameCount);
        }
    }

    /// <summary>
    /// Puts the timed state in the Idle slot, where a role begins by default. After has to exist
    /// before CreatStateCondition hands it to Finished as the next state, so it is made in
    /// CreatState.
    /// </summary>
    private sealed class TimedSet(AbstractDoingState timed) : AbstractStateArray
    {
        public ProbeState After { get; private set; } = null!;

        protected override void CreatState()
        {
            Idle = timed;
            After = new ProbeState("after");
        }

        protected override void CreatStateCondition() => Idle.CreatChangeConditions(Finished(After));
    }

    [Fact]
    public void Of_two_conditions_that_hold_the_first_in_the_list_wins()
    {
        var role = Create<ProbeRole>();
        var set = new ProbeSet(s => s.A.CreatChangeConditions(TargetIs(RoleBehaviorTarget.GoToBed, s.B), Finished(s.C)));
        role.Begin(set);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);
        role.SetStateFinished(true);

        role.Doing();

        Assert.Same(set.B, role.CurrentState);
    }

    [Fact]
    public void A_change_runs_stay_then_exit_then_enter_and_the_new_state_first_stays_next_frame()
    {
        var role = Create<ProbeRole>();
        var set = new ProbeSet(s =>
        {
            s.A.CreatChangeConditions(TargetIs(RoleBehaviorTarget.GoToWork, s.B));
            s.B.CreatChangeConditions(TargetIs(RoleBehaviorTarget.GoToWork, s.C));
        });
        role.Begin(set);
        set.Calls.Clear();
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToWork);

        role.Doing();
        Assert.Equal(["A.stay", "A.exit", "B.enter"], set.Calls);
        // B's condition already held at the moment of entry, but a step makes one change at most,
        // so C is reached only now.
        role.Doing();
        Assert.Same(set.C, role.CurrentState);
    }

    [Fact]
    public void A_target_written_in_the_stay_is_seen_by_the_same_frame_s_conditions()
    {
        var role = Create<ProbeRole>();
        var set = new ProbeSet(s => s.A.CreatChangeConditions(TargetIs(RoleBehaviorTarget.GoToToilet, s.B)));
        role.Begin(set);
        // The stay writes the target that A's own condition waits for; were conditions tried
        // before the stay, B would come a step later.
        set.A.OnStay = r => r.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToToilet);

        role.Doing();

        Assert.Same(set.B, role.CurrentState);
    }

    [Fact]
    public void Replacing_a_list_drops_it_and_appending_keeps_its_order()
    {
        var set = new ProbeSet(s =>
        {
            s.A.CreatChangeConditions(Arrived(s.B));
            // The second call discards Arrived, and the added rows follow Finished, so the next
            // states read C, B, C.
            s.A.CreatChangeConditions(Finished(s.C));
            s.A.AddChangeConditions(TargetIs(RoleBehaviorTarget.Queue, s.B), FinishedAndTargetIsNot(RoleBehaviorTarget.GoToBed, s.C));
        });
        set.Init();

        // The text names just the state class, the same for B and C, so the next states are
        // compared by object as well.
        Assert.Equal(["finished -> ProbeState", "target is Queue -> ProbeState", "finished and target is not GoToBed -> ProbeState"],
            set.A.ChangeConditions.Select(c => c.ToString()));
        Assert.Equal([set.C, set.B, set.C], set.A.ChangeConditions.Select(c => c.NextState));
        Assert.Empty(set.B.ChangeConditions);
    }

    /// <summary>
    /// The last row shows that the negated form is no plain opposite: GoToWork is not GoToBed, yet
    /// an unfinished state gives false for both.
    /// </summary>
    [Theory]
    [InlineData(false, RoleBehaviorTarget.GoToBed, false, false)]
    [InlineData(true, RoleBehaviorTarget.GoToBed, true, false)]
    [InlineData(true, RoleBehaviorTarget.GoToWork, false, true)]
    [InlineData(false, RoleBehaviorTarget.GoToWork, false, false)]
    public void The_combined_conditions_need_the_state_finished(bool finished, RoleBehaviorTarget target, bool isBed, bool isNotBed)
    {
        var role = Create<ProbeRole>();
        var next = new ProbeState("next");
        role.SetStateFinished(finished);
        role.SetRoleBehaviorTarget(target);
        Assert.Equal(isBed, FinishedAndTargetIs(RoleBehaviorTarget.GoToBed, next).Condition(role));
        Assert.Equal(isNotBed, FinishedAndTargetIsNot(RoleBehaviorTarget.GoToBed, next).Condition(role));
    }

    [Fact]
    public void A_failing_state_ends_only_its_own_role_s_step_and_the_role_stays_in_the_state_it_reached()
    {
        var broken = Create<ProbeRole>();
        var other = Create<ProbeRole>();
        var brokenSet = new ProbeSet(s => s.A.CreatChangeConditions(Finished(s.B)));
        var otherSet = new ProbeSet(s => s.A.CreatChangeConditions(Finished(s.B)));
        broken.Begin(brokenSet);
        other.Begin(otherSet);
        brokenSet.B.FailEnter = true;
        broken.SetStateFinished(true);
        other.SetStateFinished(true);
        Tick(broken, other);

        Host.RunFrame();

        // The new state is stored before its enter runs, so a throw there leaves the role in B;
        // the next frame goes on with B.stay and does not enter again.
        Assert.Same(brokenSet.B, broken.CurrentState);
        Assert.Same(otherSet.B, other.CurrentState);
        Assert.Contains(Host.Errors, e => e.Contains("B failed", StringComparison.Ordinal));
        brokenSet.Calls.Clear();
        Host.RunFrame();
        Assert.Equal(["B.stay"], brokenSet.Calls);
    }

    [Fact]
    public void A_one_second_state_finishes_in_frame_64_and_leaves_in_that_frame()
    {
        var timed = new Timed(1f);
        var role = Create<ProbeRole>();
        var set = new TimedSet(timed);
        role.Begin(set);
        Tick(role);
        var start = Engine.Core.Host.Current.Time.FrameCount;

        // After 63 frames 1/64 second is left; the 64th takes it to zero, and Finished is tried in
        // that same frame.
        Host.RunFrames(63);
        Assert.Same(timed, role.CurrentState);
        Host.RunFrame();

        Assert.Same(set.After, role.CurrentState);
        // A role that never set the end time has 0 there, so the hook fires in the ending frame.
        Assert.Equal([start + 64], timed.EndAnimationFrames);
    }

    [Fact]
    public void The_end_animation_fires_once_when_the_remaining_time_reaches_its_mark()
    {
        var timed = new Timed(1f, endAt: 0.25f);
        var role = Create<ProbeRole>();
        role.Begin(new TimedSet(timed));
        Tick(role);
        var start = Engine.Core.Host.Current.Time.FrameCount;

        Host.RunFrames(64);

        // 1 - 48/64 = 0.25, so the mark is met 48 frames after the start. The role then holds
        // EndAnimationDone, and the remaining 16 frames do not call the hook again.
        Assert.Equal([start + 48], timed.EndAnimationFrames);
        Assert.Equal(AbstractDoingState.EndAnimationDone, role.FsmData.PlayEndAniTime);
    }

    [Fact]
    public void An_endless_state_is_not_worn_down_by_frames()
    {
        var timed = new Timed(AbstractDoingState.Endless);
        var role = Create<ProbeRole>();
        role.Begin(new TimedSet(timed));
        Tick(role);

        Host.RunFrames(640);

        Assert.Same(timed, role.CurrentState);
        Assert.Equal(AbstractDoingState.Endless, role.GetStateDurationTime());
    }

    [Fact]
    public void A_finished_timed_state_stops_its_clock()
    {
        var role = Create<ProbeRole>();
        role.Begin(new TimedSet(new Timed(0.5f)), s => s.Idle);
        // An empty list replaces Finished(After), so the role stays in the finished state. Half a
        // second is over at frame 32, and a clock still running would stand at -0.125 after 40.
        role.currentStateArray!.Idle.CreatChangeConditions();
        Tick(role);

        Host.RunFrames(40);

        Assert.True(role.GetStateFinished());
        Assert.Equal(0f, role.GetStateDurationTime());
    }
}
