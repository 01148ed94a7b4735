using System.Numerics;
using Engine.Core;
using Foundation.Architecture;
using Game.World.Rooms;

namespace Game.UI;

/// <summary>
/// Base of the widgets over a room (its construction countdown, its level demand): they follow the room's controller,
/// and when what they count reaches its end they redraw the room and go. They are not pooled.
/// Rules for subclasses: listen to the counted value once, in the first <see cref="BaseFollowUI.InitData"/>.
/// </summary>
public abstract class RoomFollowUI : BaseFollowUI
{
    /// <summary>Seconds between reaching the end and redrawing the room.</summary>
    public const float FinishDelay = 0.1f;

    private bool isSend;
    private bool isRegister;

    /// <summary>The room's controller; none when the scene has no room of the id.</summary>
    protected BaseRoomController? Room { get; private set; }

    /// <summary>
    /// Follows the room (a record again only moves the widget to its room and offset); true the first time, when the
    /// widget is to start listening to what it counts.
    /// </summary>
    protected bool FollowRoom(int roomId, Vector3 offset)
    {
        FollowOffset = offset;
        Room = RoomListController.FindRoom<BaseRoomController>(roomId);
        if (Room == null) Log.Error($"{GetType().Name}: no room {roomId} in the scene to follow.");
        FollowObject = Room == null ? null : Room.Transform;
        if (isRegister) return false;
        isRegister = true;
        return true;
    }

    /// <summary>Once, 0.1 s after the end: the room is redrawn (and, when asked, every room's lock), then the widget goes.</summary>
    protected void FinishOnce(bool refreshAllRooms)
    {
        if (isSend) return;
        isSend = true;
        this.GetSystem<TimerSystem>().AddDelayTask(FinishDelay, () =>
        {
            if (this == null) return;
            if (Room != null) Room.Init();
            if (refreshAllRooms) RoomListController.RefreshAllRoomUnlockState();
            EngineObject.Destroy(Entity);
        }, busyRun: false);
    }
}
