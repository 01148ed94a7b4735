using Engine.Animation;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Tests.World.Roles;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.Core.Simulation;

/// <summary>Crews of carriers on the game scene with the scene driver running: their day, the oil line and the storm.</summary>
public sealed class CarrierDayTests : SimulationWorld
{
    // No avatar, so no boss takes the trapped staff; a test rescues them the way the boss's put-down leaves them. No
    // storm comes unless a test blows one.
    public CarrierDayTests()
    {
        User.PlayerRoleID = null;
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 1e9f;
    }

    private static TimeSystem Clock => Game.GetSystem<TimeSystem>();

    private static ForcingHouseController Greenhouse => ForcingHouseController.Instance!;

    private static OilFieldRoomController Field => OilFieldRoomController.Instance!;

    private IEnumerable<string> Errors => Host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));

    private static List<AbstractFsmRole> Carriers() => [.. Staff.AllStaff.Where(r => r.GetRoleWorkType() != RoleWorkType.InRoom)];

    private static string StateOf(AbstractFsmRole role) => role.CurrentState!.GetType().Name;

    /// <summary>Every state each role enters from now on, in order, while frames run.</summary>
    private sealed class StateLog(IEnumerable<AbstractFsmRole> roles)
    {
        private readonly Dictionary<AbstractFsmRole, List<string>> log = roles.ToDictionary(r => r, r => new List<string> { StateOf(r) });

        public IReadOnlyList<string> this[AbstractFsmRole role] => log[role];

        public void Note()
        {
            foreach (var (role, states) in log)
                if (role != null && StateOf(role) != states[^1]) states.Add(StateOf(role));
        }

        /// <summary>From the last time the role entered <paramref name="from"/>.</summary>
        public IEnumerable<string> Since(AbstractFsmRole role, string from) => log[role].Skip(log[role].LastIndexOf(from));
    }

    private void Run(StateLog log, Func<bool> until, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            Host.RunFrame();
            log.Note();
        }
        Assert.True(until(), "The run ended before its goal.");
    }

    private void LandAll() => Host.RunUntil(() => Staff.SpawnQueue.Count == 0 && Planes.GetRunningPlaneData() is null && Planes.WaitingPlanes.Count == 0, 64 * 600);

    private static void AssertNothingHeld(ChunkData[] chunks)
    {
        Assert.Equal(Field.workPos.Length, CountFree(Field));
        Assert.All(chunks, c => Assert.Equal(0, c.waitWorkQueue!.GetInQueueRoleCount()));
        Assert.Equal(0, Field.waitWorkQueue!.GetInQueueRoleCount());
        Assert.All(Field.bucket, b => Assert.False(b.ActiveSelf));
    }

    private static int CountFree(OilFieldRoomController field)
    {
        var probe = new Engine.Core.Entity("probe").AddComponent<Game.World.Roles.Staff>();
        probe.RoleData = new StaffData { Uid = 9999 };
        var free = 0;
        for (; field.HasPos(); free++)
        {
            field.TryGetWorkPos(probe);
            probe.SetUid(probe.GetUid() + 1);
        }
        return free;
    }

    [Fact]
    public void Carriers_work_their_loops_until_midnight_sleep_through_the_night_and_start_again_at_eight()
    {
        foreach (var roomId in new[] { 104, 105, 106, 107, 108 }) OpenRoom(roomId);
        LoadGame();
        // Two greenhouse crews (carrots, tomatoes) and three oil crews, more oil carriers than the field has positions.
        foreach (var (roomId, project) in new[] { (104, 1), (105, 3), (106, 0), (107, 2), (108, 4) }) Sign(roomId, project);
        LandAll();
        var carriers = Carriers();
        var oil = carriers.Where(r => r.GetRoleWorkType() == RoleWorkType.OilField).ToList();
        Assert.Equal(8, oil.Count);
        Assert.Equal(4, carriers.Count - oil.Count);
        Clock.NowGameTime = new DateTime(1, 1, 1, 21, 30, 0);
        var log = new StateLog(carriers);
        var consoles = carriers.Select(r => RoomListController.FindRoom<ProjectRoomController>(r.GetRoomId())!.GetConsole(r)!).ToList();

        Run(log, () => Clock.NowGameTime.Hour == 0, 64 * 200);
        foreach (var role in carriers) Assert.True(log[role].Contains(nameof(PutDownState)), $"{role.Name}: {string.Join(", ", log[role])}");
        Assert.Contains(oil, r => log[r].Contains(nameof(GotoOilQueueState)));

        // Everyone is in bed well before eight, holding nothing and holding no place anywhere.
        Run(log, () => Clock.NowGameTime.Hour == 7, 64 * 300);
        Assert.All(carriers, r => Assert.Equal(nameof(SleepingState), StateOf(r)));
        Assert.All(carriers, r => Assert.Null(r.FsmData.Product));
        AssertNothingHeld(Greenhouse.chunkData);

        // At eight they get up and fetch their first box or can of the day.
        Run(log, () => Clock.NowGameTime is { Hour: 8, Minute: 40 }, 64 * 200);
        foreach (var role in carriers)
            Assert.Equal([nameof(SleepingState), nameof(GetupState), nameof(GotoGetBoxState), nameof(GetBoxState), nameof(GotoWorkState)],
                log.Since(role, nameof(SleepingState)).Take(5));
        Assert.All(consoles, c => Assert.True(c.Transform.FindDeep("boxRoot")!.ChildCount + c.Transform.FindDeep("liquidRoot")!.ChildCount <= 1));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Carriers_dismissed_at_their_greenhouse_work_go_for_the_plane_without_a_fault_reported()
    {
        OpenRoom(105);
        LoadGame();
        Sign(105, 1);
        LandAll();
        var carriers = Carriers();
        var log = new StateLog(carriers);
        Run(log, () => carriers.Any(r => StateOf(r) == nameof(ForingWorkState)), 64 * 300);
        var working = carriers.Where(r => StateOf(r) == nameof(ForingWorkState)).ToList();

        // The contract's end takes the room's chunk back, positions and all, before the carriers hear of it.
        User.Gem.Value = 1000;
        Game.SendCommand(new SignOffProjectContractCmd(105, 1, 0));
        Assert.Null(Greenhouse.GetChunk(105));
        Run(log, () => working.All(r => StateOf(r) == nameof(BaseGotoLeavePlanePosState)), 64);

        Assert.Empty(Errors);
    }

    /// <summary>Runs until every one of the roles is outdoors, on its way between the dome and the workplace.</summary>
    private void RunUntilOutdoors(StateLog log, IEnumerable<AbstractFsmRole> roles) =>
        Run(log, () => roles.All(r => r.FsmData.IsOutRoom && StateOf(r) is nameof(GotoWorkState) or nameof(GotoProcessProductState)), 64 * 300);

    [Fact]
    public void A_storm_traps_the_oil_carriers_outdoors_who_recover_in_bed_under_a_bar_after_the_rescue_and_go_back_to_work()
    {
        OpenRoom(104);
        LoadGame();
        Sign(104, 0);
        LandAll();
        var carriers = Carriers();
        var log = new StateLog(carriers);
        RunUntilOutdoors(log, carriers);
        var accidents = Listen<RoleAccidentEvent>();
        GlobalTemplateData.Instance!.Tem("Scene1BlockCount")!.g_num = 0;

        Storm.CreatWindstorm();

        Assert.All(carriers, r => Assert.Equal((nameof(AccidentState), "Dead"), (StateOf(r), r.anim!.CurrentState)));
        Assert.Equal(carriers, Storm.PendingRoles);
        Assert.Equal(2, accidents.Count(a => a.HasAccident));
        Host.RunFrames(64 * 20);
        Assert.All(carriers, r => Assert.Equal(nameof(AccidentState), StateOf(r)));

        // The boss digs them out one after the other and lays each in its bed.
        var follow = Game.GetSystem<UISystem>().GetPanel<UIFollowPanel>()!;
        foreach (var role in carriers)
        {
            Assert.Same(role, Storm.GetNeedDigRole());
            Rescue.LayInBed(role);
            Host.RunFrame();
            Assert.Equal(nameof(RecoverState), StateOf(role));
            Assert.True(follow.ProgressFollows.ContainsKey(role.Transform));
            Host.RunFrames(64 * 3);
        }
        Run(log, () => carriers.All(r => log.Since(r, nameof(RecoverState)).Contains(nameof(GotoGetBoxState))), 64 * 30);
        Assert.All(carriers, r => Assert.Equal([nameof(RecoverState), nameof(GetupState), nameof(GotoGetBoxState)], log.Since(r, nameof(RecoverState)).Take(3)));

        Assert.All(carriers, r => Assert.False(follow.ProgressFollows.ContainsKey(r.Transform)));
        Assert.Equal(carriers.Select(r => (r.FsmData.EquipId, false)), accidents.Where(a => !a.HasAccident).Select(a => (a.EquipId, a.HasAccident)));
        Assert.All(Stored<WindstormSaveData>("s_windstormSave").NeedDigRoles.Values, Assert.Empty);
        Run(log, () => carriers.All(r => log.Since(r, nameof(RecoverState)).Contains(nameof(OilWorkState))), 64 * 200);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_both_greenhouse_doors_blocked_the_carriers_wait_and_go_back_to_their_loop_once_one_door_is_dug_free()
    {
        OpenRoom(105);
        // A storm blocked both doors before the game was last saved.
        Game.GetModel<WindstormSaveModel>()!.Data.needDigCommonRoomIndex.AddRange([1, 2]);
        LoadGame();
        Sign(105, 1);
        LandAll();
        var carriers = Carriers();
        var log = new StateLog(carriers);
        Run(log, () => carriers.All(r => StateOf(r) == nameof(WaitingForingState)), 64 * 120);
        Host.RunFrames(64 * 30);
        log.Note();
        Assert.All(carriers, r => Assert.Equal(nameof(WaitingForingState), StateOf(r)));
        Assert.All(carriers, r => Assert.Null(r.FsmData.Product));
        var chunk = Greenhouse.GetChunk(105)!;
        Assert.True(chunk.HasPos());

        // The boss's dig of door 2 ends.
        Greenhouse.barrier2!.SetActive(false);
        Storm.RefreshNeedDigCommonRoomIndex(2);
        Run(log, () => carriers.All(r => log.Since(r, nameof(WaitingForingState)).Contains(nameof(PutDownState))), 64 * 400);

        Assert.All(carriers, r => Assert.Equal(nameof(GotoGetBoxState), log.Since(r, nameof(WaitingForingState)).ElementAt(1)));
        // Each carrier's one walk to the blocked greenhouse found no way there.
        Assert.Equal(carriers.Count, Errors.Count());
        Assert.All(Errors, e => Assert.StartsWith(AbstractMoveState.PathFailedMessage, e, StringComparison.Ordinal));
    }
}
