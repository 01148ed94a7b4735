namespace Game.World.Roles;

/// <summary>Where a staff member works; saved with each staff record.</summary>
public enum RoleWorkType
{
    None = 0,
    InRoom = 1,
    ForcingHouse = 2,
    OilField = 3,
}
