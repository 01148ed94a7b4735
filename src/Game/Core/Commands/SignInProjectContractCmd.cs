using Foundation.Architecture;
using Game.Core.Events;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>
/// Signs a project in a theatre room for its hire price: nothing is signed when the Money does not cover it. A new
/// contract calls the room's crew; a renewed one keeps the staff the room has.
/// </summary>
public sealed class SignInProjectContractCmd(int roomId, int movieId, int cost, bool isReSignin) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _movieId = movieId;
    private readonly int _cost = cost;
    private readonly bool _isReSignin = isReSignin;

    protected override void OnExecute()
    {
        if (!this.GetSystem<UserDataSystem>().TryUseCurrency(CurrencyType.Money, _cost)) return;
        ContractDo();
    }

    private void ContractDo()
    {
        this.GetSystem<ProjectSystem>().CommitContract(_roomId, _movieId);
        this.SendEvent(new RefreshContractSignState { RoomId = _roomId });
        if (!_isReSignin) this.SendCommand(new SignCmd(_roomId));
    }
}
