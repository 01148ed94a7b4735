namespace Game.World.Roles.States;

/// <summary>Setting the product down at the put-down point; it is gone once the carrier straightens up.</summary>
public class PutDownState : AbstractDoingState
{
    public const float Seconds = 1.267f;

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Seconds);

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.PutDown, 1);

    public override void OnExitState(AbstractFsmRole role) => role.DestroyProduct();
}
