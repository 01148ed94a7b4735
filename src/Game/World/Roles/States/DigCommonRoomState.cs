using Engine.Core;
using Foundation.Architecture;
using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss digs greenhouse door 1 or 2 free; when done the door leaves the saved blocks.</summary>
public class DigCommonRoomState : BarrierDigState
{
    // The greenhouse door's time is the row named for the greenhouse; the theatre barrier's is the other one.
    public const string TimeKey = "DigForcingHouseTime";

    public DigCommonRoomState()
        : base(TimeKey)
    {
    }

    protected override Entity? Heap(AbstractFsmRole role) => role.GetRoomId() switch
    {
        WindstormSystem.Door1 => ForcingHouseController.Instance?.barrier1,
        WindstormSystem.Door2 => ForcingHouseController.Instance?.barrier2,
        _ => null,
    };

    protected override void Open(AbstractFsmRole role)
    {
        if (Heap(role) is { } barrier) BossJob.Clear(barrier);
        this.GetSystem<WindstormSystem>().RefreshNeedDigCommonRoomIndex(role.GetRoomId());
    }
}
