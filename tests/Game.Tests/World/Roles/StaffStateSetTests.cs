/*
 * Checks the base staff state set as a table of transitions and by stepping roles through it.
 * BenchSet keeps the condition lists of the base set but swaps the walks, sleep, getting up and
 * work for small states with fixed targets and times, so no scene is needed. A test begins a role
 * on a set, writes its behaviour target and target position, calls Doing once per expected change
 * and compares state objects by reference. Entering Idle resets the target to None, so a target
 * that must last is written after Begin.
 */
using System.Numerics;
using System.Reflection;
using Game.World.Roles;
using Game.World.Roles.States;

namespace Game.Tests.World.Roles;

public sealed class StaffStateSetTests : RoleWorld
{
    /// <summary>Work without end, as a concrete staff set supplies it.</summary>
    private sealed class Bench : AbstractDoingState
    {
        public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);
    }

    /// <summary>A walk to a fixed point, or to whatever target the test wrote.</summary>
    private sealed class WalkTo(Vector3? target = null) : AbstractMoveState
    {
        /// <summary>
        /// Without a fixed point the role's target position stays as it was, so a test decides
        /// arrival by writing either the role's own position or a distant one.
        /// </summary>
        public override void SetTargetPos(AbstractFsmRole role)
        {
            if (target is { } t) role.SetTargetPos(t);
        }
    }

    /// <summary>A timed state of a fixed length.</summary>
    private sealed class Timed(float seconds) : AbstractDoingState
    {
        public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(seconds);
    }

    /// <summary>
    /// The base set's lists over stand-ins for the routine's walks, sleep and getting up, which need a scene's rooms; the
    /// real states are tested on the game scene.
    /// </summary>
    private sealed class BenchSet(Vector3? workPlace = null) : BaseStaffStateArray
    {
        /// <summary>
        /// The base call runs first so that the assignments below replace its states; the other way
        /// round it could put its own walks back.
        /// </summary>
        protected override void CreatState()
        {
            base.CreatState();
            GotoWork = new WalkTo(workPlace);
            _runToWork = new WalkTo();
            GotoBed = new WalkTo();
            RunToBed = new WalkTo();
            Sleeping = new Timed(AbstractDoingState.Endless);
            Getup = new Timed(0);
            GotoLeavePlanePos = new WalkTo();
            GotoLeavePos = new WalkTo();
        }

        protected override void CreatWorkingState() => Working = new Bench();
    }

    /// <summary>Every list of the set as (state field, condition, next-state field) rows, in list order.</summary>
    internal static List<string> Rows(AbstractStateArray set)
    {
        // Keyed by reference, so two states of one class keep separate names. A next state that no
        // public property holds makes the lookup below throw, so such a row cannot pass unnamed.
        var fields = new Dictionary<AbstractState, string>(ReferenceEqualityComparer.Instance);
        foreach (var p in set.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetValue(set) is AbstractState state) fields[state] = p.Name;
        return [.. fields.OrderBy(f => f.Value, StringComparer.Ordinal)
            .SelectMany(f => f.Key.ChangeConditions.Select(c => $"{f.Value}: {c.Description} -> {fields[c.NextState]}"))];
    }

    [Fact]
    public void The_base_staff_set_gives_every_routine_state_its_list_in_order()
    {
        var set = new BenchSet();
        set.Init();

        // The table in its own order: state by state, each list in evaluation order.
        string[] table =
        [
            "Idle: target is GoToLeavePos -> GotoLeavePlanePos",
            "Idle: target is RunToWork -> _runToWork",
            "Idle: target is GoToWork -> GotoWork",
            "Idle: target is GoToBed -> GotoBed",
            "Idle: target is RunToBed -> RunToBed",
            "_runToWork: arrived -> Working",
            "_runToWork: target is GoToLeavePos -> GotoLeavePlanePos",
            "GotoWork: arrived -> Working",
            "GotoWork: target is GoToLeavePos -> GotoLeavePlanePos",
            "Working: target is GoToBed -> GotoBed",
            "Working: target is GoToLeavePos -> GotoLeavePlanePos",
            "GotoBed: arrived -> Sleeping",
            "GotoBed: target is GoToLeavePos -> GotoLeavePlanePos",
            "GotoBed: target is GoToWork -> GotoWork",
            "RunToBed: arrived -> Sleeping",
            "RunToBed: target is GoToLeavePos -> GotoLeavePlanePos",
            "RunToBed: target is GoToWork -> GotoWork",
            "Sleeping: target is GoToWork -> Getup",
            "Sleeping: target is GoToLeavePos -> Getup",
            "Getup: finished -> GotoWork",
            "GotoLeavePlanePos: arrived -> GotoLeavePos",
            "GotoLeavePos: arrived -> _destroy",
        ];
        // OrderBy is stable, so sorting the table by the text before the colon regroups the states
        // as Rows does and keeps the order inside each. Ordinal order puts the underscore after
        // capital letters: _runToWork follows Working.
        Assert.Equal(table.OrderBy(r => r.Split(':')[0], StringComparer.Ordinal), Rows(set));
        Assert.Empty(set._destroy.ChangeConditions);
        Assert.IsType<BaseIdleState>(set.GetStartState());
        Assert.Null(set.Accident);
        Assert.Null(set.Waiting);
    }

    /// <summary>
    /// GotoWork with GoToLeavePos becomes Working when arrived, as arrival is listed first, and
    /// GotoLeavePlanePos when not. Sleeping does not look at arrival and has no row for GoToBed, so
    /// it stays.
    /// </summary>
    [Theory]
    [InlineData("Idle", RoleBehaviorTarget.GoToLeavePos, false, "GotoLeavePlanePos")]
    [InlineData("Idle", RoleBehaviorTarget.RunToBed, false, "RunToBed")]
    [InlineData("Idle", RoleBehaviorTarget.None, false, "Idle")]
    [InlineData("GotoWork", RoleBehaviorTarget.GoToLeavePos, true, "Working")]
    [InlineData("GotoWork", RoleBehaviorTarget.GoToLeavePos, false, "GotoLeavePlanePos")]
    [InlineData("GotoBed", RoleBehaviorTarget.GoToWork, false, "GotoWork")]
    [InlineData("RunToBed", RoleBehaviorTarget.GoToWork, false, "GotoWork")]
    [InlineData("Sleeping", RoleBehaviorTarget.GoToLeavePos, false, "Getup")]
    [InlineData("Sleeping", RoleBehaviorTarget.GoToBed, true, "Sleeping")]
    [InlineData("Working", RoleBehaviorTarget.GoToBed, true, "GotoBed")]
    [InlineData("GotoLeavePos", RoleBehaviorTarget.GoToLeavePos, true, "_destroy")]
    [InlineData("_destroy", RoleBehaviorTarget.GoToWork, true, "_destroy")]
    public void A_role_in_a_state_with_a_target_and_arrival_changes_to_the_next_state(string from, RoleBehaviorTarget target, bool arrived,
        string to)
    {
        var role = Create<ProbeRole>();
        var set = new BenchSet();
        role.Begin(set, s => State(s, from));
        role.SetRoleBehaviorTarget(target);
        role.SetTargetPos(arrived ? role.Transform.Position : new Vector3(5, 0, 5));

        role.Doing();

        Assert.Same(State(set, to), role.CurrentState);
    }

    [Fact]
    public void A_role_reaching_its_bed_as_it_is_told_to_leave_sleeps_gets_up_and_sets_off_for_work_then_the_plane()
    {
        var role = Create<ProbeRole>();
        // The fixed work place moves the target away from the role once the walk to work begins.
        // With the old target, its own position, GotoWork would count as arrived and go to Working
        // before the leave target was looked at.
        var set = new BenchSet(workPlace: new Vector3(5, 0, 5));
        role.Begin(set, s => s.GotoBed);
        role.SetTargetPos(role.Transform.Position);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        var path = new List<AbstractState>();

        // One change per step: arrival beats leaving and gives Sleeping, the leave target gives
        // Getup, zero seconds give GotoWork, and the unreached work place lets the leave target
        // give GotoLeavePlanePos.
        for (var i = 0; i < 4; i++)
        {
            role.Doing();
            path.Add(role.CurrentState!);
        }

        Assert.Equal([set.Sleeping, set.Getup, set.GotoWork, set.GotoLeavePlanePos], path);
    }

    [Fact]
    public void Two_roles_of_one_kind_share_no_state_object()
    {
        var a = Create<ProbeRole>();
        var b = Create<ProbeRole>();
        var setA = new BenchSet();
        var setB = new BenchSet();
        a.Begin(setA);
        b.Begin(setB);
        var statesA = StatesOf(setA);

        Assert.Empty(statesA.Intersect(StatesOf(setB), ReferenceEqualityComparer.Instance));
        // Eleven are the base set's states without Accident and Waiting, which are null; the count
        // also shows that the empty intersection was not taken over an empty list.
        Assert.Equal(11, statesA.Count);
        a.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);
        a.Doing();
        b.Doing();
        Assert.Same(setA.GotoBed, a.CurrentState);
        Assert.Same(setB.Idle, b.CurrentState);
    }

    [Fact]
    public void The_idle_state_clears_the_target_and_the_last_state_marks_the_role_for_removal()
    {
        var role = Create<ProbeRole>();
        var set = new BenchSet();
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToWork);
        role.Begin(set);
        Assert.Equal(RoleBehaviorTarget.None, role.GetRoleBehaviorTarget());
        Assert.Equal("Idle", role.anim!.CurrentState);

        set._destroy.OnEnterState(role);
        Assert.True(role.RoleData.NeedDestroy);
    }

    /// <summary>
    /// Looks the property up by name on the base class; a misspelt name in the test data throws
    /// here instead of comparing null with null.
    /// </summary>
    private static AbstractState State(BaseStaffStateArray set, string field) =>
        (AbstractState)typeof(BaseStaffStateArray).GetProperty(field)!.GetValue(set)!;

    private static List<object> StatesOf(BaseStaffStateArray set) =>
        [.. typeof(BaseStaffStateArray).GetProperties().Where(p => typeof(AbstractState).IsAssignableFrom(p.PropertyType))
            .Select(p => p.GetValue(set)).OfType<object>()];
}
