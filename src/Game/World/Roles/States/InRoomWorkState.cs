namespace Game.World.Roles.States;

/// <summary>Work at the bench without end, rolling the toilet urge from a second after it starts.</summary>
public class InRoomWorkState : AbstractDoingState
{
    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.SetCanGotoToiletState(true);
        role.SetBehaviorChangeCheckTimer(ToiletCheckPeriod);
    }

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.InRoomWork, 1);
}
