using Engine.Core;
using Engine.Rendering;
using Game.Core.Utils;

namespace Game.World.Rooms;

public partial class RoomListController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Rooms 104 to 108: where the boss stands to dig out the role lying in distress slot i (element i).</summary>
    public Transform[] room1RescuePos = [], room2RescuePos = [], room3RescuePos = [], room4RescuePos = [], room5RescuePos = [];

    /// <summary>
    /// Sand heaps over trapped staff, hidden until a slot is taken; each has a skinned mesh whose first blend shape shows
    /// how far it has been dug away. Rooms 104 to 106 have one heap for both of their slots; 107 and 108 one for slot 0
    /// (41, 52) and one for slots 1 and 2 (42, 51). <see cref="room4Sand"/> and <see cref="room5Sand"/> are spare.
    /// </summary>
    public Entity? room1Sand, room2Sand, room3Sand, room4Sand, room41Sand, room42Sand, room5Sand, room51Sand, room52Sand;

    /// <summary>Rooms 104 to 108: where a trapped role lies, by distress slot.</summary>
    public Transform[] room1DistressPos = [], room2DistressPos = [], room3DistressPos = [], room4DistressPos = [], room5DistressPos = [];
#pragma warning restore CA1051

    // Free slots per theatre room: taken from the front, given back at the back.
    private readonly Dictionary<int, List<int>> _canUsedPos = [];

    /// <summary>
    /// Takes the first free distress slot of a theatre room, shows its sand heap and gives the slot's lying position.
    /// None (and slot -1) when every slot of the room is taken or the room has none: that role is not trapped.
    /// </summary>
    public Transform? GetDistressPos(int roomId, out int usedIndex)
    {
        usedIndex = -1;
        if (!_canUsedPos.TryGetValue(roomId, out var free) || free.Count == 0)
        {
            Log.Warning($"Room {roomId} has no free distress slot; the role is left where it is.");
            return null;
        }
        usedIndex = free[0];
        free.RemoveAt(0);
        var sand = GetSand(roomId, usedIndex);
        if (sand != null) sand.SetActive(true);
        return DistressPositions(roomId)[usedIndex];
    }

    /// <summary>Gives a slot back at the end of the free list; its heap is hidden and its dig reset.</summary>
    public void ReturnDistressPos(int roomId, int usedIndex)
    {
        if (!_canUsedPos.TryGetValue(roomId, out var free)) return;
        free.Add(usedIndex);
        var sand = GetSand(roomId, usedIndex);
        if (sand == null) return;
        sand.SetActiveFast(false);
        sand.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SetBlendShapeWeight(0, 0);
    }

    /// <summary>The sand heap of a slot; none for a room outside 104 to 108.</summary>
    public Entity? GetSand(int roomId, int usedIndex) => roomId switch
    {
        104 => room1Sand,
        105 => room2Sand,
        106 => room3Sand,
        107 => usedIndex is 1 or 2 ? room42Sand : room41Sand,
        108 => usedIndex is 1 or 2 ? room51Sand : room52Sand,
        _ => null,
    };

    /// <summary>Where the boss digs out the role in a slot; a room other than 105 to 108 uses room 104's places.</summary>
    public Transform GetRescuePos(int roomId, int usedIndex) => (roomId switch
    {
        105 => room2RescuePos,
        106 => room3RescuePos,
        107 => room4RescuePos,
        108 => room5RescuePos,
        _ => room1RescuePos,
    })[usedIndex];

    /// <summary>The number of distress slots of a theatre room: two for 104 to 106, three for 107 and 108.</summary>
    public static int DistressSlotCount(int roomId) => roomId switch
    {
        104 or 105 or 106 => 2,
        107 or 108 => 3,
        _ => 0,
    };

    private Transform[] DistressPositions(int roomId) => roomId switch
    {
        104 => room1DistressPos,
        105 => room2DistressPos,
        106 => room3DistressPos,
        107 => room4DistressPos,
        _ => room5DistressPos,
    };

    private void InitDistressSlots()
    {
        _canUsedPos.Clear();
        for (var roomId = 104; roomId <= 108; roomId++) _canUsedPos[roomId] = [.. Enumerable.Range(0, DistressSlotCount(roomId))];
    }
}
