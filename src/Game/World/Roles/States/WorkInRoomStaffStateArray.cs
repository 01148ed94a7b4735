using Foundation.Architecture;
using Game.Core.Systems;
using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>The set of staff who work at a bench inside their theatre room; from work they leave for the toilet.</summary>
public class WorkInRoomStaffStateArray : CanToiletingStateArray
{
    protected override void CreatWorkingState() => Working = new InRoomWorkState();

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        Working.AddChangeConditions(TargetIs(RoleBehaviorTarget.GoToToilet, GotoToilet));
    }

    /// <summary>Asleep in bed from 00:00 to 07:59, else on the way to the bench.</summary>
    public override AbstractState GetStartState() =>
        this.GetSystem<TimeSystem>().GetNowTimeType() is TimeType.NightOff or TimeType.Dawn ? Sleeping : GotoWork;
}
