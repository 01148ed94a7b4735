using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Foundation.Architecture;
using Game.Core;

namespace Game.World.Rooms;

/// <summary>
/// The game scene's room registry: its children are the room objects, registered by room key and initialised when it
/// wakes. It also holds the places that several characters share, the theatre posters' materials, and the distress
/// slots in which windstorms trap staff of the theatre rooms 104 to 108 (their fields number those rooms 1 to 5).
/// </summary>
public partial class RoomListController : Behaviour, IController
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

    /// <summary>Not read by the game; the scene may mark a camera point with it.</summary>
    public Transform? offCameraPos;

    /// <summary>Where the camera goes after a contract is signed.</summary>
    public Transform? signCameraPos;

    /// <summary>The boss's seat: where the boss is born and returns to idle.</summary>
    public Transform? bossSitPos;

    /// <summary>Theatre poster: no contract.</summary>
    public Material? roomPostFrameMat0;

    /// <summary>Theatre poster: a contract of work-place type 1.</summary>
    public Material? roomPostFrameMat1;

    /// <summary>Theatre poster: a contract of any other work-place type.</summary>
    public Material? roomPostFrameMat2;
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

    /// <summary>The registered rooms in registration order.</summary>
    public static IEnumerable<BaseRoomController> AllRooms => allRooms.Values;

    /// <summary>The registered controller of a room as a <typeparamref name="T"/>, or none when it is not one.</summary>
    /// <exception cref="KeyNotFoundException">No room of that id is registered.</exception>
    public static T? GetRoom<T>(int roomId) where T : class => allRooms[roomId] as T;

    /// <summary>The registered controller of a room as a <typeparamref name="T"/>; none when no such room is registered or it is not one.</summary>
    public static T? FindRoom<T>(int roomId) where T : class => allRooms.GetValueOrDefault(roomId) as T;

    /// <exception cref="KeyNotFoundException">The room or the equipment is not known.</exception>
    public static Vector3 GetEquipPosition(int roomId, int equipId) => allRooms[roomId].GetEquipPosition(equipId);

    /// <exception cref="KeyNotFoundException">The room or the equipment is not known.</exception>
    public static Vector3 GetEquipRotation(int roomId, int equipId) => allRooms[roomId].GetEquipRotation(equipId);

    /// <summary>The root of an equipment type in a room, or its child <paramref name="index"/> unless that is -1.</summary>
    public static Transform GetEquipTransform(int roomId, int equipType, int index) => allRooms[roomId].GetEquipTransform(equipType, index);

    /// <summary>The loaded model of an equipment, or its child <paramref name="index"/> unless that is -1.</summary>
    public static Entity? GetEquipGo(int roomId, int equipId, int index) => allRooms[roomId].GetEquipGo(equipId, index);

    /// <summary>Redraws the lock state of every room, in registry order (a build has ended; demands may be met).</summary>
    public static void RefreshAllRoomUnlockState()
    {
        foreach (var room in allRooms.Values) room.RefreshUnlockState();
    }

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            var room = child.Entity.GetComponent<BaseRoomController>();
            if (room != null && room.curRoomKey != 0) allRooms[room.curRoomKey] = room;
        }
        foreach (var room in allRooms.Values.ToArray()) room.Init();
        InitDistressSlots();
    }
}
