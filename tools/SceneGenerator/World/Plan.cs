using System.Numerics;

namespace SceneGenerator.World;

/// <summary>
/// Where everything of the base lies, in world units on the ground plane (x east, z north, away from the camera).
/// Every measure sits on the navigation grid's 0.25 raster, so the walkable areas fill whole cells and no wall is
/// ever half a cell wide. The base under the dome: the hangar in the south, four rows of two rooms along a central
/// spine, each row with a corridor in front; at the north end the airlock leads out to the yard, the greenhouse and
/// the oil field.
/// </summary>
public static class Plan
{
    public const float Cell = 0.25f;
    public const float WallThickness = 0.5f;
    public const float WallHeight = 2.4f;
    public const float RoomWidth = 9f;
    public const float RoomDepth = 7f;
    public const float CorridorDepth = 2.5f;
    public const float RowPitch = CorridorDepth + RoomDepth + WallThickness;
    public const float SpineHalfWidth = 1.5f;
    public const float InnerX = SpineHalfWidth + WallThickness;
    public const float OuterX = InnerX + RoomWidth;
    public const float FirstRowZ = -12f;
    public const int Rows = 4;

    /// <summary>Rooms by row (south first) and side: the start studio and the boss room face the hangar.</summary>
    public static readonly (int Key, int Row, bool East)[] Rooms =
    [
        (101, 0, false), (104, 0, true),
        (105, 1, false), (103, 1, true),
        (106, 2, false), (107, 2, true),
        (108, 3, false), (102, 3, true),
    ];

    /// <summary>South edge of a row's corridor.</summary>
    public static float CorridorZ(int row) => FirstRowZ + row * RowPitch;

    /// <summary>The front (door line) of a row's rooms.</summary>
    public static float RoomFrontZ(int row) => CorridorZ(row) + CorridorDepth;

    public static float RoomBackZ(int row) => RoomFrontZ(row) + RoomDepth;

    /// <summary>North end of the deck: the back wall of the last row.</summary>
    public static float DeckNorthZ => RoomBackZ(Rows - 1) + WallThickness;

    // The hangar bay south of the first corridor.
    public const float HangarSouthZ = -25f;
    public const float HangarWalkZ = -13.5f;
    public static readonly Vector3 StaffPad = new(-5.5f, 0, -19.5f);
    public static readonly Vector3 GoodsPad = new(5.5f, 0, -19.5f);

    // The airlock at the north end of the spine.
    public static float AirlockSouthZ => DeckNorthZ;
    public static float AirlockNorthZ => DeckNorthZ + 3f;

    // Outside: the yard, the greenhouse west and the oil field east of the middle path.
    public static float YardSouthZ => AirlockNorthZ;
    public static float YardNorthZ => YardSouthZ + 5.5f;
    public static float OutdoorsNorthZ => YardNorthZ + 10.5f;
    public const float PathHalfWidth = 3f;
    public const float GreenhouseWestX = -11f;
    public const float GreenhouseEastX = -3.5f;
    public const float OilWestX = 3.5f;
    public const float OilEastX = 11f;

    /// <summary>The room's origin: the middle of its door line, on the floor.</summary>
    public static Vector3 RoomOrigin(int row, bool east) =>
        new(east ? (InnerX + OuterX) / 2 : -(InnerX + OuterX) / 2, 0, RoomFrontZ(row));

    public static (int Row, bool East) RoomPlace(int key)
    {
        foreach (var r in Rooms)
            if (r.Key == key) return (r.Row, r.East);
        throw new KeyNotFoundException($"Room {key} has no place in the plan.");
    }

    /// <summary>The whole base, for the camera's move range: west, east, south, north.</summary>
    public static (float West, float East, float South, float North) Extent => (-OuterX - 2f, OuterX + 2f, HangarSouthZ - 1f, OutdoorsNorthZ + 1f);
}
