using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// Work at a greenhouse position for the farm-work time, bent high or low by the position's kind, with the toilet urge
/// rolled meanwhile; the box is set down as the work starts, and the position is free again when the work ends.
/// </summary>
public class ForingWorkState : AbstractDoingState
{
    public const string TimeKey = "FarmWorkTime";

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        // The urge's one-second timer runs on from where it stood.
        role.SetCanGotoToiletState(true);
        role.DestroyProduct();
    }

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(GlobalSeconds.Read(TimeKey));

    /// <summary>A position of neither kind leaves the animation as it was.</summary>
    public override void SetDoingAnime(AbstractFsmRole role)
    {
        switch ((PlantWorkType)role.FsmData.PlantWorkType)
        {
            case PlantWorkType.High:
                role.PlayAnim(RoleAnimName.PlantHighWork, 1);
                break;
            case PlantWorkType.Low:
                role.PlayAnim(RoleAnimName.PlantLowWork, 1);
                break;
        }
    }

    public override void OnExitState(AbstractFsmRole role) => StaffPlaces.Chunk(role)?.ReturnWorkPos(role);
}
