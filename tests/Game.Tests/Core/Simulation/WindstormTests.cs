/*
 * Covers the windstorm: which rooms and doors it blocks, what it does to staff who are out, how
 * the boss is given the digging, and when the next storm comes. Most tests prepare rooms and saved
 * data, call LoadGame, set the barrier budget and then start a storm at once through Blow or
 * StormWith with scripted draws. The later ones let the timer and the main panel's warning bring
 * it. Results are compared in the scene, in the storm system's pending lists and in the stored
 * save, which have to agree. Budget(0) keeps barriers out of tests that look at something else.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;
using Game.World.Roles;
using Game.World.Rooms;
using Game.World.Triggers;

namespace Game.Tests.Core.Simulation;

public sealed class WindstormTests : SimulationWorld
{
    /// <summary>
    /// In ascending order, which the tests rely on: Take opens the lowest rooms, and BlockedRooms
    /// reports in this order.
    /// </summary>
    private static readonly int[] Theatres = [104, 105, 106, 107, 108];

    // No avatar, so no boss takes the pending jobs before a test looks at them; the test of the jobs brings one.
    public WindstormTests() => User.PlayerRoleID = null;

    /// <summary>
    /// The live record in memory. Changes made before LoadGame act as a loaded save, whereas Stored
    /// reads what has been written to the file.
    /// </summary>
    private static WindstormSaveData Saved => Game.GetModel<WindstormSaveModel>()!.Data;

    private static ProjectRoomController Theatre(int roomId) => RoomListController.FindRoom<ProjectRoomController>(roomId)!;

    private static ForcingHouseController Greenhouse => ForcingHouseController.Instance!;

    /// <summary>
    /// Asks the room controllers in the scene, not the save. The query is lazy, so a result that
    /// must outlive a change or a restart needs ToList.
    /// </summary>
    private static IEnumerable<int> BlockedRooms() => Theatres.Where(r => Theatre(r).IsBlocking());

    private static IEnumerable<int> BlockedDoors()
    {
        if (Greenhouse.barrier1!.ActiveInHierarchy) yield return 1;
        if (Greenhouse.barrier2!.ActiveInHierarchy) yield return 2;
    }

    [Theory]
    // Budget 2, five rooms and both doors open: the rooms are tried first, so two high draws block 104 and 105.
    [InlineData(2, 5, false, new[] { 99, 99, 99, 99, 99, 99, 99 }, new[] { 104, 105 }, new int[0], 7)]
    // One high draw for door 2 in the first pass; the second pass goes on until the budget is spent (on 108).
    [InlineData(2, 5, false, new[] { 0, 0, 0, 0, 0, 0, 99, 0, 0, 0, 0, 99, 0 }, new[] { 108 }, new[] { 2 }, 13)]
    // Budget 3, one room open and both doors blocked already: one candidate, so one pass of one draw.
    [InlineData(3, 1, true, new[] { 0 }, new int[0], new[] { 1, 2 }, 1)]
    [InlineData(3, 1, true, new[] { 51 }, new[] { 104 }, new[] { 1, 2 }, 1)]
    // Budget 0 blocks nothing, whatever the draws.
    [InlineData(0, 5, false, new[] { 99, 99, 99, 99, 99, 99, 99 }, new int[0], new int[0], 7)]
    public void A_storm_blocks_rooms_before_doors_by_draws_of_51_or_more_within_its_budget(int budget, int rooms, bool doorsBlocked,
        int[] draws, int[] blockedRooms, int[] blockedDoors, int drawsTaken)
    {
        // Rooms and blocked doors have to be in place before the load.
        foreach (var roomId in Theatres.Take(rooms)) OpenRoom(roomId);
        if (doorsBlocked) Saved.needDigCommonRoomIndex.AddRange([1, 2]);
        LoadGame();
        Budget(budget);

        var used = StormWith(new ScriptedDraws(draws));

        // Counts the passes. Five rooms and two doors make seven draws, and the pass is finished
        // even when the budget is already spent. In the second case door 2 is blocked by draw 7,
        // which leaves six candidates for the next pass, so 7 + 6 = 13.
        Assert.Equal(drawsTaken, used.Taken);
        Assert.Equal(blockedRooms, BlockedRooms());
        Assert.Equal(blockedDoors, BlockedDoors());
        // The pending list and the save must name the same rooms as the scene. They are sorted
        // first, so their own order is not tested here.
        Assert.Equal(blockedRooms, Storm.PendingRooms.Order());
        Assert.Equal(blockedRooms, Stored<WindstormSaveData>("s_windstormSave").needDigRoomId.Order());
        Assert.Equal(blockedDoors, Stored<WindstormSaveData>("s_windstormSave").needDigCommonRoomIndex.Order());
    }

    [Fact]
    public void A_storm_traps_the_oil_workers_who_are_out_shelters_the_greenhouse_workers_and_removes_the_leavers()
    {
        OpenRoom(104);
        OpenRoom(105);
        LoadGame();
        Crew(104, oil: true);
        Crew(105, oil: false);
        var oil = Outdoor(104);
        var greenhouse = Outdoor(105);
        var leaver = greenhouse[1];
        // One of the two greenhouse workers is on its way out for good, so the storm should remove
        // it instead of sheltering it.
        leaver.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        // An in-room worker serves as the control: the storm must not touch its state.
        var inside = Staff.GetRoomRoles(104).First(r => r.GetRoleWorkType() == RoleWorkType.InRoom);
        var insideState = inside.CurrentState;
        // The first oil worker holds an oil-field position with its bucket showing.
        var field = OilFieldRoomController.Instance!;
        Assert.True(field.TryGetWorkPos(oil[0]));
        field.SetBucket(oil[0], 1);
        var accidents = Listen<RoleAccidentEvent>();
        Budget(0);

        Blow();

        var registry = RoomListController.Instance!;
        // The storm acts within the call, so these checks need no frame.
        Assert.Equal(oil, Storm.PendingRoles);
        for (var i = 0; i < 2; i++)
        {
            var d = oil[i].FsmData;
            Assert.Same(oil[i].currentStateArray!.Accident, oil[i].CurrentState);
            Assert.True(d.IsAccident && d.IsOutRoom);
            Assert.Equal(registry.room1DistressPos[d.DistressIndex].Position, oil[i].Transform.Position);
        }
        Assert.Equal([0, 1], oil.Select(r => r.FsmData.DistressIndex));
        // The save names a trapped worker by room and equipment id. Uids start again with each
        // process and could not find the worker later.
        Assert.Equal(oil.Select(r => r.FsmData.EquipId), Stored<WindstormSaveData>("s_windstormSave").NeedDigRoles[104]);
        Assert.Equal(oil.Select(r => (104, r.FsmData.EquipId, true)), accidents.Select(e => (e.RoomId, e.EquipId, e.HasAccident)));
        // What the old state held is given back: the position is free again and its bucket hidden.
        Assert.False(field.HoldsWorkPos(oil[0]));
        Assert.False(field.bucket[0].ActiveSelf);

        var sheltered = greenhouse[0];
        Assert.Same(sheltered.currentStateArray!.Waiting, sheltered.CurrentState);
        Assert.Equal(Greenhouse.waitPos!.Position, sheltered.Transform.Position);
        // The greenhouse is outdoors: the helmet stays on, and the walk back in through the airlock takes it off.
        Assert.Equal((true, false, true), Look(sheltered));
        var collider = sheltered.Entity.GetComponent<Collider>()!;
        // The triggers are called by hand with the worker's collider, in place of a walk through
        // the airlock. Single also checks that the scene has one of each.
        Assert.Single(Entity.FindAll<ChangeHead>()).OnTriggerEnter(collider);
        Assert.Single(Entity.FindAll<FixHead>()).OnTriggerEnter(collider);
        Assert.Equal((false, true, false), Look(sheltered));

        // The storm only marks the leaver. Its entity is gone after the next frame.
        Assert.True(leaver.RoleData.NeedDestroy);
        Assert.Same(insideState, inside.CurrentState);
        Host.RunFrame();
        Assert.True(leaver == null);
    }

    /// <summary>Whether the role counts as outdoors, and which of its head and helmet shows.</summary>
    private static (bool Out, bool Head, bool Helmet) Look(AbstractFsmRole role) =>
        (role.FsmData.IsOutRoom, role.Transform.FindDeep("head")!.Entity.ActiveSelf, role.Transform.FindDeep("helmet")!.Entity.ActiveSelf);

    [Fact]
    public void A_room_with_fewer_free_distress_slots_than_oil_workers_out_traps_only_as_many_as_fit()
    {
        OpenRoom(104);
        LoadGame();
        Crew(104, oil: true);
        var oil = Outdoor(104);
        // Takes one of the room's two distress slots beforehand, so one is left for two oil
        // workers.
        RoomListController.Instance!.GetDistressPos(104, out _);
        Budget(0);

        Blow();

        // Slots go out in staff order: the first worker gets the free one, and the second is
        // neither put in the accident state nor saved as trapped.
        Assert.Equal([oil[0]], Storm.PendingRoles);
        Assert.Same(oil[0].currentStateArray!.Accident, oil[0].CurrentState);
        Assert.NotSame(oil[1].currentStateArray!.Accident, oil[1].CurrentState);
        Assert.False(oil[1].FsmData.IsAccident);
        Assert.Single(Stored<WindstormSaveData>("s_windstormSave").NeedDigRoles[104]);
    }

    /// <summary>
    /// Each open room adds its own bit to 30729: 16 for 104, 32 for 105 and 64 for 106. With
    /// nothing pending the mask is 30841; with 105 blocked it is 30809.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1, 30729 + 16 + 32 + 64)]
    [InlineData(new[] { 105 }, -1, 30729 + 16 + 64)]
    // Room 106 was taken by the boss (and dug since): its bit stays out until another room is taken.
    [InlineData(new[] { 106 }, 106, 30729 + 16 + 32)]
    public void The_boss_walks_the_open_rooms_that_are_neither_blocked_nor_the_one_it_dug_last(int[] pending, int taken, int mask)
    {
        foreach (var roomId in new[] { 104, 105, 106 }) OpenRoom(roomId);
        Saved.needDigRoomId.AddRange(pending);
        LoadGame();
        if (taken != -1)
        {
            // These three calls follow a dig from start to end: the room is taken as a job, its
            // door opens, and it is struck off the pending rooms.
            Assert.Equal(taken, Storm.GetNeedDigRoomId());
            Storm.RoomDoorOpen(taken);
            Storm.RefreshNeedDigRoom(taken);
        }

        Assert.Equal(mask, Storm.GetBossNavLayer());
    }

    /// <summary>
    /// Door 1 stands for 512 and door 2 for 1024, so both open give 1536 and both blocked give 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 512 + 1024)]
    [InlineData(new[] { 1 }, 1024)]
    [InlineData(new[] { 1, 2 }, 0)]
    public void Walks_to_the_greenhouse_may_cross_the_doors_whose_barrier_is_down(int[] blocked, int mask)
    {
        Saved.needDigCommonRoomIndex.AddRange(blocked);
        LoadGame();
        Assert.Equal(mask, WindstormSystem.GetGotoForcingHouseNavLayer());
    }

    [Fact]
    public void The_boss_is_given_the_lowest_room_then_the_doors_then_the_staff_trapped_first_one_job_at_a_time()
    {
        OpenRoom(104);
        OpenRoom(105);
        OpenRoom(107);
        // Entered with the higher room first, so that getting 105 before 107 shows the lowest is
        // chosen and not the first entered.
        Saved.needDigRoomId.AddRange([107, 105]);
        Saved.needDigCommonRoomIndex.Add(2);
        // Set before the load, so that there is a boss to take the jobs.
        User.PlayerRoleID = "1001";
        LoadGame();
        Crew(104, oil: true);
        var outdoor = Outdoor(104);
        var trapped = outdoor[0];
        // Counted as indoors again, so the storm traps just one of the two oil workers and there
        // is one staff job.
        outdoor[1].FsmData.IsOutRoom = false;
        Budget(0);
        Blow();
        var boss = Game.GetSystem<BossSystem>().Boss!;
        var jobs = new List<string>();

        // Four jobs: two rooms, one door and one trapped worker.
        for (var i = 0; i < 4; i++)
        {
            Host.RunFrame();
            var d = boss.FsmData;
            // A staff job is told apart by the uid of the role to help, the others by target and
            // room number.
            jobs.Add(d.BehaviorTarget == RoleBehaviorTarget.GoToDigRole ? "staff " + d.NeedHelpRole!.GetUid() : $"{d.BehaviorTarget} {d.RoomId}");
            // While a job runs the next waits.
            Host.RunFrame();
            Assert.Equal(jobs[^1], d.BehaviorTarget == RoleBehaviorTarget.GoToDigRole ? "staff " + d.NeedHelpRole!.GetUid() : $"{d.BehaviorTarget} {d.RoomId}");
            // The dig states end a job so.
            d.BehaviorTarget = RoleBehaviorTarget.None;
            d.RoomId = -1;
            d.NeedHelpRole = null;
        }

        Assert.Equal(["GoToDigRoom 105", "GoToDigRoom 107", "GoToDigCommonRoom 2", "staff " + trapped.GetUid()], jobs);
        Host.RunFrame();
        Assert.Equal(RoleBehaviorTarget.None, boss.GetRoleBehaviorTarget());
    }

    [Fact]
    public void A_storm_saved_mid_way_comes_back_after_a_restart_and_ends_once_everything_is_dug()
    {
        foreach (var roomId in Theatres) OpenRoom(roomId);
        LoadGame();
        Crew(104, oil: true);
        var equips = Outdoor(104).Select(r => r.FsmData.EquipId).ToList();
        Budget(3);
        // The draws go to 104, 105, 106, 107, 108 and door 1 in turn, so 104, 106 and door 1 use
        // up the budget of 3. The draw for door 2 lies past the script, but by then nothing can be
        // blocked.
        Blow(99, 0, 99, 0, 0, 99);
        // Copied into lists before the restart, since both queries would otherwise read the new
        // scene.
        var rooms = BlockedRooms().ToList();
        var doors = BlockedDoors().ToList();
        Assert.Equal([104, 106], rooms);
        Assert.Equal([1], doors);
        // The boss has taken room 104 but not dug it yet: it is still blocked after the restart.
        Assert.Equal(104, Storm.GetNeedDigRoomId());

        Restart();

        Assert.Equal(rooms, BlockedRooms());
        Assert.Equal(doors, BlockedDoors());
        Assert.Equal(rooms, Storm.PendingRooms);
        Assert.Equal(doors, Storm.PendingDoors);
        var trapped = Storm.PendingRoles.ToList();
        // The restart makes new role objects, so the trapped staff are matched by equipment id.
        Assert.Equal(equips, trapped.Select(r => r.FsmData.EquipId));
        Assert.All(trapped, r =>
        {
            Assert.Same(r.currentStateArray!.Accident, r.CurrentState);
            Assert.True(r.FsmData.IsOutRoom);
            Assert.False(r.Transform.FindDeep("head")!.Entity.ActiveSelf);
            Assert.True(r.Transform.FindDeep("helmet")!.Entity.ActiveSelf);
        });

        // The boss's jobs, done as its dig and recovery states end them.
        var windstormSave = Game.GetModel<WindstormSaveModel>()!;
        // Taking a room gives -1 once none is left. Each room taken must also be refreshed, or it
        // would stay in the save.
        for (int room; (room = Storm.GetNeedDigRoomId()) != -1;)
        {
            Storm.RoomDoorOpen(room);
            Storm.RefreshNeedDigRoom(room);
        }
        for (int door; (door = Storm.GetNeedDigCommonRoomIndex()) != -1;)
        {
            // Door 1 is the one blocked door here, so hiding barrier1 is enough whichever index
            // the loop holds.
            Greenhouse.barrier1!.SetActive(false);
            Storm.RefreshNeedDigCommonRoomIndex(door);
        }
        for (AbstractFsmRole? role; (role = Storm.GetNeedDigRole()) != null;)
            windstormSave.RemoveNeedDigRole(role.GetRoomId(), role.FsmData.EquipId);

        Assert.Empty(BlockedRooms());
        Assert.Empty(BlockedDoors());
        var stored = Stored<WindstormSaveData>("s_windstormSave");
        Assert.Empty(stored.needDigRoomId);
        Assert.Empty(stored.needDigCommonRoomIndex);
        // Digging staff out one by one empties the lists but may leave the room's key, so the
        // values are checked. Dismissing a room removes the key itself.
        Assert.All(stored.NeedDigRoles.Values, Assert.Empty);
        // Room 106, taken last, stays out of the boss's areas until another room is taken.
        Assert.Equal(30729 + 16 + 32 + 128 + 256, Storm.GetBossNavLayer());
    }

    [Fact]
    public void Dismissing_a_room_releases_its_trapped_staff_and_forgets_them_in_the_save()
    {
        OpenRoom(104);
        LoadGame();
        Crew(104, oil: true);
        var oil = Outdoor(104);
        Budget(0);
        Blow();
        // Registered after the storm, so the list holds the events of the release and not those of
        // the trapping.
        var accidents = Listen<RoleAccidentEvent>();

        Game.SendCommand(new SignOffProjectContractCmd(104, 0, 0));

        Assert.Empty(Storm.PendingRoles);
        Assert.DoesNotContain(104, Stored<WindstormSaveData>("s_windstormSave").NeedDigRoles.Keys);
        Assert.Equal(oil.Select(r => (r.FsmData.EquipId, false)), accidents.Select(e => (e.EquipId, e.HasAccident)));
        // Both distress slots are free again.
        var registry = RoomListController.Instance!;
        // Each call takes a slot, so two results in a row show that both were given back.
        Assert.NotNull(registry.GetDistressPos(104, out _));
        Assert.NotNull(registry.GetDistressPos(104, out _));
        // Released staff are not gone at once; their entities are checked after 0.6 s.
        Host.Step(0.6);
        Assert.All(oil, r => Assert.True(r == null));
    }

    [Fact]
    public void A_saved_trap_that_matches_no_staff_member_is_skipped_at_the_restore()
    {
        // Room 104 has no project signed, so no staff member can match equipment 1043.
        Saved.NeedDigRoles[104] = [1043];
        LoadGame();
        Assert.Empty(Storm.PendingRoles);
        Assert.Contains(Host.Warnings, w => w.Contains("room 104", StringComparison.Ordinal) && w.Contains("1043", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 480)]
    [InlineData(7, 420)]
    // The content's last stage lies beyond any level a player reaches, so storms keep coming.
    [InlineData(60, 360)]
    public void After_a_storm_the_timer_takes_the_interval_of_the_next_stage_and_is_saved_at_once(int level, int interval)
    {
        LoadGame();
        // The stage is chosen by the player's level when the storm comes, so it can be set after
        // the load.
        User.GameLevel.Value = level;
        Budget(0);

        Blow();

        Assert.Equal(interval, Game.GetSystem<TimeSystem>().SandstormTimer);
        Assert.Equal(interval, Stored<WindstormSaveData>("s_windstormSave").windstormCountDown);
    }

    [Fact]
    public void Past_the_last_stage_the_timer_keeps_the_warning_s_value()
    {
        LoadGame();
        var clock = Game.GetSystem<TimeSystem>();
        clock.SandstormTimer = TimeSystem.StormPending;
        // Confirms the premise first: no stage follows at level 100000, so there is no interval to
        // put in place of StormPending.
        Assert.Null(WindstormSystem.NextStage(DisasterTriggerTemplateData.Instance!.Lis(), 100000));
        User.GameLevel.Value = 100000;
        Budget(0);
        Blow();
        Assert.Equal(TimeSystem.StormPending, clock.SandstormTimer);
    }

    [Fact]
    public void When_the_timer_runs_out_the_main_panel_warns_and_the_storm_comes_at_the_end_of_the_warning()
    {
        foreach (var roomId in Theatres) OpenRoom(roomId);
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 2;
        LoadGame();
        // Two high draws block the first two rooms, as in the draw test above. Budget is not
        // called, so the table's own barrier count applies.
        EngineRandom.Source = new ScriptedDraws(99, 99);
        var panel = Game.GetSystem<UISystem>().GetPanel<UIMainPanel>()!;

        Host.Step(2.1);
        // 2.1 s outlast the saved countdown of 2, but the warning alone must not block anything.
        Assert.True(panel.IsCountingDown);
        Assert.Empty(BlockedRooms());
        Host.RunUntil(() => !panel.IsCountingDown, 64 * 15);

        Assert.Equal([104, 105], BlockedRooms());
        var next = WindstormSystem.NextStage(DisasterTriggerTemplateData.Instance!.Lis(), User.GameLevel.Value)!;
        Assert.Equal(next.CdTime, Game.GetSystem<TimeSystem>().SandstormTimer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_warning_cut_short_by_a_quit_or_a_kill_goes_on_after_the_restart_with_the_seconds_it_had_left(bool kill)
    {
        foreach (var roomId in Theatres) OpenRoom(roomId);
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 2;
        LoadGame();
        var panel = Panel;
        Host.RunUntil(() => panel.IsCountingDown, 64 * 5);
        Host.Step(4);
        var left = panel.WindstormCountTime;
        // At least three seconds of the warning have gone and at least one is left, so the restart
        // really falls in the middle of it.
        Assert.InRange(left, 1, WarningSeconds - 3);

        // A kill writes nothing more: the next process reads what the warning wrote along the way.
        if (kill) RestartAfterKill();
        else Restart();

        // Fetched again, because the old variable still holds the panel of the process that ended.
        panel = Panel;
        Host.RunUntil(() => panel.IsCountingDown, 64 * 5);
        // Compared as soon as the warning is back, before another second is counted off.
        Assert.Equal(left, panel.WindstormCountTime);
        EngineRandom.Source = new ScriptedDraws(99, 99);
        // The seconds left plus two as a margin. A warning begun again from its full length could
        // run past this limit.
        Host.RunUntil(() => !panel.IsCountingDown, 64 * (left + 2));
        Assert.Equal([104, 105], BlockedRooms());
    }

    [Fact]
    public void Past_the_last_stage_the_last_storm_stays_the_last_after_a_restart()
    {
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 2;
        LoadGame();
        User.GameLevel.Value = 100000;
        Budget(0);
        var panel = Panel;
        Host.RunUntil(() => panel.IsCountingDown, 64 * 5);
        // Lets the warning run out, so the last storm has come before the restart.
        Host.RunUntil(() => !panel.IsCountingDown, 64 * (WarningSeconds + 2));

        Restart();

        // RunUntil throws when its limit is reached, so the exception is the wanted result: 60 s
        // pass without a new warning. The condition reads Panel afresh and so sees the new
        // process's panel.
        Assert.Throws<TimeoutException>(() => Host.RunUntil(() => Panel.IsCountingDown, 64 * 60));
        Assert.Equal(TimeSystem.StormPending, Game.GetSystem<TimeSystem>().SandstormTimer);
    }

    private static UIMainPanel Panel => Game.GetSystem<UISystem>().GetPanel<UIMainPanel>()!;

    /// <summary>
    /// Worked out from the current level at each use. Unlike NextStage, ChooseStormRow still finds
    /// a row at level 100000, so the last warning has a length.
    /// </summary>
    private static int WarningSeconds => UIMainPanel.ChooseStormRow(DisasterTriggerTemplateData.Instance!.Lis(), User.GameLevel.Value)!.CountDown;
}
