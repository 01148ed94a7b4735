using Foundation.Config;

namespace Game.Core.Config;

#pragma warning disable CA1051 // Table rows are data: public fields named as the table files name them.
/// <summary>A room of the base.</summary>
public sealed class RoomTemplate : IKey
{
    public string key = string.Empty;
    public bool Unlock;
    public int UnlockMoney;
    public int UnlockElectricPower;
    public int UnlockTime;

    /// <summary>The room that must be open before this one can be built (0 for none).</summary>
    public int UnlockRoomDemand;

    /// <summary>The game level from which the room can be built (not a level of the demanded room).</summary>
    public int UnlockRoomLevel;

    public int RoomType;
    public string Equipments = string.Empty;
    public string Workers = string.Empty;
    public int SeatCount;
    public string NameID = string.Empty;
    public string DescID = string.Empty;
    public string ProgressId = string.Empty;
    public string PicName = string.Empty;
    public int WorldID;

    public string GetKey() => key;
}
