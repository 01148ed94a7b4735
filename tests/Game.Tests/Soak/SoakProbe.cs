using System.Collections;
using System.Reflection;
using Foundation.Architecture;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.Soak;

/// <summary>
/// Reads the places, lines and lists the game keeps to itself, so the soak can check who holds what. Everything here
/// only reads; a field that is renamed fails with its name.
/// </summary>
internal static class SoakProbe
{
    /// <summary>The uids standing in a line, front first.</summary>
    public static List<int> Members(QueueObject line) =>
        [.. Field<IEnumerable>(line, "_mCurrentList").Cast<LineUpItemData>().Select(m => m.Uid)];

    /// <summary>Uid to the toilet it holds.</summary>
    public static IReadOnlyDictionary<int, int> ToiletHolders(ToiletRoomController room) => Field<Dictionary<int, int>>(room, "_toiletUsedIndex");

    /// <summary>How many toilets are marked in use.</summary>
    public static int ToiletsInUse(ToiletRoomController room) =>
        Field<IEnumerable>(room, "_toiletUseState").Cast<KeyValuePair<int, bool>>().Count(p => p.Value);

    /// <summary>Uid to the position it holds, and the free positions, of a greenhouse chunk.</summary>
    public static (IReadOnlyDictionary<int, int> Held, IReadOnlyList<int> Free) Positions(ChunkData chunk) => Pool(Field<WorkPositionPool>(chunk, "positions"));

    public static (IReadOnlyDictionary<int, int> Held, IReadOnlyList<int> Free) Positions(OilFieldRoomController field) => Pool(Field<WorkPositionPool>(field, "_workPositions"));

    /// <summary>Room to the greenhouse chunk it holds.</summary>
    public static IReadOnlyDictionary<int, ChunkData> HeldChunks(ForcingHouseController greenhouse) =>
        Field<IEnumerable>(greenhouse, "_usedChunk").Cast<KeyValuePair<int, ChunkData>>().ToDictionary(p => p.Key, p => p.Value);

    public static IReadOnlyList<int> FreeChunks(ForcingHouseController greenhouse) => Field<List<int>>(greenhouse, "_canUseChunkIndex");

    /// <summary>The free distress slots of a theatre room.</summary>
    public static IReadOnlyList<int> FreeDistressSlots(RoomListController registry, int roomId) =>
        Field<Dictionary<int, List<int>>>(registry, "_canUsedPos").GetValueOrDefault(roomId) ?? [];

    /// <summary>Trapped staff the boss has not taken, by the running number of their trap.</summary>
    public static IReadOnlyDictionary<int, AbstractFsmRole> TrappedList(WindstormSystem storm) => Field<Dictionary<int, AbstractFsmRole>>(storm, "_needDigRoles");

    /// <summary>Staff records parked by room until their plane lands.</summary>
    public static IReadOnlyDictionary<int, List<StaffData>> Parked(StaffSystem staff) => Field<Dictionary<int, List<StaffData>>>(staff, "_waitingCreation");

    /// <summary>Equipment of a theatre room that its trapped staff keep from earning.</summary>
    public static IReadOnlyList<int> AccidentEquipment(ProjectRoomController room) => Field<List<int>>(room, "_accidentEquipId");

    /// <summary>Listeners on the architecture's event bus, by record type.</summary>
    public static Dictionary<string, int> EventListeners(IArchitecture architecture)
    {
        var bus = Field<object>(architecture, "mTypeEventSystem");
        var events = Field<IDictionary>(Field<object>(bus, "mEvents"), "mTypeEvents");
        var counts = new Dictionary<string, int>();
        foreach (DictionaryEntry e in events) counts[((Type)e.Key).GetGenericArguments().Single().Name] = Field<Array>(e.Value!, "mOnEvent").Length;
        return counts;
    }

    private static (IReadOnlyDictionary<int, int>, IReadOnlyList<int>) Pool(WorkPositionPool pool) =>
        (Field<Dictionary<int, int>>(pool, "held"), Field<List<int>>(pool, "free"));

    private static T Field<T>(object owner, string name)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) is { } field)
                return (T)field.GetValue(owner)!;
        throw new MissingFieldException(owner.GetType().Name, name);
    }
}
