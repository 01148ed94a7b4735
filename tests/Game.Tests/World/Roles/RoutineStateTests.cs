/*
 * Tests the routine states of staff on the loaded scene, from the walk to work through sleep and
 * getting up to the departure by plane. A test loads the scene first, then hires staff and reaches
 * their states through Set. It steers a role by setting its behavior target or a flag, which the
 * state machine acts on in the next frame, or puts it into a state directly with Enter. Positions
 * at the oil field and in the greenhouse are shared between carriers, so some tests check who
 * holds one by letting others ask for it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>A staff member's day on the game scene: to work, to bed, asleep, up again, and out to the plane.</summary>
public sealed class RoutineStateTests : StaffWorld
{
    /// <summary>
    /// Drops the height, so that a walked position is compared on the ground plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The masks are sums of area bits: 1 and 8 in all rows, 16, 32, 64 or 256 for room 104, 105,
    /// 106 or 108, 512 while door 1 is open, 1024 while door 2 is open, 4096 for greenhouse work
    /// and 8192 for the oil field. The third row gives 1 + 8 + 256 + 1024 + 8192 = 9481.
    /// </summary>
    [Theory]
    [InlineData(RoleWorkType.InRoom, 104, false, false, 1561)]
    [InlineData(RoleWorkType.ForcingHouse, 106, false, false, 5705)]
    [InlineData(RoleWorkType.OilField, 108, true, false, 9481)]
    [InlineData(RoleWorkType.InRoom, 105, true, true, 9 + 32)]
    public void The_walk_to_work_keeps_to_the_ground_the_own_room_the_workplace_and_the_open_greenhouse_doors(RoleWorkType type, int roomId,
        bool door1Blocked, bool door2Blocked, int mask)
    {
        Load();
        var greenhouse = ForcingHouseController.Instance!;
        // An active barrier is a closed door, so true takes that door's bit out of the mask.
        greenhouse.barrier1!.SetActive(door1Blocked);
        greenhouse.barrier2!.SetActive(door2Blocked);
        var role = Hire();
        role.FsmData.RoomId = roomId;
        role.FsmData.RoleWorkType = type;
        var walk = new GotoWorkState();

        walk.SetNavMeshMask(role);

        Assert.Equal(mask, walk.AreaMask);
    }

    [Fact]
    public void An_in_room_worker_walks_to_its_bench_works_walks_to_bed_and_sleeps_lying_on_it_under_the_sleep_effect()
    {
        Load();
        var role = Hire();
        var set = Set(role);
        Assert.Same(set.GotoWork, role.CurrentState);
        Assert.Equal("Walk", role.anim!.CurrentState);
        Assert.Equal(2.5f, set.GotoWork.MoveSpeed);

        RunUntilIn(role, set.Working);
        var slot = Studio().GetWorkPos(role.GetWorkPosIndex());
        Assert.True(Vector2.Distance(Flat(slot.Position), Flat(role.Transform.Position)) < 0.01f);
        Assert.Equal("InRoomWork", role.anim.CurrentState);
        Assert.True(role.GetCanGotoToiletState());

        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToBed);
        RunUntilIn(role, set.Sleeping);
        var lie = Studio().GetSleepLiePos(role.GetSleepPosIndex());
        // Compared exactly, unlike the bench above: the role is put on the bed, while the bench is
        // reached by walking, within a tolerance.
        Assert.Equal(lie.Position, role.Transform.Position);
        // The pose is drawn at random, so either one is right here.
        Assert.Contains(role.anim.CurrentState, new[] { "Sleep1", "Sleep2" });
        var particle = role.FsmData.Particle!;
        Assert.Same(role.Transform, particle.Transform.Parent);

        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToWork);
        Host.RunFrame();
        Assert.Same(set.Getup, role.CurrentState);
        // The first frame changes the state to Getup; after one more the sleep effect is gone and
        // compares equal to null.
        Host.RunFrame();
        Assert.True(particle == null);
        Assert.Null(role.FsmData.Particle);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The two draws sit on either side of the limit: 0.5 itself still gives Sleep1, and anything
    /// just above gives Sleep2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Sleep1")]
    [InlineData(0.5001f, "Sleep2")]
    public void The_sleeping_pose_is_drawn_at_every_sleep(float draw, string pose)
    {
        Load();
        var role = Hire();
        // Replaced after Hire and right before the state is entered, so that the draw is there for
        // the sleeping pose.
        EngineRandom.Source = new Draws(draw);

        Enter(role, Set(role).Sleeping);

        Assert.Equal(pose, role.anim!.CurrentState);
    }

    [Fact]
    public void Getting_up_takes_the_high_bunk_longer_and_ends_standing_at_the_bed()
    {
        // At 3 o'clock hired staff start out asleep in their beds, here the low bunk 0 and the
        // high bunk 1.
        Load(hour: 3);
        var low = Hire();
        var high = Hire();
        Assert.Equal((0, 1), (low.GetSleepPosIndex(), high.GetSleepPosIndex()));
        Assert.Same(Set(low).Sleeping, low.CurrentState);
        Assert.Equal(Studio().GetSleepLiePos(1).Position, high.Transform.Position);
        // Filled per role when it leaves Getup: the number of frames that took and where it stood
        // then. The heights are taken earlier, in the frame that enters Getup.
        var frames = new Dictionary<Staff, int>();
        var standing = new Dictionary<Staff, Vector3>();
        var heights = new Dictionary<Staff, float>();

        low.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToWork);
        high.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToWork);
        Host.RunFrame();
        foreach (var role in new[] { low, high })
        {
            Assert.Same(Set(role).Getup, role.CurrentState);
            heights[role] = role.Transform.Position.Y;
        }
        Assert.Equal(("GetupLow", "GetupHigh"), (low.anim!.CurrentState, high.anim!.CurrentState));
        // Counts from the frame after Getup was entered. The limit of 400 ends the loop if a role
        // never gets up, and the lookups below then fail.
        for (var frame = 1; frames.Count < 2 && frame < 400; frame++)
        {
            Host.RunFrame();
            foreach (var role in new[] { low, high })
                if (!frames.ContainsKey(role) && role.CurrentState != Set(role).Getup)
                {
                    Assert.Same(Set(role).GotoWork, role.CurrentState);
                    frames[role] = frame;
                    standing[role] = role.Transform.Position;
                }
        }

        // 3.1 s and 3.7333 s at 1/64 s a frame; the frame that finishes is the frame that changes.
        Assert.Equal(199, frames[low]);
        // Times are rounded up to whole frames: 3.1 * 64 = 198.4 gives 199, and 3.7333 * 64 =
        // 238.9 gives 239.
        Assert.Equal(239, frames[high]);
        // Entering Getup lowers the role from its lying place by an amount that depends on the
        // bunk, 0.43 for the low one and 1.62 for the high one, compared to 4 decimals.
        Assert.Equal(Studio().GetSleepLiePos(0).Position.Y - 0.43f, heights[low], 4);
        Assert.Equal(Studio().GetSleepLiePos(1).Position.Y - 1.62f, heights[high], 4);
        foreach (var role in new[] { low, high })
            Assert.Equal(Studio().GetSleepPos(role.GetSleepPosIndex()).Position, standing[role]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_worker_off_the_plane_runs_to_work_and_a_dismissed_one_drops_its_load_runs_to_the_plane_and_out_and_is_gone()
    {
        Load();
        var role = Hire(byPlane: true);
        var set = Set(role);
        Assert.Equal(RoomListController.Instance!.planeArrivePos!.Position, role.Transform.Position);
        // A role off the plane starts in Idle with a run target, so it takes one frame to reach
        // the run state.
        Host.RunFrame();
        Assert.Same(set._runToWork, role.CurrentState);
        // A mask of -1 has all bits set, so this run may cross any area, unlike the walk to work.
        Assert.Equal(("Run", 3.5f, -1), (role.anim!.CurrentState, set._runToWork.MoveSpeed, set._runToWork.AreaMask));
        RunUntilIn(role, set.Working);

        role.CreatProduct(GotoWorkState.EmptyBoxPath);
        var box = role.FsmData.Product!;
        role.FsmData.IsFire = true;
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();
        Assert.Same(set.GotoLeavePlanePos, role.CurrentState);
        // The load is dropped on the way out; one frame after the change of state the old box
        // compares equal to null.
        Host.RunFrame();
        Assert.True(box == null);
        Assert.Equal(("Run", 3.5f), (role.anim.CurrentState, set.GotoLeavePlanePos.MoveSpeed));

        RunUntilIn(role, set.GotoLeavePos, seconds: 120);
        // IsArrive was not set here, so the target stays GoToLeavePos. The next test sets it and
        // gets LeavePlaneArrive.
        Assert.Equal(RoleBehaviorTarget.GoToLeavePos, role.GetRoleBehaviorTarget());
        RunUntilIn(role, set._destroy, seconds: 120);
        Assert.True(role.RoleData.NeedDestroy);
        // Taken while the role still exists, so that its removal can be checked after the next
        // frame.
        var entity = role.Entity;
        Host.RunFrame();
        Assert.True(entity == null);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Once_the_departing_plane_is_there_the_walk_to_its_waiting_point_leads_on_to_the_leaving_point()
    {
        Load();
        var role = Hire();
        var set = Set(role);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();
        Assert.Same(set.GotoLeavePlanePos, role.CurrentState);

        // Set while the role is still walking, so the flag is already there when it reaches the
        // waiting point.
        role.FsmData.IsArrive = true;
        RunUntilIn(role, set.GotoLeavePos, seconds: 120);

        Assert.Equal(RoleBehaviorTarget.LeavePlaneArrive, role.GetRoleBehaviorTarget());
    }

    [Fact]
    public void An_oil_carrier_keeps_the_position_it_reaches_and_gives_back_one_it_never_got_to()
    {
        Load();
        var oil = OilFieldRoomController.Instance!;
        var early = Hire(RoleWorkType.OilField);
        var arriving = Hire(RoleWorkType.OilField);
        var next = Hire(RoleWorkType.OilField);
        // Carriers start by fetching a can; these stand aside until sent straight off to the field.
        foreach (var role in new[] { early, arriving, next }) Enter(role, Set(role).Idle);
        // Entering GotoWork reserves the lowest free position, so the two get 0 and 1 in this
        // order.
        foreach (var role in new[] { early, arriving }) Enter(role, Set(role).GotoWork);
        Assert.Equal((0, 1), (early.FsmData.OilIndex, arriving.FsmData.OilIndex));
        Assert.Equal(("CarryingMove", 1.5f), (early.anim!.CurrentState, Set(early).GotoWork.MoveSpeed));

        early.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();
        RunUntilIn(arriving, Set(arriving).Working, seconds: 120);
        // Position 0 came free when the first carrier was sent away before arriving, so the
        // newcomer gets it. The second one arrived and keeps 1, which leaves 2 for the first when
        // it asks again.
        Assert.True(oil.TryGetWorkPos(next));

        Assert.Equal(0, next.FsmData.OilIndex);
        Assert.True(oil.TryGetWorkPos(early));
        Assert.Equal(2, early.FsmData.OilIndex);
    }

    [Fact]
    public void A_greenhouse_carrier_sets_off_with_an_empty_box_unless_it_carries_something_and_gives_its_position_back_at_bedtime()
    {
        Load();
        // The contract and the chunk come before the hiring, because the carriers take their
        // positions from the chunk of room 104.
        Game.GetSystem<Game.Core.Systems.ProjectSystem>().CommitContract(104, 1);
        ForcingHouseController.Instance!.TryGetChunk(104);
        var empty = Hire(RoleWorkType.ForcingHouse);
        var loaded = Hire(RoleWorkType.ForcingHouse);
        // Put into the hand before GotoWork is entered, since that is where an empty-handed
        // carrier gets its box.
        loaded.CreatProduct("Entities/Scene1/Product/facility_Boxcorn");
        var corn = loaded.FsmData.Product;

        foreach (var role in new[] { empty, loaded })
        {
            Enter(role, Set(role).Idle);
            Enter(role, Set(role).GotoWork);
            Assert.Equal("CarryMove", role.anim!.CurrentState);
        }
        Assert.Equal("facility_boxNoCover", empty.FsmData.Product!.Name);
        Assert.Same(corn, loaded.FsmData.Product);
        var chunk = ForcingHouseController.Instance.GetChunk(104)!;
        // The number of positions still free while the two carriers hold one each.
        var taken = chunk.workPos.Length - 2;

        // Bedtime comes to a carrier at its workplace; the walk there never looks at the bed.
        Enter(empty, Set(empty).GotoBed);
        Assert.Null(empty.FsmData.Product);
        // One asker more than were free. With 4 positions, 2 are free and 3 ask, so all succeed
        // only if the carrier going to bed gave its own back.
        var others = Enumerable.Range(0, taken + 1).Select(_ => new Entity("asker").AddComponent<Staff>()).ToList();
        // Each asker needs a uid of its own, and numbers from 1000 stay clear of the hired
        // carriers.
        for (var i = 0; i < others.Count; i++) others[i].RoleData = new StaffData { Uid = 1000 + i, RoomId = 104 };
        Assert.All(others, o => Assert.True(chunk.TryGetWorkPos(o)));
        Assert.Empty(Errors);
    }
}
