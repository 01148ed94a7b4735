using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>
/// A dismissed room's crew leaves. A plane still bringing them is turned round: nobody more steps out, those already
/// out head back, and the plane leaves as soon as it has landed (at once when it is down). Otherwise the crew walks to
/// the plane and the room's trapped staff that the boss has not started on are released.
/// </summary>
public sealed class SignOffCmd(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute()
    {
        var staff = this.GetSystem<StaffSystem>();
        var planes = this.GetSystem<PlaneSystem>();
        var storm = this.GetSystem<WindstormSystem>();
        var liveCount = staff.GetRoomRoleCount(_roomId);
        var running = planes.GetRunningPlaneData();
        planes.SignOff(_roomId);
        if (running is not null && running.RoomId == _roomId && !running.CreatRoleComplete)
        {
            staff.StopCreatRole();
            staff.SignOff(_roomId);
            planes.ChangePlane(new PlaneData
            {
                RoomId = _roomId,
                LeaveNeedCount = liveCount,
                PlaneTarget = PlaneTarget.Leave,
                PlaneState = running.PlaneState == PlaneState.Waiting ? PlaneState.ForceLeaving : PlaneState.Leaving,
                // Read when the landing completes: the visit then running is the one to send off.
                PlaneArriveCallBack = () =>
                {
                    if (planes.GetRunningPlaneData() is { } now) now.PlaneState = PlaneState.ForceLeaving;
                },
            });
            staff.RemoveStaff(_roomId);
            storm.DropSavedNeedDigRoles(_roomId);
            return;
        }
        staff.SignOff(_roomId);
        storm.GetRoomNeedDigRoles(_roomId);
    }
}
