using Engine.Core;
using Foundation.Architecture;
using Game.Core;

namespace Game.World.Rooms;

/// <summary>
/// Base of every room's scene controller.
/// Rules for subclasses:
/// - Set up in <see cref="Init"/>: the registry calls it when it wakes, after every room is registered.
/// </summary>
public abstract class BaseRoomController : Behaviour, IController
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The room id; 0 keeps the controller out of the registry.</summary>
    public int curRoomKey;
#pragma warning restore CA1051

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    public virtual void Init()
    {
    }
}
