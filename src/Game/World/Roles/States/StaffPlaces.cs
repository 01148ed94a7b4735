using Engine.Core;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// The scene places a staff member's states walk it to: its room's work slot and bed, the plane's points, the toilet
/// room. A place the scene lacks is a fault of the scene: the walk's entry fails with a message that names it.
/// </summary>
internal static class StaffPlaces
{
    public static Transform WorkSlot(AbstractFsmRole role) => Room<ICanWork>(role).GetWorkPos(role.GetWorkPosIndex());

    /// <summary>Where the role steps up to its bed and stands after getting up.</summary>
    public static Transform BedApproach(AbstractFsmRole role) => Room<ICanSleep>(role).GetSleepPos(role.GetSleepPosIndex());

    /// <summary>Where the role lies in its bed.</summary>
    public static Transform BedLie(AbstractFsmRole role) => Room<ProjectRoomController>(role).GetSleepLiePos(role.GetSleepPosIndex());

    public static Transform WaitLeavePlane => Registry.waitLeavePlanePos ?? throw Missing("waitLeavePlanePos");

    public static Transform Leave => Registry.leavePos ?? throw Missing("leavePos");

    /// <summary>
    /// The greenhouse chunk the role's room holds; none once the room's contract has ended, when the chunk went back
    /// with every position in it. A carrier dismissed at its greenhouse work has nothing left to give back then, and
    /// asking the greenhouse for the room would report a fault where there is none.
    /// </summary>
    public static ChunkData? Chunk(AbstractFsmRole role) => ForcingHouseController.Instance?.GetChunk(role.GetRoomId());

    public static ToiletRoomController ToiletRoom =>
        RoomListController.GetRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())
        ?? throw new InvalidOperationException($"Room {GameUtil.GetToiletRoomId()} is no toilet room.");

    private static RoomListController Registry =>
        RoomListController.Instance ?? throw new InvalidOperationException("The scene has no room registry.");

    private static T Room<T>(AbstractFsmRole role) where T : class =>
        RoomListController.GetRoom<T>(role.GetRoomId())
        ?? throw new InvalidOperationException($"Room {role.GetRoomId()} of {role.Name} is no {typeof(T).Name}.");

    private static InvalidOperationException Missing(string field) => new($"The room registry has no {field}.");
}
