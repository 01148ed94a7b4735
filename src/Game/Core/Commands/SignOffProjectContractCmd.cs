using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.Core.Commands;

/// <summary>
/// Ends a room's contract for a price in gems (0 when it has run out or its project is at its last level): nothing
/// ends when the gems do not cover it. The room's greenhouse chunk, slots and beds come back and its crew leaves.
/// </summary>
public sealed class SignOffProjectContractCmd(int roomId, int movieId, int cost) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _movieId = movieId;
    private readonly int _cost = cost;

    /// <summary>The project of the contract being ended, as the sender saw it; the room's own contract decides.</summary>
    public int MovieId => _movieId;

    protected override void OnExecute()
    {
        if (!this.GetSystem<UserDataSystem>().TryUseCurrency(CurrencyType.Gem, _cost)) return;
        var projects = this.GetSystem<ProjectSystem>();
        var project = projects.GetRoomContractProjectId(_roomId);
        if (ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project))?.PlantId > 3) ForcingHouseController.Instance?.ReturnChunk(_roomId);
        RoomListController.FindRoom<ProjectRoomController>(_roomId)?.SignOff();
        projects.DischargeContract(_roomId);
        this.SendCommand(new SignOffCmd(_roomId));
        this.SendEvent(new RefreshContractSignState { RoomId = _roomId });
    }
}
