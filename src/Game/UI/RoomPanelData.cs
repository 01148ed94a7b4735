namespace Game.UI;

#pragma warning disable CA1051 // A plain record, read by the panel and built by its openers.
/// <summary>What the room panel is opened on: a room and the item to preselect.</summary>
public sealed class RoomPanelData
{
    /// <summary>The room id, the key of its table row and of its save record.</summary>
    public int roomId;

    /// <summary>The item to preselect: by its place in the list (0 is the first) or by its equipment id; no match selects nothing.</summary>
    public int equipmentId;
}
