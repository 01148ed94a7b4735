/*
 * Addresses rooms by id, and an equipment level by room and equipment id together.
 */
using Foundation.Architecture;
using Game.Core.Models;

namespace Game.Core.Systems;

/// <summary>Room states, builds, equipment levels and room experience.</summary>
public interface IRoomSystem : ISystem
{
    void BuildRoom(int roomId);

    void UnlockRoom(int roomId);

    int GetRoomState(int roomId);

    /// <summary>
    /// Can be null, so callers check before reading the room's fields.
    /// </summary>
    RoomData? GetRoomData(int roomId);

    int GetEquipmentLevel(int roomId, int equipId);

    void SetRoomEquipLevel(int roomId, int equipId, int level);

    void UpdateRoomBuilding(float time);

    float GetRoomCompletionPercent(int roomId);
}
