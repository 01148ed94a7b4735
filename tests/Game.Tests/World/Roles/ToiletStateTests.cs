/*
 * Runs toilet visits of hired workers on the loaded game scene, from the urge at the bench to the
 * return. A test loads the scene, hires through StaffWorld, and either sends the urge command and
 * lets the role walk, or uses Enter to put it straight into the visit. The role passes from
 * Working through GotoToilet, or _gotoToiletQueue when no toilet is free, into _toileting and on
 * to work, bed or the plane. Checks follow what a visit holds and must give back: the toilet
 * place, the cabin door's StayNum, the bubble and the bar.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Mathematics;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Triggers;

namespace Game.Tests.World.Roles;

/// <summary>Toilet visits on the game scene: the run, the line, the cabin and its door, the bubble and the bar.</summary>
public sealed class ToiletStateTests : StaffWorld
{
    private readonly List<string> widgets = [];

    /// <summary>
    /// Hears later events only, so it is called before the visit starts. The invariant culture
    /// keeps numbers and vectors the same text on each machine.
    /// </summary>
    private void RecordWidgets()
    {
        Game.RegisterEvent<CreatRoleStateFollowUIData>(e =>
            widgets.Add(string.Create(CultureInfo.InvariantCulture, $"bubble {e.Role!.GetUid()} {e.Type} {e.Offset} {e.SumTime} {e.Role!.FsmData.FollowIcon}")));
        Game.RegisterEvent<RecycleRoleStateFollowData>(e => widgets.Add($"bubble off {e.Uid}"));
        Game.RegisterEvent<CreatProgressFollowUIData>(e =>
            widgets.Add(string.Create(CultureInfo.InvariantCulture, $"bar {e.Obj!.Entity.Name} {e.Offset} {e.SumTime} {e.IconName ?? "-"} {e.ProgressFollowName}")));
        Game.RegisterEvent<RecycleProgressFollowUIData>(e => widgets.Add($"bar off {e.Obj!.Entity.Name}"));
    }

    /// <summary>A worker at its bench whose urge has just come.</summary>
    private Staff AtWorkAndUrged()
    {
        var role = Hire();
        RunUntilIn(role, Set(role).Working);
        // Sent directly, without waiting for the urge value to build up; callers run a frame
        // before they expect the role in GotoToilet.
        Game.SendCommand(new RoleGotoToiletCmd(role.GetUid()));
        return role;
    }

    private static CanToiletingStateArray Toilets(Staff role) => (CanToiletingStateArray)role.currentStateArray!;

    /// <summary>
    /// Matches by X and Z alone, so a height difference between door and toilet does not matter.
    /// Single throws when no cabin or more than one lies within 0.01.
    /// </summary>
    private static ToiletAutoDoor CabinAt(Vector3 toiletPos) =>
        Engine.Core.Entity.FindAll<ToiletAutoDoor>().Single(d => Vector2.Distance(new(d.Transform.Position.X, d.Transform.Position.Z), new(toiletPos.X, toiletPos.Z)) < 0.01f);

    private static void SetToiletTime(float seconds) => GlobalTemplateData.Instance!.Tem(ToiletingState.TimeKey)!.g_num = seconds;

    [Fact]
    public void A_worker_whose_urge_comes_at_work_is_given_the_toilet_target_and_sets_off_in_the_same_frame()
    {
        EngineRandom.InitState(7);
        Load();
        var role = Hire();
        RunUntilIn(role, Toilets(role).Working);
        role.SetGotoToiletAggregateValue(150);

        RunUntilIn(role, Toilets(role).GotoToilet, seconds: 2);

        Assert.Equal(RoleBehaviorTarget.GoToToilet, role.GetRoleBehaviorTarget());
        Assert.Equal(0, role.GetGotoToiletAggregateValue());
    }

    [Fact]
    public void A_visit_runs_to_a_free_toilet_under_a_bubble_closes_the_cabin_behind_the_user_and_gives_everything_back_after_it()
    {
        Load();
        RecordWidgets();
        var role = AtWorkAndUrged();
        var set = Toilets(role);
        var name = role.Entity.Name;
        Host.RunFrame();
        Assert.Same(set.GotoToilet, role.CurrentState);
        Assert.Equal(("Run", 3.5f, 9 + 512 + 1024), (role.anim!.CurrentState, set.GotoToilet.MoveSpeed, set.GotoToilet.AreaMask));
        // The one toilet counts as taken while the worker is still running to it, so a second
        // worker would have to queue.
        Assert.False(ToiletRoom.HasToiletPos());
        var cabin = CabinAt(role.GetTargetPos());

        RunUntilIn(role, set._toileting);
        Host.RunFrame();
        Assert.Same(cabin, role.FsmData.Door);
        Assert.Equal(("Close", 1), (cabin.animator!.CurrentState, cabin.StayNum));
        Assert.Equal("ToiletingStart", role.anim.CurrentState);
        var time = ((ToiletingState)set._toileting).ToiletTime;
        Assert.Equal(GlobalTemplateData.Instance!.Tem("ToiletUseTime")!.g_num, time);

        // One frame of the visit has passed, so this leaves about 0.70 s, just short of the
        // closing mark at 0.667 s; the next 0.1 s crosses it.
        Host.Step(time - 0.667 - 0.05);
        Assert.Equal("ToiletingStart", role.anim.CurrentState);
        Host.Step(0.1);
        Assert.Equal("ToiletingEnd", role.anim.CurrentState);
        RunUntilIn(role, set.GotoWork);

        Assert.Equal(RoleBehaviorTarget.None, role.GetRoleBehaviorTarget());
        Assert.True(ToiletRoom.HasToiletPos());
        Assert.Equal(("Open", 0), (cabin.animator.CurrentState, cabin.StayNum));
        // Distinct keeps first occurrences, so a second removal of the bubble is dropped while the
        // order of bubble, bar and their removals is still checked.
        var uid = role.GetUid();
        // The bubble may have gone by itself after its 5 s before the visit removes it.
        Assert.Equal([$"bubble {uid} None <0, 3, 0> 5 sy_bg12", $"bubble off {uid}", $"bar {name} <0, 3, 0> {time} - sy_jdt03", $"bar off {name}"], widgets.Distinct());
        RunUntilIn(role, set.Working);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_both_toilets_taken_a_worker_waits_in_line_and_at_the_head_runs_for_the_toilet_that_frees()
    {
        Load(toilets: 2);
        var first = AtWorkAndUrged();
        var second = AtWorkAndUrged();
        var third = AtWorkAndUrged();
        RunUntilIn(first, Toilets(first)._toileting);
        RunUntilIn(second, Toilets(second)._toileting);
        Host.RunFrame();
        Assert.Same(Toilets(third)._gotoToiletQueue, third.CurrentState);
        Assert.Same(ToiletRoom.waitToiletQueue, third.GetRoleQueue());
        var head = ToiletRoom.waitToiletQueue!.GetTargetPosInfo(0).Position;
        for (var i = 0; i < 64 * 20 && Vector3.Distance(head, third.Transform.Position) > 0.01f; i++) Host.RunFrame();
        Host.RunFrame();
        Assert.Equal(("Idle", 1), (third.anim!.CurrentState, ToiletRoom.waitToiletQueue.GetInQueueRoleCount()));

        // Read before the first worker leaves, since its walk to work will overwrite this target.
        var freed = first.GetTargetPos();
        // The toilet room hands out the first free toilet.
        EngineRandom.Source = new Draws(1f);
        RunUntilIn(third, Toilets(third).GotoToilet, seconds: 20);
        Assert.Same(Toilets(first).GotoWork, first.CurrentState);
        Assert.Equal(0, ToiletRoom.waitToiletQueue.GetInQueueRoleCount());
        Assert.Equal(freed, third.GetTargetPos());
        RunUntilIn(third, Toilets(third)._toileting);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// For 3 s, 3 - 0.667 is 2.333 s or 149.3 frames, so frame 150 is the first past the mark. A
    /// visit of 0.5 s starts below the mark, so the first frame already closes it. The cap of 1000
    /// turns a missing animation into a failed count.
    /// </summary>
    [Theory]
    [InlineData(3f, 150)]
    [InlineData(0.5f, 1)]
    public void The_closing_animation_starts_two_thirds_of_a_second_before_the_visit_ends(float seconds, int frame)
    {
        SetToiletTime(seconds);
        Load();
        var role = Hire();
        Enter(role, Toilets(role)._toileting);

        var n = 0;
        while (role.anim!.CurrentState != "ToiletingEnd" && n < 1000)
        {
            Host.RunFrame();
            n++;
        }

        Assert.Equal(frame, n);
    }

    [Fact]
    public void A_dismissed_worker_leaves_the_toilet_at_once_and_the_visit_still_gives_everything_back()
    {
        Load();
        RecordWidgets();
        var role = AtWorkAndUrged();
        RunUntilIn(role, Toilets(role)._toileting);
        Host.RunFrame();
        var cabin = role.FsmData.Door!;

        role.FsmData.IsFire = true;
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();

        Assert.Same(Toilets(role).GotoLeavePlanePos, role.CurrentState);
        // An ordinary end of the visit resets the target to None, but the leave order is kept.
        Assert.Equal(RoleBehaviorTarget.GoToLeavePos, role.GetRoleBehaviorTarget());
        Assert.True(ToiletRoom.HasToiletPos());
        Assert.Equal(("Open", 0), (cabin.animator!.CurrentState, cabin.StayNum));
        Assert.Equal($"bar off {role.Entity.Name}", widgets[^1]);
    }

    [Fact]
    public void A_worker_let_go_during_its_visit_opens_its_cabin_once()
    {
        Load();
        var role = AtWorkAndUrged();
        RunUntilIn(role, Toilets(role)._toileting);
        Host.RunFrame();
        var cabin = role.FsmData.Door!;
        Assert.Equal(1, cabin.StayNum);

        // No frame runs between the calls, so the release itself opens the door; the second must
        // find nothing held, or StayNum would not stay at 0.
        role.ReleaseHoldings();
        role.ReleaseHoldings();

        Assert.Equal(("Open", 0), (cabin.animator!.CurrentState, cabin.StayNum));
        Assert.True(ToiletRoom.HasToiletPos());
    }

    /// <summary>
    /// The target arrives in the frame in which the visit finishes, and the finished conditions are
    /// listed first. GoToLeavePos therefore leads to GotoWork and only a frame later, through that
    /// walk's own list, to GotoLeavePlanePos. GotoWork has no condition for LeavePlaneArrive, so it
    /// goes on.
    /// </summary>
    [Theory]
    [InlineData(RoleBehaviorTarget.GoToLeavePos, true, "GotoWork", "GotoLeavePlanePos")]
    [InlineData(RoleBehaviorTarget.GoToBed, false, "GotoBed", "GotoBed")]
    [InlineData(RoleBehaviorTarget.LeavePlaneArrive, false, "GotoWork", "GotoWork")]
    public void A_visit_that_ends_as_a_target_comes_goes_back_to_work_or_to_bed(RoleBehaviorTarget target, bool fired, string next, string after)
    {
        SetToiletTime(1f);
        Load();
        var role = Hire();
        var set = Toilets(role);
        Enter(role, set._toileting);
        // Runs 63 of the visit's 64 frames; a leave target set any earlier would take the
        // unfinished condition straight to GotoLeavePlanePos.
        Host.Step(1 - 1 / 64.0);
        Assert.Same(set._toileting, role.CurrentState);

        role.FsmData.IsFire = fired;
        role.SetRoleBehaviorTarget(target);
        Host.RunFrame();
        Assert.Equal(next, Field(set, role.CurrentState!));
        Host.RunFrame();
        Assert.Equal(after, Field(set, role.CurrentState!));
    }

    [Fact]
    public void On_the_way_and_in_line_neither_bed_nor_leaving_turns_a_worker_from_the_toilet()
    {
        Load();
        var role = AtWorkAndUrged();
        Host.RunFrame();
        // GotoToilet's list looks for Queue and arrival alone, so this target waits until the
        // visit finishes and then picks GotoBed over GotoWork.
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);

        RunUntilIn(role, Toilets(role)._toileting);
        RunUntilIn(role, Toilets(role).GotoBed, seconds: 20);
        Assert.True(ToiletRoom.HasToiletPos());
    }

    [Fact]
    public void The_in_room_set_adds_the_visit_to_the_base_routine_and_a_way_to_it_from_work()
    {
        Load();
        var set = Toilets(Hire());
        var rows = Rows(set);

        Assert.Equal(
        [
            "Working: target is GoToBed -> GotoBed",
            "Working: target is GoToLeavePos -> GotoLeavePlanePos",
            "Working: target is GoToToilet -> GotoToilet",
        ], rows.Where(r => r.StartsWith("Working:", StringComparison.Ordinal)));
        Assert.Equal(
        [
            "GotoToilet: target is Queue -> _gotoToiletQueue",
            "GotoToilet: arrived -> _toileting",
            "_gotoToiletQueue: finished -> GotoToilet",
            "_toileting: finished and target is not GoToBed -> GotoWork",
            "_toileting: finished and target is GoToBed -> GotoBed",
            "_toileting: target is GoToLeavePos -> GotoLeavePlanePos",
            "_toileting: target is LeavePlaneArrive -> GotoLeavePos",
        ], rows.Where(r => r.StartsWith("GotoToilet:", StringComparison.Ordinal) || r.StartsWith('_') && !r.StartsWith("_runToWork", StringComparison.Ordinal) && !r.StartsWith("_destroy", StringComparison.Ordinal)));
        // 22 rows of the base routine, one from Working to the toilet and seven of the visit; the
        // total catches a changed row count in states the filters leave out.
        Assert.Equal(22 + 1 + 7, rows.Count);
        Assert.IsType<InRoomWorkState>(set.Working);
        Assert.IsType<GotoToiletQueueState>(set._gotoToiletQueue);
        Assert.Null(set.Accident);
        Assert.Null(set.Waiting);
    }

    /// <summary>
    /// Hours 7 and 8 sit either side of waking time, and 23 is still day because bed time starts at
    /// midnight. No frame is run after Hire, so the start state itself is compared.
    /// </summary>
    [Theory]
    [InlineData(0, "Sleeping")]
    [InlineData(7, "Sleeping")]
    [InlineData(8, "GotoWork")]
    [InlineData(23, "GotoWork")]
    public void A_worker_restored_at_night_starts_asleep_in_bed_and_by_day_on_the_way_to_work(int hour, string start)
    {
        Load(hour: hour);
        var role = Hire();

        Assert.Equal(start, Field(Toilets(role), role.CurrentState!));
    }

    /// <summary>Every list of the set as "state: condition -> next", states in declaration order, lists in evaluation order.</summary>
    private static List<string> Rows(AbstractStateArray set)
    {
        // Rows follow the order in which reflection returns the properties, with no sorting, so
        // the expected lists rely on it. Distinct lists a state held by two properties once.
        var props = set.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => typeof(AbstractState).IsAssignableFrom(p.PropertyType)).ToList();
        return [.. props.Select(p => (AbstractState?)p.GetValue(set)).OfType<AbstractState>().Distinct()
            .SelectMany(s => s.ChangeConditions.Select(c => $"{Field(set, s)}: {c.Description} -> {Field(set, c.NextState)}"))];
    }

    /// <summary>
    /// Compares by reference, and First throws for a state that no property holds, so a foreign
    /// state cannot be mistaken for one of the set.
    /// </summary>
    private static string Field(AbstractStateArray set, AbstractState state) =>
        set.GetType().GetProperties().First(p => ReferenceEquals(p.GetValue(set), state)).Name;
}
