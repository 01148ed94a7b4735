namespace Game.World.Rooms;

/// <summary>How a greenhouse carrier works its position, as the role data's plant work type holds it.</summary>
public enum PlantWorkType
{
    None = 0,

    /// <summary>An odd position.</summary>
    High = 1,

    /// <summary>An even position.</summary>
    Low = 2,
}
