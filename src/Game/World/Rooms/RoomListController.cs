using Engine.Core;
using Foundation.Architecture;
using Game.Core;

namespace Game.World.Rooms;

/// <summary>
/// The game scene's room registry: its children are the room objects, registered by room key when it wakes. It also
/// holds the places that several characters share.
/// </summary>
public class RoomListController : Behaviour, IController
{
    // One registry per process, as the rooms of the one game scene fill it.
    private static readonly OrderedDictionary<int, BaseRoomController> allRooms = [];
    private static RoomListController? _mInstance;

    static RoomListController() => Host.RegisterProcessReset(() =>
    {
        allRooms.Clear();
        _mInstance = null;
    });

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Where staff brought by a landing plane appear.</summary>
    public Transform? planeArrivePos;

    /// <summary>Where leaving staff walk to.</summary>
    public Transform? leavePos;

    /// <summary>Where staff wait for the departing plane.</summary>
    public Transform? waitLeavePlanePos;

    /// <summary>The boss's seat: where the boss is born and returns to idle.</summary>
    public Transform? bossSitPos;
#pragma warning restore CA1051

    /// <summary>The scene's registry, searched for until one is found.</summary>
    public static RoomListController? Instance
    {
        get
        {
            if (_mInstance == null) _mInstance = Entity.FindFirst<RoomListController>();
            return _mInstance;
        }
    }

    /// <summary>The registered controller of a room as a <typeparamref name="T"/>, or none when it is not one.</summary>
    /// <exception cref="KeyNotFoundException">No room of that id is registered.</exception>
    public static T? GetRoom<T>(int roomId) where T : class => allRooms[roomId] as T;

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            var room = child.Entity.GetComponent<BaseRoomController>();
            if (room != null && room.curRoomKey != 0) allRooms[room.curRoomKey] = room;
        }
        foreach (var room in allRooms.Values) room.Init();
    }
}
