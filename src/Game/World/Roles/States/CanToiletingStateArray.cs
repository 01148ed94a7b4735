namespace Game.World.Roles.States;

/// <summary>The staff set with the toilet visit: the base of every concrete staff set.</summary>
public abstract class CanToiletingStateArray : BaseStaffStateArray;
