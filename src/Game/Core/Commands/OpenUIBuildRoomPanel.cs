using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the building panel of a locked room or of one under construction.</summary>
public sealed class OpenUIBuildRoomPanel(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIBuildRoomPanel>(_roomId);
}
