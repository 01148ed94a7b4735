namespace Game.World.Roles.States;

/// <summary>A second at the console taking the empty container: a box for the greenhouse, a can for the oil field.</summary>
public class GetBoxState : AbstractDoingState
{
    public const float Seconds = 1f;

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Seconds);

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.ProcessProduct, 1);

    /// <summary>A role on its way out takes nothing.</summary>
    public override void OnExitState(AbstractFsmRole role)
    {
        if (role.IsBehaviorTarget(RoleBehaviorTarget.GoToLeavePos)) return;
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.InRoom:
                role.PlayAnim(RoleAnimName.Walk, 1);
                break;
            case RoleWorkType.ForcingHouse:
                role.CreatProduct(CarrierProduct.EmptyBox);
                break;
            case RoleWorkType.OilField:
                role.CreatProduct(CarrierProduct.Can);
                break;
        }
    }
}
