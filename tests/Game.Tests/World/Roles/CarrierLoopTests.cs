/*
 * Steps one carrier at a time through the game scene and checks its state, its hand, the
 * animations and what lies on the console. The tests load the scene, sign a contract whose plant
 * number selects box or liquid goods, and only then create the carrier. Some tests use Enter to go
 * straight to a state and look at its effects; the full-loop test only runs frames and records the
 * transitions it sees. Times are counted in frames of 1/64 second.
 */
using Engine.Core;
using Game.Core.Config;
using Game.Core.Models;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>The carriers' loop on the game scene: box or can, workplace, console, put-down point, and again.</summary>
public sealed class CarrierLoopTests : CarrierWorld
{
    /// <summary>
    /// A null fill marks the box plants, which have no fill animation to compare and expect the
    /// plain CarryMove clip. Plants 1 to 3 each expect their own fill clip, and the numbers do not
    /// line up: plant 1 shows fill2 and plant 2 shows fill1.
    /// </summary>
    [Theory]
    [InlineData(1, "facility_liquid1", "fill2_idle", "liquidRoot", "facility_liquid1")]
    [InlineData(2, "facility_liquid1", "fill1_idle", "liquidRoot", "facility_liquid1")]
    [InlineData(3, "facility_liquid1", "fill3_idle", "liquidRoot", "facility_liquid1")]
    [InlineData(4, "facility_BoxPotat", null, "boxRoot", "facility_box")]
    [InlineData(5, "facility_Boxcarrot", null, "boxRoot", "facility_box")]
    [InlineData(6, "facility_Boxtomato", null, "boxRoot", "facility_box")]
    [InlineData(7, "facility_Boxcorn", null, "boxRoot", "facility_box")]
    [InlineData(8, "facility_Boxpumpkin", null, "boxRoot", "facility_box")]
    [InlineData(9, "facility_BoxPotat", null, "boxRoot", "facility_box")]
    public void The_room_s_plant_decides_what_is_carried_to_the_console_what_stands_on_it_and_what_is_taken_from_it(int plant,
        string carried, string? fill, string rootName, string processed)
    {
        Load();
        Contract(plant);
        var role = Carrier();
        var set = Loop(role);
        var console = Studio().GetConsole(role)!;
        var root = console.Transform.FindDeep(rootName)!;

        Enter(role, set._gotoProcessProduct);
        var inHand = role.FsmData.Product!;
        Assert.Equal(carried, inHand.Name);
        Assert.Equal(fill, fill is null ? null : AnimatorOf(inHand).CurrentState);
        Assert.Equal(fill is null ? "CarryMove" : "CarryingMove", role.anim!.CurrentState);

        Enter(role, set._processProduct);
        Host.RunFrame();
        // The local still holds the reference whose name was read above, so only the entity's own
        // == can report it as null once destroyed. Assert.Null compares the bare reference and
        // would not see this.
        Assert.True(inHand == null);
        Assert.Equal("Work", AnimatorOf(console).CurrentState);
        Assert.Equal([carried], ChildNames(root));
        if (fill is not null) Assert.Equal(fill, AnimatorOf(root.GetChild(0).Entity).CurrentState);

        Enter(role, set._gotoPuDownProduct);
        Host.RunFrame();
        Assert.Equal(processed, role.FsmData.Product!.Name);
        Assert.Equal(fill, fill is null ? null : AnimatorOf(role.FsmData.Product).CurrentState);
        // Both roots are checked whatever the plant, so goods left under the wrong root also fail
        // the test.
        Assert.Empty(ChildNames(console.Transform.FindDeep("boxRoot")!));
        Assert.Empty(ChildNames(console.Transform.FindDeep("liquidRoot")!));
        Assert.Equal("Open", AnimatorOf(console).CurrentState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_room_whose_project_has_no_row_carries_nothing_but_its_console_still_works_and_opens()
    {
        Load();
        Contract(5);
        var role = Carrier();
        var set = Loop(role);
        var console = Studio().GetConsole(role)!;
        // The contract stays in place for room 104, but its project id now leads to no row, so no
        // goods can be looked up. This has to happen before the carrier enters the carrying state.
        Game.GetModel<ProjectModel>()!.ProjectContractDataDic[104].projectId = 999;
        // Starts from a known clip, so the Idle check below shows that no carrying animation was
        // started for an empty hand.
        role.PlayAnim(RoleAnimName.Idle, 1);

        Enter(role, set._gotoProcessProduct);
        Assert.Null(role.FsmData.Product);
        Assert.Equal("Idle", role.anim!.CurrentState);
        Enter(role, set._processProduct);
        Assert.Equal("Work", AnimatorOf(console).CurrentState);
        Enter(role, set._gotoPuDownProduct);
        Host.RunFrame();

        Assert.Null(role.FsmData.Product);
        Assert.Equal("Open", AnimatorOf(console).CurrentState);
        Assert.Empty(ChildNames(console.Transform.FindDeep("boxRoot")!));
    }

    [Theory]
    [InlineData(6, "facility_boxNoCover", "facility_Boxtomato", "facility_box", "PlantLowWork")]
    [InlineData(2, "facility_liquid1", "facility_liquid1", "facility_liquid1", "Idle")]
    public void Through_one_loop_the_carrier_s_hand_changes_only_at_the_loop_s_fixed_points(int plant, string container, string harvest,
        string product, string work)
    {
        Load();
        Contract(plant);
        var role = Carrier();
        var set = Loop(role);
        Assert.Same(set._gotoGetBox, role.CurrentState);
        var entered = new List<(string State, string? Hand, int Frame)>();
        var bucketSeen = false;
        // The carrier already starts in _gotoGetBox, so the count keeps the loop from ending
        // before it has set out. The limit of 64 * 300 frames is 300 seconds of play.
        for (var frame = 0; frame < 64 * 300 && !(entered.Count > 1 && role.CurrentState == set._gotoGetBox); frame++)
        {
            var before = role.CurrentState;
            Host.RunFrame();
            if (role.CurrentState != before) entered.Add((role.CurrentState!.GetType().Name, role.FsmData.Product?.Name, frame));
            // True only in the frame that entered Working, so the animation and the bucket are
            // checked at the very start of the work.
            if (role.CurrentState == set.Working && entered[^1].Frame == frame)
            {
                Assert.Equal(work, role.anim!.CurrentState);
                if (plant < 4) bucketSeen = CheckBucket(role);
            }
        }

        Assert.Equal(
        [
            ("GetBoxState", null), ("GotoWorkState", container), (plant < 4 ? "OilWorkState" : "ForingWorkState", null),
            ("GotoProcessProductState", harvest), ("ProcessProductState", null), ("GotoPutDownProductState", product),
            ("PutDownState", product), ("GotoGetBoxState", null),
        ], entered.Select(e => (e.State, e.Hand)));
        // The timed steps take their table times to the frame (1/64 s frames are exact).
        var seconds = entered.Zip(entered.Skip(1), (a, b) => (a.State, (b.Frame - a.Frame) / 64.0)).ToDictionary();
        // Each time is the gap between two successive entries, so 64 frames make 1 second. The
        // final GotoGetBoxState has no successor and gets no time. ToDictionary throws if a state
        // was timed twice.
        Assert.Equal(1, seconds["GetBoxState"]);
        Assert.Equal(Global(plant < 4 ? OilWorkState.TimeKey : ForingWorkState.TimeKey), seconds[entered[2].State]);
        Assert.Equal(Global(ProcessProductState.TimeKey), seconds["ProcessProductState"]);
        Assert.Equal(PutDownState.Seconds, seconds["PutDownState"], 1.0 / 64);
        Assert.Equal(plant < 4, bucketSeen);
        // The workplace position is free again, and any bucket hidden and empty.
        Assert.True(plant < 4 ? !Field.HoldsWorkPos(role) : Chunk.HasPos());
        if (plant < 4)
        {
            // The position has been given back by now, so this relies on OilIndex keeping its last
            // value. The bucket is inactive, hence includeInactive in the search for its animator.
            var bucket = Field.bucket[role.FsmData.OilIndex];
            Assert.False(bucket.ActiveSelf);
            Assert.Equal("empty", bucket.GetComponentInChildren<Engine.Animation.Animator>(includeInactive: true)!.CurrentState);
        }
        Assert.Empty(Errors);
    }

    /// <summary>The bucket of the carrier's position shows and fills with its liquid in exactly the work's time.</summary>
    private static bool CheckBucket(AbstractFsmRole role)
    {
        var bucket = Field.bucket[role.FsmData.OilIndex];
        var animator = bucket.GetComponentInChildren<Engine.Animation.Animator>(includeInactive: true)!;
        Assert.True(bucket.ActiveSelf);
        Assert.Equal("fill1", animator.CurrentState);
        // Speed is the reciprocal of the work time: 20 seconds would give 0.05, which stretches a
        // one-second clip over the whole work.
        Assert.Equal(1f / Global(OilWorkState.TimeKey), animator.Speed);
        return true;
    }

    private static float Global(string key) => GlobalTemplateData.Instance!.Tem(key)!.g_num;

    [Fact]
    public void A_carrier_off_the_plane_runs_to_its_console_for_its_first_box()
    {
        Load();
        Contract(5);
        var role = Carrier(byPlane: true);
        Host.RunFrame();
        Assert.Same(Loop(role)._runToGetBox, role.CurrentState);
        Assert.Equal(("Run", 3.5f), (role.anim!.CurrentState, Loop(role)._runToGetBox.MoveSpeed));
        RunUntilIn(role, Loop(role)._getBox, seconds: 120);
        Assert.Equal(Studio().GetWorkPos(role.GetWorkPosIndex()).Position, role.FsmData.TargetPos);
    }

    /// <summary>
    /// The hours sit on both sides of the boundary: 7 still sleeps, 8 already works. The state is
    /// read without running a frame, so it is the one chosen when the carrier is created.
    /// </summary>
    [Theory]
    [InlineData(12, 5, false)]
    [InlineData(3, 5, true)]
    [InlineData(7, 2, true)]
    [InlineData(8, 2, false)]
    public void A_carrier_placed_from_the_save_starts_fetching_a_box_by_day_and_asleep_from_midnight_to_eight(int hour, int plant, bool asleep)
    {
        Load(hour);
        Contract(plant);
        var role = Carrier();
        Assert.Same(asleep ? Loop(role).Sleeping : Loop(role)._gotoGetBox, role.CurrentState);
    }
}
