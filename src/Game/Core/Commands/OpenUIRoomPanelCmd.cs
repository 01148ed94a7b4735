using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the room panel on a room and the item to preselect; an open room panel stays as it is.</summary>
public sealed class OpenUIRoomPanelCmd(int roomId, int equipId) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _equipId = equipId;

    protected override void OnExecute() =>
        this.GetSystem<UISystem>().Open<UIRoomPanel>(new RoomPanelData { roomId = _roomId, equipmentId = _equipId });
}
