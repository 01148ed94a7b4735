/*
 * Follows staff from the signing of a project, through the plane that brings them, to their place
 * in the room, a dismissal or a restart. Tests open rooms before LoadGame, then sign and run
 * frames, reading progress from the recorded animator calls of the planes and from
 * PlaneCanLeaveCountAdd, which is sent as each staff member steps out. Times are checked as frame
 * counts at 64 frames a second. Saved records are read back from the save file, so they can differ
 * from the staff who already stand in the scene.
 */
using Engine.Animation;
using Engine.Core;
using Game.Core.Commands;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.Core.Simulation;

public sealed class StaffAndPlanesTests : SimulationWorld
{
    // Room 105: workbenches 1051 to 1053, consoles 1054 and 1055.
    private const int Room = 105;

    /// <summary>
    /// Evaluated anew at each use, so it also sees calls recorded after an earlier use.
    /// </summary>
    private IEnumerable<AnimatorCall> StaffPlane => Animators.For(PlaneSystem.StaffPlaneName).Where(c => c.Kind == AnimatorCallKind.Play);

    /// <summary>
    /// Single throws if the state was played twice, so with two visits this must be asked before
    /// the second plane plays the same state.
    /// </summary>
    private int FrameOf(string planeState) => StaffPlane.Single(c => c.State == planeState).Frame;

    [Theory]
    [InlineData(0, RoleWorkType.OilField)] // plant 1
    [InlineData(1, RoleWorkType.ForcingHouse)] // plant 5
    public void A_signed_room_with_three_benches_and_two_consoles_gets_five_staff_saved_before_its_plane_lands(int project, RoleWorkType consoles)
    {
        OpenRoom(Room);
        LoadGame();

        Sign(Room, project);

        // No frame has run since the signing, so the records can only have been written by the
        // command itself.
        var saved = Stored<AllRoleSaveData>("s_roleSave").RoleSaveData;
        Assert.Equal([0, 1, 2, 3, 4], saved.Select(s => s.workPosIndex));
        Assert.Equal([1051, 1052, 1053, 1054, 1055], saved.Select(s => s.equipId));
        Assert.Equal(5, saved.Select(s => s.sleepPosIndex).Distinct().Count());
        Assert.Equal([RoleWorkType.InRoom, RoleWorkType.InRoom, RoleWorkType.InRoom, consoles, consoles], saved.Select(s => s.workType));
        Assert.All(saved, s => Assert.StartsWith("200", s.roleId, StringComparison.Ordinal));
        // The five exist as records and as a count on the waiting visit, but nobody has been made
        // yet.
        Assert.Empty(Staff.AllStaff);
        Assert.Equal(5, Planes.WaitingPlanes.Single().LeaveNeedCount);
        // A crop's consoles work the greenhouse, which gives the room a chunk.
        Assert.Equal(consoles == RoleWorkType.ForcingHouse, ForcingHouseController.Instance!.GetChunk(Room) is not null);
    }

    [Fact]
    public void The_plane_lands_its_five_staff_one_second_apart_and_takes_off_in_the_frame_of_the_last()
    {
        OpenRoom(Room);
        LoadGame();
        var placed = new List<int>();
        Game.RegisterEvent<PlaneCanLeaveCountAdd>(e => placed.Add(Frame));

        Sign(Room, 1);
        Host.RunUntil(() => StaffPlane.Any(c => c.State == "upward"), 2000);

        var landing = FrameOf("downward");
        // 8.5 s of landing at 64 frames a second, then the first steps out in the next staff pass.
        Assert.InRange(placed[0] - landing, 544, 546);
        // Pairs each frame with the next: five arrivals give four gaps, and 64 frames are one
        // second.
        Assert.Equal([64, 64, 64, 64], placed.Zip(placed.Skip(1), (a, b) => b - a));
        Assert.Equal(placed[^1], FrameOf("upward"));
        Assert.Equal(5, Staff.GetRoomRoleCount(Room));
        Assert.All(Staff.GetRoomRoles(Room), r => Assert.True(r.FsmData.PlaneCreat));
        Assert.Equal(5, Staff.AllStaff.Select(r => r.GetUid()).Distinct().Count());

        // The take-off ends the visit.
        Host.Step(3.2);
        // 3.2 s is just longer than the 3.167 s of the take-off.
        Assert.Null(Planes.GetRunningPlaneData());
    }

    [Fact]
    public void Staff_who_land_just_before_eight_set_off_to_work_from_the_apron_when_work_starts()
    {
        User.GameTime.Value = new DateTime(1, 1, 1, 7, 30, 0);
        OpenRoom(Room);
        LoadGame();
        Sign(Room, 1);
        // Stops as soon as the fifth has stepped out, and one more frame lets that one choose a
        // state too.
        Host.RunUntil(() => Staff.GetRoomRoleCount(Room) == 5, 2000);
        Host.RunFrame();
        var runningToBed = Staff.GetRoomRoles(Room).Where(r => r.CurrentState is RuntoBedPos).ToList();
        // Without this guard the final check would pass on an empty list.
        Assert.NotEmpty(runningToBed);

        // Eight o'clock while the last of them are still crossing the apron from the plane.
        Game.SendCommand(new StartWorkCmd());
        var from = runningToBed.ToDictionary(r => r, r => r.Transform.Position);
        Host.RunFrames(64 * 2);

        // The positions alone would not show a role whose path search failed on the way, so the
        // error log is checked as well.
        Assert.DoesNotContain(Host.Errors, e => e.StartsWith(AbstractMoveState.PathFailedMessage, StringComparison.Ordinal));
        Assert.All(runningToBed, r => Assert.NotEqual(from[r], r.Transform.Position));
    }

    [Fact]
    public void Two_rooms_signed_in_a_row_are_served_in_signing_order_one_plane_after_the_other()
    {
        OpenRoom(104);
        OpenRoom(Room);
        LoadGame();
        var placedFor = new List<int>();
        Game.RegisterEvent<PlaneCanLeaveCountAdd>(e => placedFor.Add(e.RoomId));

        Sign(104, 1);
        Sign(Room, 2);
        // The fourth arrival completes room 104's visit, so at this point "upward" has been played
        // once and FrameOf can find it.
        Host.RunUntil(() => placedFor.Count == 4);
        var firstTakeOff = FrameOf("upward");
        LandEveryone();

        Assert.Equal([104, 104, 104, 104, Room, Room, Room, Room, Room], placedFor);
        var landings = StaffPlane.Where(c => c.State == "downward").Select(c => c.Frame).ToList();
        Assert.Equal(2, landings.Count);
        // The second landing starts only once the first take-off (3.167 s) is over.
        Assert.InRange(landings[1] - firstTakeOff, 203, 205);
    }

    [Fact]
    public void A_room_dismissed_while_its_visit_waits_gets_no_plane_and_keeps_no_record()
    {
        OpenRoom(104);
        OpenRoom(Room);
        LoadGame();
        Sign(104, 1);
        Sign(Room, 2);
        // One frame starts the visit of room 104, while that of room 105 is still waiting when the
        // dismissal comes.
        Host.RunFrame();

        Game.SendCommand(new SignOffProjectContractCmd(Room, 2, 0));
        LandEveryone();

        Assert.Equal(4, Staff.GetRoomRoleCount(104));
        Assert.Equal(0, Staff.GetRoomRoleCount(Room));
        Assert.Single(StaffPlane, c => c.State == "downward");
        Assert.DoesNotContain(Stored<AllRoleSaveData>("s_roleSave").RoleSaveData, s => s.roomID == Room);
    }

    [Fact]
    public void A_room_dismissed_while_its_plane_lands_sees_nobody_step_out_and_the_plane_leaves_the_frame_after_landing()
    {
        OpenRoom(Room);
        LoadGame();
        Sign(Room, 1);
        // Four seconds lie well inside the 8.5 s of landing, so nobody has stepped out yet.
        Host.Step(4);
        Assert.Equal(PlaneState.Coming, Planes.GetRunningPlaneData()!.PlaneState);

        Game.SendCommand(new SignOffProjectContractCmd(Room, 1, 0));
        // Read again without a frame in between: the command itself turns the visit round.
        var leave = Planes.GetRunningPlaneData()!;
        Assert.Equal((PlaneTarget.Leave, PlaneState.Leaving), (leave.PlaneTarget, leave.PlaneState));
        Host.RunUntil(() => StaffPlane.Any(c => c.State == "upward"), 1000);

        // The landing still takes its 8.5 s; the take-off follows at once.
        Assert.InRange(FrameOf("upward") - FrameOf("downward"), 544, 547);
        LandEveryone();
        Assert.Empty(Staff.AllStaff);
    }

    [Fact]
    public void A_room_dismissed_while_its_plane_unloads_sends_the_plane_off_next_frame_and_the_staff_out_back_to_leave()
    {
        OpenRoom(Room);
        LoadGame();
        var placed = 0;
        Game.RegisterEvent<PlaneCanLeaveCountAdd>(_ => placed++);
        Sign(Room, 1);
        // Stops with two of the five out, so the dismissal meets staff on the ground and staff
        // still aboard.
        Host.RunUntil(() => placed == 2, 1000);
        Assert.Equal(PlaneState.Waiting, Planes.GetRunningPlaneData()!.PlaneState);

        Game.SendCommand(new SignOffProjectContractCmd(Room, 1, 0));
        Assert.Equal(PlaneState.ForceLeaving, Planes.GetRunningPlaneData()!.PlaneState);
        var dismissedAt = Frame;
        Host.RunFrame();

        Assert.Equal(dismissedAt + 1, FrameOf("upward"));
        // At one arrival a second, two more would have stepped out in this time if unloading had
        // gone on.
        Host.Step(2);
        Assert.Equal(2, placed);
        Assert.All(Staff.GetRoomRoles(Room), r => Assert.Equal((RoleBehaviorTarget.GoToLeavePos, true), (r.GetRoleBehaviorTarget(), r.FsmData.IsFire)));
        Assert.Empty(Stored<AllRoleSaveData>("s_roleSave").RoleSaveData);
    }

    [Fact]
    public void A_count_for_another_room_does_not_move_the_running_visit_on()
    {
        OpenRoom(Room);
        LoadGame();
        Sign(Room, 1);
        Host.RunFrame();

        // Five counts arrive here, but one is for room 104. The visit needs five of its own, so it
        // completes only with the fifth for room 105.
        Game.SendEvent(new PlaneCanLeaveCountAdd { RoomId = 104 });
        for (var i = 0; i < 4; i++) Game.SendEvent(new PlaneCanLeaveCountAdd { RoomId = Room });

        Assert.False(Planes.GetRunningPlaneData()!.CreatRoleComplete);
        Game.SendEvent(new PlaneCanLeaveCountAdd { RoomId = Room });
        Assert.True(Planes.GetRunningPlaneData()!.CreatRoleComplete);
    }

    [Fact]
    public void A_visit_with_nobody_aboard_is_not_queued()
    {
        LoadGame();
        // The visit is handed straight to the system, since it has no staff to bring and no
        // signing is involved.
        Planes.SignStaff(new PlaneData { RoomId = Room, LeaveNeedCount = 0 });
        Host.RunFrame();
        Assert.Null(Planes.GetRunningPlaneData());
        Assert.Empty(StaffPlane);
    }

    [Fact]
    public void The_goods_plane_leaves_at_midnight_closed_up_and_lands_again_when_its_take_off_is_over()
    {
        User.GameTime.Value = new DateTime(1, 1, 1, 23, 59, 0);
        LoadGame();
        Assert.True(Planes.GoodsPlaneIsArrive);
        Planes.GoodsPlaneReturn();

        // The clock starts at 23:59, and these 1.05 s take it past midnight.
        Host.Step(1.05);
        Assert.False(Planes.GoodsPlaneIsArrive);
        Planes.GoodsPlaneFly();
        Host.Step(3.2);

        Assert.True(Planes.GoodsPlaneIsArrive);
        // The whole list is compared, so an extra play caused by either direct call above would
        // fail the test.
        Assert.Equal(["downward", "upward", "downward"], Plays(PlaneSystem.GoodsPlaneName));
        Assert.Equal(["Close"], Plays(Entity.Find(PlaneSystem.GoodsPlaneName)!.Transform.GetChild(0).Entity.Name));
    }

    /// <summary>
    /// Speed calls are left out, so what remains is the sequence of states in the order they were
    /// asked for.
    /// </summary>
    private List<string?> Plays(string entity) =>
        [.. Animators.For(entity).Where(c => c.Kind != AnimatorCallKind.Speed).Select(c => c.State)];

    [Fact]
    public void After_a_restart_every_saved_staff_member_stands_in_the_first_frame_with_a_new_uid_head_shown_and_helmet_hidden()
    {
        OpenRoom(104);
        OpenRoom(Room);
        LoadGame();
        Sign(104, 1);
        Sign(Room, 2);
        LandEveryone();
        // A third signing whose plane has not come yet: its records are saved, so they stand after the restart too.
        Game.SendCommand(new SignOffProjectContractCmd(104, 1, 0));
        Host.Step(1);
        Sign(104, 2);

        Restart();

        var roles = Staff.AllStaff.ToList();
        // Five of room 105 and four of the new signing in room 104. The four dismissed there have
        // no record left and do not return.
        Assert.Equal(9, roles.Count);
        // Uids start again with the process; the boss, made after the staff, takes the next.
        Assert.Equal(Enumerable.Range(0, 9), roles.Select(r => r.GetUid()));
        Assert.Equal(9, Game.GetSystem<BossSystem>().Boss!.GetUid());
        Assert.All(roles, r =>
        {
            // PlaneCreat is true for staff who came by plane, so false shows that these were made
            // from their records.
            Assert.False(r.FsmData.PlaneCreat);
            Assert.True(r.Transform.FindDeep("head")!.Entity.ActiveSelf);
            Assert.False(r.Transform.FindDeep("helmet")!.Entity.ActiveSelf);
        });
        // Compared in order: the staff list follows the order of the saved records.
        Assert.Equal(Stored<AllRoleSaveData>("s_roleSave").RoleSaveData.Select(s => (s.roomID, s.equipId)),
            roles.Select(r => (r.GetRoomId(), r.FsmData.EquipId)));
    }

    [Fact]
    public void A_role_marked_to_go_is_removed_in_the_next_pass_without_its_step()
    {
        OpenRoom(Room);
        LoadGame();
        Sign(Room, 1);
        LandEveryone();
        var role = Staff.GetRoomRoles(Room)[0];
        // State and duration are noted first, because a step taken in the pass could change either
        // of them.
        var state = role.CurrentState;
        var duration = role.GetStateDurationTime();
        role.RoleData.NeedDestroy = true;

        // Runs the staff pass alone. The role leaves the room's count here, and its entity is
        // checked as gone after a full frame.
        Staff.Update();

        Assert.Same(state, role.CurrentState);
        Assert.Equal(duration, role.GetStateDurationTime());
        Assert.Equal(4, Staff.GetRoomRoleCount(Room));
        Host.RunFrame();
        Assert.True(role == null);
    }
}
