using Engine.Core;

namespace Game.World.Rooms;

/// <summary>A theatre room: where its staff work, sleep and appear.</summary>
public class ProjectRoomController : BaseRoomController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Where staff restored from the save appear, except at night-off and dawn, when they lie in their beds.</summary>
    public Transform? initCreatPos;

    /// <summary>The lying position of each bed, in bed order.</summary>
    public Transform[] sleepLiePos = [];
#pragma warning restore CA1051

    public Transform GetSleepLiePos(int index) => sleepLiePos[index];
}
