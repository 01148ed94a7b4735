namespace Game.World.Roles;

/// <summary>A staff member.</summary>
public sealed class StaffData : AbstractFsmRoleData;
