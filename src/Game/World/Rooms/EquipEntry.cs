namespace Game.World.Rooms;

/// <summary>One row of a room controller's equipment table.</summary>
/// <param name="Index">The equipment's place among those of its type in the room's row, from 0: it picks the child of a
/// multi root, and the theatre rooms number their work slots by it.</param>
/// <param name="Type">The equipment type.</param>
public sealed record EquipEntry(int Index, int Type)
{
    /// <summary>The level as the room record last gave it.</summary>
    public int Level { get; set; }
}
