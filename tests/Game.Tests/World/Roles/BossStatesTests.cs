/*
 * Runs the boss's state machine on the game scene, from its transition table to whole rescue
 * rounds after a storm. A scenario opens rooms, loads the game, sets a storm budget and blows with
 * fixed draws, so that the blocked rooms, doors and trapped workers are known beforehand. RunBoss
 * then advances frames and notes the states passed, and the tests compare these with the save, the
 * heaps, the workers and the progress bars. The order of this setup matters: rooms come before
 * loading, and the budget before the storm.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Tests.Core.Simulation;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>The boss on the shipped game scene: its state set, and the rescue jobs a storm leaves it.</summary>
public sealed class BossStatesTests : SimulationWorld
{
    private static Boss Boss => Game.GetSystem<BossSystem>().Boss!;

    private static RoomListController Registry => RoomListController.Instance!;

    private static ForcingHouseController Greenhouse => ForcingHouseController.Instance!;

    private static ProjectRoomController Theatre(int roomId) => RoomListController.FindRoom<ProjectRoomController>(roomId)!;

    /// <summary>
    /// Finds the state's name by reference in the boss's own state set. Single throws when there is
    /// no match, so a null state or one from another set fails the test.
    /// </summary>
    private static string StateName(AbstractState? state)
    {
        var set = (BossStateArray)Boss.currentStateArray!;
        return set.States.Single(s => ReferenceEquals(s.State, state)).Name;
    }

    /// <summary>
    /// Reads the first blend shape, which tells how far the heap has sunk. Inactive objects are
    /// included because the heap is also measured after it has been hidden.
    /// </summary>
    private static float Weight(Entity heap) => heap.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.GetBlendShapeWeight(0);

    /// <summary>Runs frames until the condition holds, writing down each state the boss passes through.</summary>
    private void RunBoss(List<string> states, Func<bool> until, int maxFrames = 12_000)
    {
        // A name is added when it differs from the last one, so many frames in one state give one
        // entry, and a later return to that state gives another. The condition is tested after the
        // name is noted, so the state that ends the run is included. Passing the same list to a
        // second run carries on without repeating the last entry.
        Host.RunUntil(() =>
        {
            var name = StateName(Boss.CurrentState);
            if (states.Count == 0 || states[^1] != name) states.Add(name);
            return until();
        }, maxFrames);
    }

    /// <summary>Rooms 104 and 105 open and a storm that blocks 104; the boss's states are written down from here.</summary>
    private List<string> StormOverRoom104()
    {
        OpenRoom(104);
        OpenRoom(105);
        LoadGame();
        // The budget of one is used up by the first draw, 99, which blocks room 104. Nothing is
        // left for room 105 or the doors.
        Budget(1);
        Blow(99);
        return [];
    }

    /// <summary>A second storm, which blocks room 105 only.</summary>
    private static void BlockRoom105()
    {
        Budget(1);
        // Draws go room by room: 0 spares room 104 and 99 blocks room 105.
        Blow(0, 99);
    }

    /// <summary>
    /// Both parts are needed, since being idle does not by itself prove that the boss has reached
    /// its place.
    /// </summary>
    private static bool AtSeat => Boss.CurrentState is BossIdleState && Boss.IsArriveTargetPos();

    /// <summary>
    /// Rows hold the state, the place of the condition in that state's list, its description and
    /// the next state. The place matters: "arrived" stands first for _gotoIdlePos, ahead of the
    /// three job conditions, so the boss goes through Idle even when a job comes in the frame of
    /// its arrival.
    /// </summary>
    public static TheoryData<string, int, string, string> Table => new()
    {
        { "Idle", 0, "target is GoToDigRoom", "_gotoRoomBarrier" },
        { "Idle", 1, "target is GoToDigCommonRoom", "_gotoCommonBarrier" },
        { "Idle", 2, "target is GoToDigRole", "_gotoDigRole" },
        { "_gotoRoomBarrier", 0, "arrived", "_digRoom" },
        { "_digRoom", 0, "finished", "_gotoIdlePos" },
        { "_gotoCommonBarrier", 0, "arrived", "_digCommonRoom" },
        { "_digCommonRoom", 0, "finished", "_gotoIdlePos" },
        { "_gotoDigRole", 0, "arrived", "_digRole" },
        { "_digRole", 0, "finished", "_gotoBedPos" },
        { "_gotoBedPos", 0, "arrived", "_putDownHurtRole" },
        { "_putDownHurtRole", 0, "finished", "_gotoIdlePos" },
        { "_gotoIdlePos", 0, "arrived", "Idle" },
        { "_gotoIdlePos", 1, "target is GoToDigRoom", "_gotoRoomBarrier" },
        { "_gotoIdlePos", 2, "target is GoToDigCommonRoom", "_gotoCommonBarrier" },
        { "_gotoIdlePos", 3, "target is GoToDigRole", "_gotoDigRole" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_boss_s_transition_table(string state, int index, string condition, string next)
    {
        var set = new BossStateArray();
        set.Init();
        var states = set.States.ToDictionary(s => s.Name, s => s.State);

        var c = states[state].ChangeConditions[index];

        Assert.Equal(condition, c.Description);
        Assert.Same(states[next], c.NextState);
        // Counting the table's rows for this state catches an additional transition that no row
        // describes.
        Assert.Equal(Table.Count(row => (string)row[0] == state), states[state].ChangeConditions.Count);
    }

    [Fact]
    public void The_set_makes_its_ten_states_in_order_starts_idle_and_has_no_storm_states()
    {
        var set = new BossStateArray();
        set.Init();

        Assert.Equal(["Idle", "_gotoIdlePos", "_gotoRoomBarrier", "_digRoom", "_gotoCommonBarrier", "_digCommonRoom", "_gotoDigRole",
            "_digRole", "_gotoBedPos", "_putDownHurtRole"], set.States.Select(s => s.Name));
        Assert.Same(set.Idle, set.GetStartState());
        Assert.IsType<BossIdleState>(set.Idle);
        // Both are null for the boss, whereas a worker's set does have an accident state, as the
        // rescue test below shows.
        Assert.Null(set.Accident);
        Assert.Null(set.Waiting);
    }

    [Theory]
    // The room barrier's time is the row named for the common rooms, the greenhouse door's the one named for the greenhouse.
    [InlineData(typeof(DigRoomState), "DigCommonRoomTime")]
    [InlineData(typeof(DigCommonRoomState), "DigForcingHouseTime")]
    [InlineData(typeof(DigRoleState), "DigRoleTime")]
    public void Each_dig_lasts_the_time_of_its_row_read_when_the_state_is_made(Type state, string key)
    {
        var row = GlobalTemplateData.Instance!.Tem(key)!;
        // The row is 4.5 while the state is made and 99 afterwards. Reading 4.5 at the end proves
        // that the time is copied on construction and not looked up again.
        row.g_num = 4.5f;
        var dig = (AbstractDigState)Activator.CreateInstance(state)!;
        row.g_num = 99f;

        Assert.Equal(4.5f, dig.DigTime);
    }

    /// <summary>
    /// Two targets have a counterpart to resume after the bed. Others fall back to plain OnTheBed,
    /// shown here with GoToWork and None.
    /// </summary>
    [Theory]
    [InlineData(RoleBehaviorTarget.GoToLeavePos, RoleBehaviorTarget.OnTheBedAndLeave)]
    [InlineData(RoleBehaviorTarget.LeavePlaneArrive, RoleBehaviorTarget.OnTheBedAndArrive)]
    [InlineData(RoleBehaviorTarget.GoToWork, RoleBehaviorTarget.OnTheBed)]
    [InlineData(RoleBehaviorTarget.None, RoleBehaviorTarget.OnTheBed)]
    public void A_worker_laid_on_its_bed_wakes_to_leave_to_meet_its_plane_or_to_sleep_it_off(RoleBehaviorTarget before, RoleBehaviorTarget after) =>
        Assert.Equal(after, PutDownHurtRoleState.OnTheBedTarget(before));

    [Fact]
    public void After_a_storm_the_boss_digs_free_two_rooms_then_a_door_then_carries_the_trapped_carrier_to_bed_and_sits_down_again()
    {
        foreach (var roomId in new[] { 104, 105, 106 }) OpenRoom(roomId);
        LoadGame();
        Crew(104, oil: true);
        var outdoor = Outdoor(104);
        var trapped = outdoor[0];
        // The second outdoor worker is marked as indoors, so that the storm traps just the first
        // one and the round has a single rescue.
        outdoor[1].FsmData.IsOutRoom = false;
        // The listeners are set up before the storm, so that no bar of the round is missed.
        var bars = Listen<CreatProgressFollowUIData>();
        var barsGone = Listen<RecycleProgressFollowUIData>();
        var digs = new List<string>();
        // Three units of budget go to room 104, room 106 and door 1.
        Budget(3);
        // 104 blocked, 105 spared, 106 blocked, door 1 blocked; door 2's draw finds no budget left.
        Blow(99, 0, 99, 99, 0);
        Assert.True(Theatre(104).IsBlocking() && Theatre(106).IsBlocking() && Greenhouse.barrier1!.ActiveSelf);
        Assert.Same(trapped.currentStateArray!.Accident, trapped.CurrentState);
        // The heap and the bed are looked up now, while the worker still holds its distress slot;
        // the slot is given back when the boss picks the worker up.
        var sand = Registry.GetSand(104, trapped.FsmData.DistressIndex)!;
        var bed = Theatre(104).GetSleepLiePos(trapped.GetSleepPosIndex());

        var states = new List<string>();
        var workerStates = new List<string>();
        (Transform? Parent, Vector3 At, RoleBehaviorTarget Target, bool Dug)? laidDown = null;
        // Besides ending the run, the condition takes notes in each frame: a dig without a shovel,
        // the worker's position and target in the first frame of being laid down, and the worker's
        // own changes of state.
        RunBoss(states, () =>
        {
            if (Boss.CurrentState is AbstractDigState && Boss.FsmData.Product == null) digs.Add("no shovel");
            if (Boss.CurrentState is PutDownHurtRoleState && laidDown is null)
                laidDown = (trapped.Transform.Parent, trapped.Transform.Position, trapped.GetRoleBehaviorTarget(), trapped.FsmData.IsDig);
            var name = trapped.CurrentState!.GetType().Name;
            if (workerStates.Count == 0 || workerStates[^1] != name) workerStates.Add(name);
            // The boss starts out idle at its seat, so without the count the run would end in its
            // first frame.
            return states.Count > 1 && AtSeat;
        });

        // Jobs are taken by kind, first the rooms, then the door, then the worker, with a start on
        // the way back between them.
        Assert.Equal(["Idle", "_gotoRoomBarrier", "_digRoom", "_gotoIdlePos", "_gotoRoomBarrier", "_digRoom", "_gotoIdlePos",
            "_gotoCommonBarrier", "_digCommonRoom", "_gotoIdlePos", "_gotoDigRole", "_digRole", "_gotoBedPos", "_putDownHurtRole",
            "_gotoIdlePos", "Idle"], states);
        Assert.Empty(digs);
        Assert.False(Theatre(104).IsBlocking() || Theatre(106).IsBlocking());
        Assert.False(Greenhouse.barrier1!.ActiveSelf);
        Assert.Equal(0f, Weight(Greenhouse.barrier1));
        var saved = Stored<WindstormSaveData>("s_windstormSave");
        Assert.Empty(saved.needDigRoomId);
        Assert.Empty(saved.needDigCommonRoomIndex);
        Assert.Empty(Storm.PendingRooms);
        Assert.Empty(Storm.PendingDoors);
        Assert.Empty(Storm.PendingRoles);

        // Laid down, the worker lay on its bed, in the world again, with the target that starts its recovery; its slot
        // and heap are free.
        Assert.Equal((null, bed.Position, RoleBehaviorTarget.OnTheBed, true), laidDown);
        // Just the first two states are compared, because what the worker does after recovering is
        // not part of this test.
        Assert.Equal(["AccidentState", "RecoverState"], workerStates.Take(2));
        Assert.False(sand.ActiveSelf);
        Assert.Contains(Animators.For(trapped.Name), c => c.Kind == AnimatorCallKind.Play && c.State == "Sleep1");

        Assert.Equal(Registry.bossSitPos!.Position.X, Boss.Transform.Position.X, 0.01f);
        Assert.Equal(Registry.bossSitPos.Position.Z, Boss.Transform.Position.Z, 0.01f);
        Assert.Equal(RoleBehaviorTarget.None, Boss.GetRoleBehaviorTarget());
        // -1 means that no room is assigned.
        Assert.Equal(-1, Boss.GetRoomId());
        Assert.Null(Boss.FsmData.NeedHelpRole);
        Assert.Null(Boss.FsmData.Product);
        // The staff's own bars are not the boss's.
        var own = bars.Where(b => b.Obj == Boss.Transform).ToList();
        Assert.Equal(["sy_jdt03"], own.Select(b => b.ProgressFollowName).Distinct());
        Assert.Equal([new Vector3(0, 3, 0)], own.Select(b => b.Offset).Distinct());
        // Two room digs of 10, then the door with 8 and the worker with 6, in the order of the
        // work.
        Assert.Equal([10f, 10f, 8f, 6f], own.Select(b => b.SumTime));
        Assert.Equal(4, barsGone.Count(b => b.Obj == Boss.Transform));
        // A failed time synchronisation is let through, as it has nothing to do with the boss;
        // another error fails the test.
        Assert.DoesNotContain(Host.Errors, e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));

        // Recovered, the worker is no longer saved as trapped.
        Host.RunUntil(() => trapped.CurrentState is not (AccidentState or RecoverState), 2000);
        Assert.False(trapped.FsmData.IsAccident || trapped.FsmData.IsDig);
        Assert.Empty(Stored<WindstormSaveData>("s_windstormSave").NeedDigRoles.GetValueOrDefault(104) ?? []);
    }

    [Fact]
    public void A_three_second_room_dig_sinks_the_barrier_to_30_then_opens_the_room_and_forgets_it_in_the_save()
    {
        // The time has to be set before the game is loaded, because a dig state reads its row when
        // it is made.
        GlobalTemplateData.Instance!.Tem(DigRoomState.TimeKey)!.g_num = 3f;
        OpenRoom(104);
        LoadGame();
        Budget(1);
        Blow(99);
        var barrier = Theatre(104).barrier!;
        // The barrier's weight is reset once it is hidden, so a probe on the barrier itself has to
        // catch the value at the moment of hiding.
        var atHide = barrier.AddComponent<WeightWhenHidden>();

        var states = new List<string>();
        RunBoss(states, () => Boss.CurrentState is DigRoomState);
        Assert.Equal(104, Boss.GetRoomId());
        // The room stays in the save while the dig is under way and is removed when it is
        // finished, so a game left in the middle of a dig still knows the room is blocked.
        Assert.Contains(104, Stored<WindstormSaveData>("s_windstormSave").needDigRoomId);
        RunBoss(states, () => Boss.CurrentState is GotoIdlePosState);

        // The three-second dig ends at weight 30, and the barrier reads 0 again right after it is
        // hidden.
        Assert.Equal(30f, atHide.Weight);
        Assert.False(barrier.ActiveSelf);
        Assert.Equal(0f, Weight(barrier));
        Assert.DoesNotContain(104, Stored<WindstormSaveData>("s_windstormSave").needDigRoomId);
        Assert.Equal(-1, Boss.GetRoomId());
        Assert.Null(Boss.FsmData.Product);
    }

    [Fact]
    public void A_rescued_worker_s_slot_is_free_from_the_pick_up_and_the_second_worker_under_the_same_heap_is_carried_off_at_once()
    {
        OpenRoom(104);
        LoadGame();
        Crew(104, oil: true);
        var trapped = Outdoor(104);
        var bars = Listen<CreatProgressFollowUIData>();
        // With no budget neither rooms nor doors are blocked, yet both outdoor workers are still
        // trapped, so the boss starts with the rescues.
        Budget(0);
        Blow();
        Assert.Equal(trapped, Storm.PendingRoles);
        var heap = Registry.GetSand(104, 0)!;
        // Slots 0 and 1 share one heap, so digging out the first worker also uncovers the second.
        Assert.Same(heap, Registry.GetSand(104, 1));

        var states = new List<string>();
        RunBoss(states, () => Boss.CurrentState is GotoBedPosState);
        Assert.Same(trapped[0], Boss.FsmData.NeedHelpRole);
        Assert.Same(Boss.Transform, trapped[0].Transform.Parent);
        Assert.False(heap.ActiveSelf);
        // Makes sure the boss is still on its way to the bed, so the slot was freed by the pick-up
        // and not by the arrival.
        Assert.False(Boss.IsArriveTargetPos());
        // The slot is free again before the bed is reached: the next trap takes it.
        Assert.NotNull(Registry.GetDistressPos(104, out var slot));
        Assert.Equal(trapped[0].FsmData.DistressIndex, slot);
        // Asking for a place took the slot, so it is handed back to leave the registry as it was.
        Registry.ReturnDistressPos(104, slot);

        RunBoss(states, () => Boss.CurrentState is DigRoleState && Boss.FsmData.NeedHelpRole == trapped[1]);
        var frames = 0;
        // The counter rises at each check: the first sees 0 and goes on, the second sees 1 and
        // ends if the boss has left the dig. A total of 2 thus means that the dig was over by the
        // very next check.
        RunBoss(states, () => frames++ > 0 && Boss.CurrentState is not DigRoleState);

        Assert.Equal(2, frames);
        Assert.IsType<GotoBedPosState>(Boss.CurrentState);
        Assert.False(trapped[1].FsmData.IsDig);
        // Two workers were dug out but one bar was asked for, since the second dig has no heap
        // left to clear and no time to show.
        Assert.Single(bars, b => b.Obj == Boss.Transform);
    }

    [Fact]
    public void A_job_given_on_the_way_back_takes_the_boss_straight_to_it_without_sitting_down()
    {
        var states = StormOverRoom104();
        RunBoss(states, () => Boss.CurrentState is GotoIdlePosState);

        BlockRoom105();
        // The boss is already on its way back here, so the state alone would end the run at once;
        // room 105 must also have been cleared.
        RunBoss(states, () => Boss.CurrentState is GotoIdlePosState && !Theatre(105).IsBlocking());

        // "Idle" appears at the start and not between the two jobs, so the boss turned round
        // without sitting down.
        Assert.Equal(["Idle", "_gotoRoomBarrier", "_digRoom", "_gotoIdlePos", "_gotoRoomBarrier", "_digRoom", "_gotoIdlePos"], states);
    }

    [Fact]
    public void A_job_given_in_the_frame_the_boss_reaches_its_seat_is_kept_and_taken_up_in_the_next_frame()
    {
        var states = StormOverRoom104();
        // On the last stretch to the seat, one frame's run short of it; the job is handed out as after this frame's step.
        var seat = Registry.bossSitPos!.Position;
        // The last path corner is the seat itself, and the distance keeps the boss from having
        // arrived already.
        RunBoss(states, () => Boss.CurrentState is GotoIdlePosState && Boss.FsmData.PathIndex == Boss.FsmData.Path.Corners.Length - 1
            && Vector3.Distance(Boss.Transform.Position, seat) > 0.5f);
        var back = Vector3.Normalize(Boss.Transform.Position - seat);
        // The boss is set 0.03 from the seat, on the side it comes from, so that the next frame's
        // run completes the way.
        Boss.Transform.Position = seat + back * 0.03f;
        BlockRoom105();
        // The check is called by hand to hand out the job now, before the frame in which the boss
        // arrives.
        Game.GetSystem<BossSystem>().CheckNeedDig();

        Host.RunFrame();
        Assert.IsType<BossIdleState>(Boss.CurrentState);
        // Entering Idle must not wipe the target and room that were given a moment earlier, or the
        // job would be lost.
        Assert.Equal(RoleBehaviorTarget.GoToDigRoom, Boss.GetRoleBehaviorTarget());
        Assert.Equal(105, Boss.GetRoomId());
        Host.RunFrame();
        Assert.IsType<GotoRoomBarrierState>(Boss.CurrentState);

        RunBoss(states, () => Boss.CurrentState is GotoIdlePosState && !Theatre(105).IsBlocking());
        Assert.Empty(Stored<WindstormSaveData>("s_windstormSave").needDigRoomId);
    }

    /// <summary>Remembers the first blend-shape weight its heap had when it was hidden.</summary>
    private sealed class WeightWhenHidden : Behaviour
    {
        /// <summary>
        /// Null until the object is disabled, or when it has no skinned mesh below it. Another
        /// disable would overwrite the value.
        /// </summary>
        public float? Weight { get; private set; }

        protected override void OnDisable() => Weight = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.GetBlendShapeWeight(0);
    }
}
