using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.Core.Commands;

/// <summary>
/// A newly signed room gets its crew: one staff record per built workbench and console, saved and parked, and a staff
/// plane that brings them; a project that grows a crop also gets the room a greenhouse chunk.
/// </summary>
public sealed class SignCmd(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute()
    {
        var staff = this.GetSystem<StaffSystem>();
        // The plane waits for as many staff as were hired, so it never waits for one who has no slot.
        var hired = staff.CreatRoomStaffData(_roomId);
        var roomId = _roomId;
        this.GetSystem<PlaneSystem>().SignStaff(new PlaneData
        {
            RoomId = roomId,
            LeaveNeedCount = hired,
            PlaneState = PlaneState.None,
            PlaneTarget = PlaneTarget.Arrive,
            PlaneArriveCallBack = () => staff.SignStaff(roomId),
        });
        var project = this.GetSystem<ProjectSystem>().GetRoomContractProjectId(_roomId);
        if (ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project))?.PlantId > 3) ForcingHouseController.Instance?.TryGetChunk(_roomId);
    }
}
