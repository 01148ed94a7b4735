using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the panel that ends a room's running contract.</summary>
public sealed class OpenUIProjectDisContractCmd(int roomId, int movieId) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _movieId = movieId;

    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIProjectDisContract>((_roomId, _movieId));
}
