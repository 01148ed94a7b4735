using Foundation.Architecture;
using Game.Core.Events;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>
/// Opens the level-up result of a room's contract project (opening it raises the project's level) and has the room
/// redraw its poster, which no longer offers the level-up.
/// </summary>
public sealed class OpenUIProjectUpgradeCmd(int roomId, int movieId) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _movieId = movieId;

    protected override void OnExecute()
    {
        this.GetSystem<UISystem>().Open<UIProjectUpgrade>(_movieId);
        this.SendEvent(new RefreshContractSignState { RoomId = _roomId });
    }
}
