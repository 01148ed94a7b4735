namespace Game.World.Rooms;

/// <summary>Why an equipment's model is (re)loaded.</summary>
public enum RoomEventType
{
    /// <summary>The room's first load.</summary>
    None = 0,

    /// <summary>The equipment rose a level.</summary>
    EquipUpdate = 1,

    RoleUpdate = 2,
}
