using Foundation.Architecture;
using Game.UI;

namespace Game.Core.Commands;

/// <summary>Opens the terms of a project for signing in a room; an open detail panel stays on its project.</summary>
public sealed class OpenUIProjectDetailCmd(int roomId, int movieId) : AbstractCommand
{
    private readonly int _roomId = roomId;
    private readonly int _movieId = movieId;

    protected override void OnExecute() => this.GetSystem<UISystem>().Open<UIProjectDetail>((_roomId, _movieId));
}
