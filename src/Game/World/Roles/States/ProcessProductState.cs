namespace Game.World.Roles.States;

/// <summary>Processing at the console for the processing time; at its end the carrier takes the processed product.</summary>
public class ProcessProductState : AbstractDoingState
{
    public const string TimeKey = "ProcessProductTime";

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(GlobalSeconds.Read(TimeKey));

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.ProcessProduct, 1);

    /// <summary>The console opens and is cleared also when the room's project has no row and nothing is taken.</summary>
    public override void OnExitState(AbstractFsmRole role)
    {
        if (CarrierProduct.Of(role) is { } product)
        {
            role.CreatProduct(product.Processed);
            product.ShowFill(role.FsmData.Product);
        }
        CarrierConsole.Open(role);
    }
}
