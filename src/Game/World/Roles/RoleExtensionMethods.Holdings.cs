using Engine.Core;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.World.Roles;

public static partial class RoleExtensionMethods
{
    /// <summary>
    /// Gives back everything a state may hold for the role, for a state change that skips the old state's exit (the
    /// windstorm forces states directly): its place in a waiting line (and a Queue target with it), its toilet and cabin
    /// door, its greenhouse or oil-field position with the bucket there, its state bubble and progress bar, and its sleep
    /// effect. Each step does nothing when the role holds nothing of that kind, so a role may be released any number of
    /// times.
    /// </summary>
    public static void ReleaseHoldings(this AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var d = role.FsmData;
        var uid = role.GetUid();
        if (d.QueueObj != null && d.QueueObj.Contains(uid)) d.QueueObj.Dequeue(uid);
        d.QueueObj = null;
        // The Queue target means "into the line you were handed"; left behind without the line, it would send the
        // role into a line state with none the next time its set looks at it.
        if (d.BehaviorTarget == RoleBehaviorTarget.Queue) d.BehaviorTarget = RoleBehaviorTarget.None;
        d.QueuingIsMoving = false;
        d.QueueOrderChanged = false;

        RoomListController.FindRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())?.ReturnToiletPos(role);
        // A role counts in its cabin's door only during the visit; once let go it holds the door no more.
        if (role.CurrentState is ToiletingState && d.Door != null)
        {
            d.Door.OpenDoor();
            d.Door = null;
        }

        // Only the room's own chunk can hold the role; asking the greenhouse for a room without one would log a fault.
        ForcingHouseController.Instance?.GetChunk(d.RoomId)?.ReturnWorkPos(role);
        var oil = OilFieldRoomController.Instance;
        if (oil != null && oil.HoldsWorkPos(role))
        {
            // The bucket at a position is the holder's alone, so it is emptied only while the role still holds it.
            oil.ReturnBucket(role);
            oil.ReturnWorkPos(role);
        }

        var architecture = role.GetArchitecture();
        architecture.SendEvent(new RecycleRoleStateFollowData { Uid = uid });
        architecture.SendEvent(new RecycleProgressFollowUIData { Obj = role.Transform });

        if (d.Particle != null) EngineObject.Destroy(d.Particle);
        d.Particle = null;
    }
}
