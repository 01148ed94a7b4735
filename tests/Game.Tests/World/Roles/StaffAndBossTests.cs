/*
 * Tests where and in which state staff and the boss are born, and how the scene driver runs and
 * removes them. The constructor builds a small base by hand: one room keyed 104 with a bench and
 * two beds, the equipment roots, and a registry that holds the plane and boss places. Tests set
 * the clock with ClockAt before creating a role, because the hour decides whether staff begin with
 * sleep or work, and Record supplies staff data that points to that room.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Mathematics;
using Game.Core;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

public sealed class StaffAndBossTests : RoleWorld
{
    private readonly RoomListController registry;
    private readonly ProjectRoomController room;

    public StaffAndBossTests()
    {
        // Ground around the places below, so that walks out of them find paths.
        NewGrid().FillRect(new Vector2(-12, -12), new Vector2(12, 12), WalkableArea);
        var roomEntity = new Entity("104");
        room = roomEntity.AddComponent<ProjectRoomController>();
        room.curRoomKey = 104;
        // The roots of the theatre's equipment types, with a place for each piece the table may list.
        var equip = new Entity("Equip").Transform;
        equip.SetParent(new Entity("ActiveRoot").Transform);
        // Completes the chain from the room over ActiveRoot and Equip to the type roots made
        // below.
        equip.Parent!.SetParent(roomEntity.Transform);
        foreach (var type in new[] { "WorkBench", "Machine", "tree", "communicator" })
        {
            var typeRoot = new Entity(type).Transform;
            typeRoot.SetParent(equip);
            for (var i = 0; i < 5; i++) new Entity($"{type}{i}").Transform.SetParent(typeRoot);
        }
        room.initCreatPos = Place("initCreatPos", new Vector3(4, 0, 4), 90);
        room.workPos = [Place("bench0", new Vector3(-4, 0, 4), 0)];
        room.sleepMovePos = [Place("approach0", new Vector3(5, 0, 6), 0), Place("approach1", new Vector3(5, 0, 7), 0)];
        room.sleepLiePos = [Place("bed0", new Vector3(6, 0.5f, 6), 0), Place("bed1", new Vector3(6, 1.5f, 7), 180)];
        var root = new Entity("RoomList");
        // The root is inactive while the room and the places are attached, so the registry does
        // not come to life before they are all there; SetActive(true) at the end starts it.
        root.SetActive(false);
        roomEntity.Transform.SetParent(root.Transform);
        registry = root.AddComponent<RoomListController>();
        registry.planeArrivePos = Place("planeArrivePos", new Vector3(-8, 0, 0), 270);
        registry.bossSitPos = Place("bossSitPos", new Vector3(0, 0, -8), 45);
        root.SetActive(true);
    }

    /// <summary>
    /// Yaw is in degrees around the vertical axis, with 0 facing +z. The name lets a test find the
    /// place again with Entity.Find.
    /// </summary>
    private static Transform Place(string name, Vector3 at, float yaw)
    {
        var t = new Entity(name).Transform;
        t.Position = at;
        t.EulerAngles = new Vector3(0, yaw, 0);
        return t;
    }

    /// <summary>Moves the game clock to the start of <paramref name="hour"/>, so that its time type follows.</summary>
    private static void ClockAt(int hour)
    {
        var clock = Game.GetSystem<TimeSystem>();
        // Starts one minute before the hour and lets the update cross it: hour 3 is set as 2:59,
        // and hour 0 as 23:59, since (0 + 23) % 24 = 23.
        clock.Test_SetTime((hour + 23) % 24, 59, 0);
        clock.UpDateTime(1f);
    }

    private static StaffData Record(bool byPlane, RoleWorkType work = RoleWorkType.InRoom, int bed = 1) =>
        new() { RoleId = "2003", RoomId = 104, SleepPosIndex = bed, RoleWorkType = work, PlaneCreat = byPlane };

    /// <summary>
    /// Plane arrivals stand in Idle at the plane with a run target that depends on the hour, to bed
    /// at 3 and to work at 9. The others start directly in Sleeping at 5 or GotoWork at 12 and so
    /// need no target. Record gives bed 1 by default, hence bed1.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "planeArrivePos", "Idle", RoleBehaviorTarget.RunToBed)]
    [InlineData(true, 9, "planeArrivePos", "Idle", RoleBehaviorTarget.RunToWork)]
    [InlineData(false, 5, "bed1", "Sleeping", RoleBehaviorTarget.None)]
    [InlineData(false, 12, "initCreatPos", "GotoWork", RoleBehaviorTarget.None)]
    public void A_staff_member_is_born_where_and_as_its_arrival_and_the_hour_say(bool byPlane, int hour, string place,
        string state, RoleBehaviorTarget target)
    {
        ClockAt(hour);

        var staff = Create<Staff>(Record(byPlane));

        var at = Entity.Find(place)!.Transform;
        Assert.Equal(at.Position, staff.Transform.Position);
        Assert.True(Vector3.Distance(at.Forward, staff.Transform.Forward) < 1e-5f);
        var set = (BaseStaffStateArray)staff.currentStateArray!;
        Assert.Same(state switch { "Idle" => set.Idle, "Sleeping" => set.Sleeping, _ => set.GotoWork }, staff.CurrentState);
        Assert.Equal(target, staff.GetRoleBehaviorTarget());
        Assert.Equal(LayerMask.NameToLayer("Worker"), staff.Entity.Layer);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_staff_member_off_the_plane_leaves_idle_for_its_run_at_the_first_tick()
    {
        ClockAt(9);
        var staff = Create<Staff>(Record(byPlane: true));
        var set = (BaseStaffStateArray)staff.currentStateArray!;

        // One direct step of the state machine, without a frame, is enough to leave Idle because
        // the run target was set at birth.
        staff.Doing();

        Assert.Same(set._runToWork, staff.CurrentState);
    }

    /// <summary>
    /// None is treated like InRoom; the two kinds of outside work have a set of their own.
    /// </summary>
    [Theory]
    [InlineData(RoleWorkType.None, typeof(WorkInRoomStaffStateArray))]
    [InlineData(RoleWorkType.InRoom, typeof(WorkInRoomStaffStateArray))]
    [InlineData(RoleWorkType.ForcingHouse, typeof(WorkInOutStaffStateArray))]
    [InlineData(RoleWorkType.OilField, typeof(WorkInOutOilStaffStateArray))]
    public void The_kind_of_work_chooses_the_state_set(RoleWorkType work, Type set)
    {
        ClockAt(9);
        // Arriving by plane keeps the role in Idle, so the outside cases need no greenhouse or oil
        // field, which this small base does not have.
        Assert.IsType(set, Create<Staff>(Record(byPlane: true, work)).currentStateArray);
    }

    [Fact]
    public void The_boss_is_born_at_its_seat_waiting_at_its_desk()
    {
        // Any target but a dig job is cleared on entering Idle (a dig job is kept: see the boss's state tests).
        var boss = Create<Boss>(new BossData { RoleId = "1001", BehaviorTarget = RoleBehaviorTarget.GoToWork });

        Assert.Equal(registry.bossSitPos!.Position, boss.Transform.Position);
        Assert.True(Vector3.Distance(registry.bossSitPos.Forward, boss.Transform.Forward) < 1e-5f);
        Assert.IsType<BossIdleState>(boss.CurrentState);
        Assert.Equal(RoleBehaviorTarget.None, boss.GetRoleBehaviorTarget());
        // Although the state is an idle one, the boss plays the in-room work animation at its
        // desk.
        Assert.Equal("InRoomWork", boss.anim!.CurrentState);
        Assert.Equal(LayerMask.NameToLayer("Worker"), boss.Entity.Layer);
    }

    [Fact]
    public void A_restored_staff_member_shows_its_head_and_one_by_plane_keeps_its_model_s()
    {
        ClockAt(12);
        // The head is made inactive in the model, so that a visible head can come from the staff
        // system alone. This has to be written before the first staff member is built.
        WriteResource("Entities/Roles/Staff2003.blueprint", RoleModel.Replace("{ \"name\": \"head\" }", "{ \"name\": \"head\", \"active\": false }",
            StringComparison.Ordinal));
        var staffSystem = Game.GetSystem<StaffSystem>();

        var restored = staffSystem.CreatRoomStaff(Record(byPlane: false))!;
        var landed = staffSystem.CreatRoomStaff(Record(byPlane: true))!;

        Assert.True(restored.Transform.FindDeep("head")!.Entity.ActiveSelf);
        // Restoring swaps the two parts, head on and helmet off; the one off the plane keeps both
        // as the model has them.
        Assert.False(restored.Transform.FindDeep("helmet")!.Entity.ActiveSelf);
        Assert.False(landed.Transform.FindDeep("head")!.Entity.ActiveSelf);
        Assert.True(landed.Transform.FindDeep("helmet")!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_scene_driver_runs_the_staff_each_frame_and_removes_those_marked_to_go()
    {
        new Entity("GameMain").AddComponent<GameMain>();
        ClockAt(12);
        // Gives the driver a frame to start up before there are staff for it to run.
        Host.RunFrame();
        var staffSystem = Game.GetSystem<StaffSystem>();
        var walker = staffSystem.CreatRoomStaff(Record(byPlane: false))!;
        // Takes bed 0, so that the two staff members do not share bed 1.
        var leaver = staffSystem.CreatRoomStaff(Record(byPlane: false, bed: 0))!;
        leaver.RoleData.NeedDestroy = true;
        var start = walker.Transform.Position;

        Host.RunFrames(10);

        // The walker begins in GotoWork at 12 and was never passed to Tick, so its movement shows
        // that GameMain runs the staff.
        Assert.NotEqual(start, walker.Transform.Position);
        Assert.True(leaver == null);
    }
}
