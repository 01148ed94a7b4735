/*
 * Puts carriers through a windstorm: waiting behind blocked doors, being trapped, being dug out
 * and laid in bed, then recovering or leaving. StormCatches traps the carrier; a rescue then calls
 * Storm.GetNeedDigRole followed by Rescue.LayInBed, and the carrier reacts on its next frame. The
 * tests change targets, contracts or the clock between these steps, because the order decides
 * whether it recovers in full or gets up at once. Results are read from the state, the target, the
 * events sent, the stored storm data and the work positions given back.
 */
using Foundation.Persistence;
using Game.Core.Commands;
using Game.Core.Events;
using Game.Core.Models;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>Carriers in a windstorm: waiting while their way is blocked, trapped outdoors, and recovering after the rescue.</summary>
public sealed class CarrierStormTests : CarrierWorld
{
    /// <summary>
    /// The returned list goes on filling as events arrive, and holds only those sent after this
    /// call. Call it before the action under test, or after the set-up whose events should not
    /// count.
    /// </summary>
    private static List<T> Listen<T>()
    {
        var heard = new List<T>();
        Game.RegisterEvent<T>(heard.Add);
        return heard;
    }

    /// <summary>The chunk's first position is given back: the next carrier to ask is sent to it.</summary>
    private void AssertFirstChunkPositionIsFree()
    {
        // The check takes the position itself: afterwards the extra holder occupies it, so a
        // second call in the same test would be given another position.
        var next = Holder(7000);
        Assert.True(Chunk.TryGetWorkPos(next));
        Assert.Equal(Chunk.workPos[0].Position, next.FsmData.TargetPos);
    }

    /// <summary>
    /// Reads the file anew on each access, so it shows what has been saved at that moment and not
    /// the storm's state in memory.
    /// </summary>
    private static WindstormSaveData StoredStorm => Game.GetUtility<IPersistentFile>()!.Read<WindstormSaveData>("s_windstormSave")!;

    [Fact]
    public void An_oil_carrier_waiting_out_a_storm_gives_back_its_position_every_time_and_keeps_its_can()
    {
        Load();
        Contract(1);
        var role = Carrier();
        Assert.True(Field.TryGetWorkPos(role));
        role.CreatProduct(CarrierProduct.Can);
        var can = role.FsmData.Product;

        // The second entry happens with no position held, which shows that giving back is harmless
        // when there is nothing left to return.
        Force(role, OilSet(role).Waiting!);
        Force(role, OilSet(role).Waiting!);

        Assert.False(Field.HoldsWorkPos(role));
        // Compares the instance, not the name: a can destroyed and created again would fail.
        Assert.Same(can, role.FsmData.Product);
        Assert.Equal("CarryIdle", role.anim!.CurrentState);
    }

    [Fact]
    public void A_greenhouse_carrier_waiting_out_a_storm_gives_back_its_position_and_empties_its_hands()
    {
        Load();
        Contract(5);
        var role = Carrier();
        Assert.True(Chunk.TryGetWorkPos(role));
        role.CreatProduct(CarrierProduct.EmptyBox);

        // Unlike the oil carrier, this one drops what it carries, which is why its way out of
        // Waiting starts at the box again.
        Force(role, Loop(role).Waiting!);

        Assert.Null(role.FsmData.Product);
        Assert.Equal("Idle", role.anim!.CurrentState);
        AssertFirstChunkPositionIsFree();
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_greenhouse_carrier_on_its_way_waits_only_while_both_doors_are_blocked_and_sets_out_anew_once_one_is_dug_free(
        bool door1, bool door2, bool waits)
    {
        var role = OnItsWay(5);
        var set = Loop(role);
        Host.RunFrames(64);

        Greenhouse.barrier1!.SetActive(door1);
        Greenhouse.barrier2!.SetActive(door2);
        Host.RunFrame();

        Assert.Same(waits ? set.Waiting : set.GotoWork, role.CurrentState);
        // With one door open the carrier just walks on, and there is no wait to follow up.
        if (!waits) return;
        Assert.Null(role.FsmData.Product);
        AssertFirstChunkPositionIsFree();
        Host.RunFrames(64 * 5);
        Assert.Same(set.Waiting, role.CurrentState);

        // The boss digs door 1 free.
        Greenhouse.barrier1.SetActive(false);
        // Door 2 is still blocked here, so one free door is enough to end the wait.
        Host.RunFrame();
        Assert.Same(set._gotoGetBox, role.CurrentState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_oil_carrier_on_its_way_waits_while_its_own_room_is_blocked_whatever_the_other_rooms_and_then_sets_off_again()
    {
        var role = OnItsWay(1);
        var set = OilSet(role);
        // Noted before the storm because waiting gives the position back. Nobody else asks for one
        // meanwhile, so the carrier is expected to get the same index again.
        var position = role.FsmData.OilIndex;

        // A barrier on another room must not stop this carrier; the 8 frames give it time to react
        // wrongly.
        Studio(105).ShowBarrier(true);
        Host.RunFrames(8);
        Assert.Same(set.GotoWork, role.CurrentState);
        Studio().ShowBarrier(true);
        Host.RunFrame();
        Assert.Same(set.Waiting, role.CurrentState);
        Assert.False(Field.HoldsWorkPos(role));
        Assert.Equal("facility_liquid1", role.FsmData.Product!.Name);

        Studio().ShowBarrier(false);
        Host.RunFrame();
        Assert.Same(set.GotoWork, role.CurrentState);
        Assert.Equal(position, role.FsmData.OilIndex);
        RunUntilIn(role, set.Working, seconds: 60);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_trapped_carrier_lies_under_the_sand_empty_handed_and_only_being_laid_in_bed_takes_it_out()
    {
        var role = OnItsWay(1);
        var set = OilSet(role);
        var accidents = Listen<RoleAccidentEvent>();

        StormCatches(role);

        Assert.Same(set.Accident, role.CurrentState);
        Assert.Equal(("Dead", true), (role.anim!.CurrentState, role.FsmData.IsAccident));
        Assert.Null(role.FsmData.Product);
        Assert.False(Field.HoldsWorkPos(role));
        Assert.Equal([(104, role.FsmData.EquipId, true)], accidents.Select(a => (a.RoomId, a.EquipId, a.HasAccident)));
        // These are orders that move a carrier in other states. Each gets 4 frames to take effect,
        // and the accident state has to ignore them all.
        foreach (var target in new[] { RoleBehaviorTarget.GoToLeavePos, RoleBehaviorTarget.GoToBed, RoleBehaviorTarget.GoToWork, RoleBehaviorTarget.LeavePlaneArrive })
        {
            role.SetRoleBehaviorTarget(target);
            Host.RunFrames(4);
            Assert.Same(set.Accident, role.CurrentState);
        }
        // Clears the last order tried. A leaving target still set at the rescue would turn
        // OnTheBed into one of its leaving forms and so change what follows.
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        Assert.Same(role, Storm.GetNeedDigRole());
        Rescue.LayInBed(role);
        Host.RunFrame();
        Assert.Same(set._recover, role.CurrentState);
    }

    [Theory]
    [InlineData("work stops", RoleBehaviorTarget.OnTheBed)]
    [InlineData("work starts", RoleBehaviorTarget.OnTheBed)]
    [InlineData("dismissed", RoleBehaviorTarget.OnTheBedAndLeave)]
    [InlineData("plane is here", RoleBehaviorTarget.OnTheBedAndArrive)]
    public void A_carrier_laid_in_bed_in_the_frame_before_its_target_is_set_from_outside_still_recovers(string when, RoleBehaviorTarget target)
    {
        Load();
        Contract(1);
        var role = Carrier();
        var set = OilSet(role);
        StormCatches(role);
        Storm.GetNeedDigRole();
        // No frame runs between this and the outside call below, so the carrier has not yet seen
        // its OnTheBed target when the call tries to change it.
        Rescue.LayInBed(role);

        // Before the carrier's next step.
        switch (when)
        {
            case "work stops":
                Game.SendCommand(new StopWorkCmd());
                break;
            case "work starts":
                Game.SendCommand(new StartWorkCmd());
                break;
            case "dismissed":
                Staffs.SignOff(104);
                break;
            default:
                Staffs.LeavePlaneArrive(104);
                break;
        }
        Host.RunFrame();

        Assert.Same(set._recover, role.CurrentState);
        // Stopping or starting work must leave OnTheBed alone, since the accident state has no row
        // for their targets and the carrier would stay trapped. A dismissal or the plane may
        // change it, but only to a form that still leads to _recover.
        Assert.Equal(target, role.GetRoleBehaviorTarget());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rescued_carrier_of_a_dismissed_crew_leaves_though_the_work_stops_or_starts_while_it_gets_up(bool stop)
    {
        Load();
        Contract(1);
        var role = Carrier();
        var set = OilSet(role);
        StormCatches(role);
        Storm.GetNeedDigRole();
        Staffs.SignOff(104);
        Rescue.LayInBed(role);
        // The crew is already dismissed, so the carrier skips the full recovery and should be
        // getting up well within these 5 seconds.
        Host.RunUntil(() => role.CurrentState == set.Getup, 64 * 5);

        if (stop) Game.SendCommand(new StopWorkCmd());
        else Game.SendCommand(new StartWorkCmd());

        // The role may be destroyed before the state is looked at, so a role that is gone counts
        // as having left too. The limit is 120 seconds of frames.
        Host.RunUntil(() => role == null || role.CurrentState == set.GotoLeavePos, 64 * 120);
    }

    /// <summary>
    /// The columns are the hour and minute of the rescue, the target set before digging, whether
    /// the recovery runs its full time, the type name of the state that follows, and the target
    /// held on entering it.
    /// </summary>
    public static TheoryData<int, int, RoleBehaviorTarget, bool, string, RoleBehaviorTarget> Recoveries => new()
    {
        // Laid down by day: the full recovery, then up and back to work, the room told the worker is well.
        { 9, 0, RoleBehaviorTarget.None, true, nameof(GetupState), RoleBehaviorTarget.None },
        // Ending before eight: up, and sent to bed.
        { 6, 30, RoleBehaviorTarget.None, true, nameof(GetupState), RoleBehaviorTarget.GoToBed },
        // Midnight comes during the recovery: the work stops, so the worker sleeps on.
        { 23, 59, RoleBehaviorTarget.None, true, nameof(SleepingState), RoleBehaviorTarget.GoToBed },
        // Dismissed meanwhile, by day or by night: up at once and on its way out; its room has ended the contract.
        { 9, 0, RoleBehaviorTarget.GoToLeavePos, false, nameof(GetupState), RoleBehaviorTarget.OnTheBedAndLeave },
        { 2, 0, RoleBehaviorTarget.GoToLeavePos, false, nameof(GetupState), RoleBehaviorTarget.OnTheBedAndLeave },
        { 9, 0, RoleBehaviorTarget.LeavePlaneArrive, false, nameof(GetupState), RoleBehaviorTarget.OnTheBedAndArrive },
    };

    [Theory]
    [MemberData(nameof(Recoveries))]
    public void A_rescued_carrier_recovers_in_bed_under_a_bar_and_gets_up_sleeps_on_or_leaves_by_its_target_and_the_clock(int hour, int minute,
        RoleBehaviorTarget whenDug, bool fullRecovery, string next, RoleBehaviorTarget target)
    {
        Load();
        Contract(1);
        var role = Carrier();
        var set = OilSet(role);
        var recover = (RecoverState)set._recover;
        StormCatches(role);
        Assert.Contains(role.FsmData.EquipId, StoredStorm.NeedDigRoles[104]);
        // Set after the accident and before the rescue, so the recovery starts at this time and
        // the clock moves on while it runs.
        Clock.NowGameTime = new DateTime(1, 1, 1, hour, minute, 0);
        var bars = Listen<CreatProgressFollowUIData>();
        var gone = Listen<RecycleProgressFollowUIData>();
        // Registered after the carrier was trapped, so the accident's own event is left out and
        // only the one that reports recovery can appear.
        var accidents = Listen<RoleAccidentEvent>();
        // A leaving target present at the rescue is merged into the bed target: GoToLeavePos
        // becomes OnTheBedAndLeave, and LeavePlaneArrive becomes OnTheBedAndArrive.
        role.SetRoleBehaviorTarget(whenDug);
        Storm.GetNeedDigRole();
        Rescue.LayInBed(role);

        Host.RunFrame();
        Assert.Same(set._recover, role.CurrentState);
        var bar = Assert.Single(bars);
        Assert.Equal((role.Transform, System.Numerics.Vector3.Zero, recover.RecoverTime, "sy_bg14", "sy_jdt02"),
            (bar.Obj, bar.Offset, bar.SumTime, bar.IconName, bar.ProgressFollowName));
        // Counting starts after the frame that entered _recover. A recovery of 10 seconds would
        // therefore give 640, while a leaving carrier is out after a single frame.
        var frames = 0;
        while (role.CurrentState == set._recover && frames < 64 * 60)
        {
            Host.RunFrame();
            frames++;
        }

        Assert.Equal(next, role.CurrentState!.GetType().Name);
        Assert.Equal(fullRecovery ? recover.RecoverTime * 64 : 1, frames);
        Assert.Equal(target, role.GetRoleBehaviorTarget());
        // The bar has to be removed exactly once, also when the recovery is cut short.
        Assert.Equal([role.Transform], gone.Select(g => g.Obj));
        Assert.False(role.FsmData.IsAccident || role.FsmData.IsDig);
        // A carrier that leaves early sends no recovery event, as its room has ended the contract.
        // Its entry in the stored dig list is cleared in both cases.
        Assert.Equal(fullRecovery ? [(104, role.FsmData.EquipId, false)] : [], accidents.Select(a => (a.RoomId, a.EquipId, a.HasAccident)));
        Assert.DoesNotContain(role.FsmData.EquipId, StoredStorm.NeedDigRoles[104]);
    }

    [Fact]
    public void A_carrier_the_boss_took_before_the_dismissal_leaves_the_room_s_next_contract_its_full_equipment_earnings()
    {
        Load();
        Contract(1);
        var role = Carrier();
        // The fares are read after this refresh both here and for the second contract, so the two
        // amounts are comparable.
        Game.SendEvent(new RefreshContractSignState { RoomId = 104 });
        var full = Projects.GetContractProjectFares(104);
        StormCatches(role);
        Assert.True(Projects.GetContractProjectFares(104) < full);
        Storm.GetNeedDigRole();

        // The dismissal falls between digging and laying in bed, when the carrier is no longer
        // waiting to be dug out but has not recovered either. Its equipment must not go on
        // lowering the fares of the room's next contract.
        Game.SendCommand(new SignOffProjectContractCmd(104, Project, 0));
        Rescue.LayInBed(role);
        Host.RunFrames(4);
        Contract(1);
        Game.SendEvent(new RefreshContractSignState { RoomId = 104 });

        Assert.Equal(full, Projects.GetContractProjectFares(104));
    }

    [Theory]
    [InlineData(RoleBehaviorTarget.GoToLeavePos, nameof(BaseGotoLeavePlanePosState))]
    [InlineData(RoleBehaviorTarget.LeavePlaneArrive, nameof(GotoLeaveState))]
    public void A_carrier_rescued_while_leaving_gets_up_and_heads_out_without_fetching_a_box(RoleBehaviorTarget whenDug, string way)
    {
        Load();
        Contract(1);
        var role = Carrier();
        var set = OilSet(role);
        StormCatches(role);
        role.SetRoleBehaviorTarget(whenDug);
        Storm.GetNeedDigRole();
        Rescue.LayInBed(role);

        // Getup has no exit but _gotoGetBox, so a leaving carrier passes through it too. One frame
        // later its target has to have taken it out again, still with empty hands.
        RunUntilIn(role, set._gotoGetBox, seconds: 10);
        Host.RunFrame();

        Assert.Equal(way, role.CurrentState!.GetType().Name);
        Assert.Null(role.FsmData.Product);
    }

    [Fact]
    public void At_greenhouse_work_the_toilet_urge_comes_before_the_finished_work_and_the_position_is_given_back()
    {
        Load();
        Contract(5);
        var role = Carrier();
        var set = Loop(role);
        Enter(role, set._getBox);
        RunUntilIn(role, set.Working, seconds: 90);
        // Both values are set only once the carrier is at work, so the urge arises in Working and
        // not on the way there. With the cooldown at 0 it can act at once.
        role.SetGotoToiletAggregateValue(150);
        role.SetToiletCdTimer(0);

        RunUntilIn(role, set.GotoToilet, seconds: 2);

        Assert.Equal(RoleBehaviorTarget.GoToToilet, role.GetRoleBehaviorTarget());
        // Leaving for the toilet must free the position like any other exit from work, or the
        // chunk would stay one place short.
        AssertFirstChunkPositionIsFree();
        Assert.Empty(Errors);
    }
}
