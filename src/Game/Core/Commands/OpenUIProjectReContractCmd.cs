using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the renewal of a room's contract that has run out.</summary>
public sealed class OpenUIProjectReContractCmd(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIProjectReContract>(_roomId);
}
