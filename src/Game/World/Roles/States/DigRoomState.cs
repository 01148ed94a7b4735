using Engine.Core;
using Foundation.Architecture;
using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss digs away the barrier of a theatre room; when done the room opens and leaves the saved blocks.</summary>
public class DigRoomState : BarrierDigState
{
    // The room barrier's time is the row named for the common rooms; the greenhouse door's is the other one.
    public const string TimeKey = "DigCommonRoomTime";

    public DigRoomState()
        : base(TimeKey)
    {
    }

    protected override Entity? Heap(AbstractFsmRole role) => RoomListController.FindRoom<ProjectRoomController>(role.GetRoomId())?.barrier;

    protected override void Open(AbstractFsmRole role)
    {
        var storm = this.GetSystem<WindstormSystem>();
        storm.RoomDoorOpen(role.GetRoomId());
        storm.RefreshNeedDigRoom(role.GetRoomId());
    }
}
