/*
 * Holds the room records by room id. A first run starts with an empty dictionary, so a room has no
 * entry until a caller adds one to RoomInfos. When a stored record is loaded, the base class fills
 * its nulls, then DropStaleEntries removes unknown rooms and, inside the rooms that stay, unknown
 * equipment.
 */
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Constants;
using Game.Core.Utils;

namespace Game.Core.Models;

public interface IRoomModel : IModel
{
    Dictionary<int, RoomData> RoomInfos { get; set; }

    RoomData GetNewRoomData(int roomId);
}

/// <summary>One record per room that was opened or started building ("s_room").</summary>
public sealed class RoomModel : SaveModel<AllRoomData>, IRoomModel
{
    public override string GetModelName() => G.DataSaveString.SAVE_ROOM;

    public Dictionary<int, RoomData> RoomInfos { get => Data.roomData; set => Data.roomData = value; }

    /// <summary>A fresh locked record at level 1; returned, not stored.</summary>
    public RoomData GetNewRoomData(int roomId) => new()
    {
        roomID = roomId,
        roomState = G.RoomState.Lock,
        level = 1,
        exp = new BindableProperty<int>(0),
        maxExp = GameUtil.GetRoomCurLevelMaxExp(roomId, 1),
        unlockTime = new BindableProperty<int>(0),
    };

    protected override AllRoomData CreateFirstRunData() => new();

    protected override void DropStaleEntries(AllRoomData stored)
    {
        foreach (var (roomId, room) in stored.roomData.ToArray())
        {
            if (!TableIds.IsRoom(roomId))
            {
                stored.roomData.Remove(roomId);
                Log.Warning($"The saved room {roomId} is dropped: the tables hold no such room.");
                // The equipment levels went with the room, so they get no warnings of their own.
                continue;
            }
            // RoomData is a class, so removing a level here changes the stored record itself and
            // nothing has to be put back into the dictionary.
            foreach (var equipId in room.equipmentLevel.Keys.ToArray())
            {
                if (TableIds.IsEquipment(equipId)) continue;
                room.equipmentLevel.Remove(equipId);
                Log.Warning($"The saved equipment {equipId} of room {roomId} is dropped: the tables hold no such equipment.");
            }
        }
    }
}
