namespace Game.World.Roles;

/// <summary>The player's boss.</summary>
public sealed class BossData : AbstractFsmRoleData;
