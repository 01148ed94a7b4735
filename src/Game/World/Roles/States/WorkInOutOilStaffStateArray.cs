namespace Game.World.Roles.States;

/// <summary>The set of staff who carry between their theatre room and the oil field.</summary>
public class WorkInOutOilStaffStateArray : CanToiletingStateArray
{
    protected override void CreatWorkingState() => Working = new OilWorkState();
}
