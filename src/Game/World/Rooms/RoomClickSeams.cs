using Engine.Core;

namespace Game.World.Rooms;

/// <summary>
/// Where clicks on rooms, equipment and posters go: each opens a panel through its game command. Until those commands
/// exist each click calls its slot here, and an empty slot does nothing; tests fill them with doubles.
/// </summary>
public static class RoomClickSeams
{
    static RoomClickSeams() => Host.RegisterProcessReset(Clear);

    /// <summary>The room panel for a room and one of its equipment (0: the panel's first item).</summary>
    public static Action<int, int>? OpenRoomPanel { get; set; }

    /// <summary>The build panel of a locked room that may be built now.</summary>
    public static Action<int>? OpenBuildRoomPanel { get; set; }

    /// <summary>The renewal panel of a room whose contract has run out.</summary>
    public static Action<int>? OpenProjectReContract { get; set; }

    /// <summary>The project level-up panel of a room and its contract project.</summary>
    public static Action<int, int>? OpenProjectUpgrade { get; set; }

    public static void Clear()
    {
        OpenRoomPanel = OpenProjectUpgrade = null;
        OpenBuildRoomPanel = OpenProjectReContract = null;
    }
}
