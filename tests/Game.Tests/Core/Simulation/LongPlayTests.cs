using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Models;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.Core.Simulation;

/// <summary>Cases a long game played by a cautious player ran into, each on the game scene with the scene driver running.</summary>
public sealed class LongPlayTests : SimulationWorld
{
    public LongPlayTests()
    {
        User.PlayerRoleID = null;
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 1e9f;
    }

    private IEnumerable<string> Errors => Host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));

    [Theory]
    [InlineData(nameof(ForingWorkState))]
    [InlineData(nameof(GotoForcingWorkPosState))]
    public void Ending_a_crop_contract_while_a_carrier_works_in_the_greenhouse_or_waits_in_its_line_sends_the_crew_off_without_a_fault(string state)
    {
        OpenRoom(105);
        LoadGame();
        Sign(105, 1);
        LandEveryone();
        var carriers = Staff.AllStaff.Where(r => r.GetRoleWorkType() == RoleWorkType.ForcingHouse).ToList();
        Assert.NotEmpty(carriers);
        // Every position of the chunk taken, so the crew's next carrier joins the line.
        if (state == nameof(GotoForcingWorkPosState)) TakeEveryPosition(ForcingHouseController.Instance!.GetChunk(105)!);
        // At work, or standing at its place in the line.
        Host.RunUntil(() => carriers.Any(r => r.CurrentState!.GetType().Name == state && r.IsArriveTargetPos()), 64 * 300);

        Game.SendCommand(new SignOffProjectContractCmd(105, 1, 0));
        Host.RunUntil(() => carriers.All(r => r == null), 64 * 120);

        Assert.Empty(Errors);
    }

    [Fact]
    public void A_greenhouse_carrier_sheltered_from_a_storm_while_it_waited_in_its_chunks_line_later_takes_a_free_position_and_works()
    {
        OpenRoom(105);
        LoadGame();
        Sign(105, 1);
        LandEveryone();
        var carriers = Staff.AllStaff.Where(r => r.GetRoleWorkType() == RoleWorkType.ForcingHouse).ToList();
        var chunk = ForcingHouseController.Instance!.GetChunk(105)!;
        var probes = TakeEveryPosition(chunk);
        Host.RunUntil(() => carriers.Any(r => r.CurrentState is GotoForcingWorkPosState && r.FsmData.IsOutRoom), 64 * 300);
        var queued = carriers.First(r => r.CurrentState is GotoForcingWorkPosState);

        // A storm without barriers: the carrier takes shelter in the greenhouse and, nothing being blocked, goes back
        // to its loop; by the time it sets out again a position is free.
        GlobalTemplateData.Instance!.Tem("Scene1BlockCount")!.g_num = 0;
        Storm.CreatWindstorm();
        Assert.IsType<WaitingForingState>(queued.CurrentState);
        foreach (var probe in probes) chunk.ReturnWorkPos(probe);
        Host.RunUntil(() => queued.CurrentState is ForingWorkState || Errors.Any(), 64 * 300);

        Assert.Empty(Errors);
        Assert.IsType<ForingWorkState>(queued.CurrentState);
    }

    /// <summary>Stand-ins of room 105 take every free position of its greenhouse chunk; they are returned, to give the positions back.</summary>
    private static List<Game.World.Roles.Staff> TakeEveryPosition(ChunkData chunk)
    {
        var probes = new List<Game.World.Roles.Staff>();
        for (var uid = 9000; chunk.HasPos(); uid++)
        {
            var probe = new Engine.Core.Entity("probe").AddComponent<Game.World.Roles.Staff>();
            probe.RoleData = new StaffData { Uid = uid, RoomId = 105 };
            chunk.TryGetWorkPos(probe);
            probes.Add(probe);
        }
        return probes;
    }
}
