using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the list of the projects offered for signing in a room.</summary>
public sealed class OpenUIProjectListCmd(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIProjectList>(_roomId);
}
