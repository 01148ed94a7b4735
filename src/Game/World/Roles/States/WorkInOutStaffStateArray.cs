namespace Game.World.Roles.States;

/// <summary>The set of staff who carry between their theatre room and the greenhouse.</summary>
public class WorkInOutStaffStateArray : CanToiletingStateArray
{
    protected override void CreatWorkingState() => Working = new ForingWorkState();
}
