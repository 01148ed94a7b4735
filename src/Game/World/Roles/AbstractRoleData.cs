namespace Game.World.Roles;

#pragma warning disable CA1051 // Role data are plain records: states, rooms and systems read and write the fields directly.
/// <summary>What every role carries: its uid, its model row and whether it is to be removed.</summary>
public abstract class AbstractRoleData
{
    /// <summary>Unique per created role in this run, from the role-creation counter; never saved.</summary>
    public int Uid;

    /// <summary>Key of the role table row that names the model.</summary>
    public string RoleId = string.Empty;

    /// <summary>Set when a staff member has left the base; its system destroys it in its next pass.</summary>
    public bool NeedDestroy;
}
