using System.Numerics;
using Engine.Core;
using Foundation.Architecture;
using Game.World.Rooms;
using Game.World.View;

namespace Game.Core.Commands;

/// <summary>
/// Shows one piece of a room's equipment: the camera glides to it, shifted so that it stands above the room panel, and
/// zooms in. Equipment that adds a model per level is shown at its model of <c>level</c>; other equipment (type and
/// level −1) at its place in the room.
/// </summary>
public sealed class CameraFocusEquipCmd(int roomId, int equipId, int equipType, int level) : AbstractCommand
{
    /// <summary>How far the camera looks below the equipment, along its up direction.</summary>
    public const float HeightOffset = -4.5f;

    public const float FocusSize = 10f;

    private readonly int _roomId = roomId;
    private readonly int _equipId = equipId;
    private readonly int _equipType = equipType;
    private readonly int _level = level;

    protected override void OnExecute()
    {
        if (CameraController.Instance is not { } camera || Target() is not { } target) return;
        camera.MoveToTargetPos(target, HeightOffset, null);
        camera.ZoomToTargetSize(FocusSize);
    }

    // A room or piece of equipment the scene does not hold leaves the camera where it is.
    private Vector3? Target()
    {
        if (RoomListController.FindRoom<BaseRoomController>(_roomId) is not { } room)
        {
            Log.Warning($"CameraFocusEquipCmd: no room {_roomId} in the scene.");
            return null;
        }
        if (_equipType == -1 || _level < 0) return room.EquipIdToPos.TryGetValue(_equipId, out var position) ? position : null;
        if (!room.TypeToRoot.TryGetValue(_equipType, out var root) || _level >= root.ChildCount) return null;
        return root.GetChild(_level).Position;
    }
}
