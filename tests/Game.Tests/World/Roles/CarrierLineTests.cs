using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>Carriers who find every workplace position taken: the oil field's line and the greenhouse chunk's.</summary>
public sealed class CarrierLineTests : CarrierWorld
{
    /// <summary>Carriers sent straight from their console to the workplace, one frame apart.</summary>
    private List<Staff> SetOff(int count)
    {
        var carriers = Enumerable.Range(0, count).Select(_ => Carrier(atConsole: false)).ToList();
        foreach (var role in carriers) SetOff(role);
        return carriers;
    }

    /// <summary>Oil carriers that found the field full: in its line, standing at their places.</summary>
    private (List<Staff> Holders, List<Staff> Carriers, QueueObject Line) WaitingAtTheFullField(int count)
    {
        Load();
        Contract(1);
        var holders = FillTheField();
        var carriers = SetOff(count);
        Host.RunFrame();
        RunUntilWaiting(carriers);
        return (holders, carriers, Field.waitWorkQueue!);
    }

    private void RunUntilWaiting(IEnumerable<Staff> roles)
    {
        foreach (var role in roles)
            Host.RunUntil(() => role.IsArriveTargetPos() && !role.FsmData.QueuingIsMoving, 64 * 60);
    }

    [Fact]
    public void With_the_field_full_carriers_queue_from_their_console_move_up_as_members_leave_and_work_once_a_position_frees()
    {
        var (holders, carriers, line) = WaitingAtTheFullField(3);
        foreach (var role in carriers) Assert.Same(OilSet(role)._gotoOilQueue, role.CurrentState);
        Assert.Equal([0, 1, 2], carriers.Select(r => r.GetQueueIndex()));
        Assert.Equal(3, line.GetInQueueRoleCount());
        Assert.All(carriers, r => Assert.Equal("CarryIdle", r.anim!.CurrentState));
        Assert.All(carriers, r => Assert.Equal("facility_liquid1", r.FsmData.Product!.Name));
        Assert.Equal(line.GetTargetPosInfo(2).Position, carriers[2].FsmData.TargetPos);

        // A dismissal in the line takes the carrier out at once; the one behind moves up.
        var (head, dismissed, last) = (carriers[0], carriers[1], carriers[2]);
        dismissed.SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();
        Assert.Same(Loop(dismissed).GotoLeavePlanePos, dismissed.CurrentState);
        Assert.False(line.Contains(dismissed.GetUid()));
        Assert.Null(dismissed.FsmData.QueueObj);
        Assert.Equal(1, last.GetQueueIndex());

        // A position frees: the head leaves the line in that frame and the last carrier moves up to the head.
        Field.ReturnWorkPos(holders[2]);
        Host.RunFrame();
        Assert.False(line.Contains(head.GetUid()));
        Assert.Equal(RoleBehaviorTarget.None, head.GetRoleBehaviorTarget());
        Assert.Equal(0, last.GetQueueIndex());
        RunUntilIn(head, Loop(head).Working, seconds: 30);
        Assert.Equal(2, head.FsmData.OilIndex);
        Assert.Same(OilSet(last)._gotoOilQueue, last.CurrentState);
        Assert.Equal(1, line.GetInQueueRoleCount());
        Assert.True(line.Contains(last.GetUid()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_carrier_that_finds_its_chunk_full_waits_in_the_chunk_s_line_and_takes_the_first_position_that_frees()
    {
        Load();
        Contract(5);
        var holders = new List<Staff>();
        while (Chunk.HasPos())
        {
            holders.Add(Holder(6000 + holders.Count));
            Assert.True(Chunk.TryGetWorkPos(holders[^1]));
        }
        var carriers = SetOff(2);
        var line = Chunk.waitWorkQueue!;
        Host.RunFrame();
        var set = (WorkInOutStaffStateArray)carriers[0].currentStateArray!;
        Assert.Same(set._gotoForcingWorkPos, carriers[0].CurrentState);
        Assert.Equal(2, line.GetInQueueRoleCount());
        RunUntilWaiting(carriers);
        Assert.Equal(("Idle", line.GetTargetPosInfo(0).Position), (carriers[0].anim!.CurrentState, carriers[0].FsmData.TargetPos));

        Chunk.ReturnWorkPos(holders[1]);
        RunUntilIn(carriers[0], set.Working, seconds: 30);

        Assert.Equal(PlantWorkType.High, (PlantWorkType)carriers[0].FsmData.PlantWorkType);
        Assert.Equal(Chunk.workPos[1].Position, carriers[0].FsmData.TargetPos);
        Assert.Null(carriers[0].FsmData.QueueObj);
        Assert.Equal(0, carriers[1].GetQueueIndex());
        Assert.True(line.Contains(carriers[1].GetUid()) && !line.Contains(carriers[0].GetUid()));

        // Told to leave while in the line, the carrier leaves the line with its first step.
        carriers[1].SetRoleBehaviorTarget(RoleBehaviorTarget.GoToLeavePos);
        Host.RunFrame();
        Assert.Equal(0, line.GetInQueueRoleCount());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_carrier_trapped_at_the_head_of_the_oil_line_leaves_it_and_the_line_moves_on()
    {
        var (holders, carriers, line) = WaitingAtTheFullField(2);

        // Only the head is out when the storm comes.
        carriers[1].FsmData.IsOutRoom = false;
        StormCatches(carriers[0]);

        Assert.Same(OilSet(carriers[0]).Accident, carriers[0].CurrentState);
        Assert.False(line.Contains(carriers[0].GetUid()));
        Assert.Equal(0, carriers[1].GetQueueIndex());
        Field.ReturnWorkPos(holders[0]);
        RunUntilIn(carriers[1], Loop(carriers[1]).Working, seconds: 30);
        Assert.Equal(0, line.GetInQueueRoleCount());
    }
}
