using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Game.Core.Constants;
using Game.World.Rooms;
using Game.World.Triggers;

namespace Game.World.Roles;

#pragma warning disable CA1051 // Role data are plain records: states, rooms and systems read and write the fields directly.
/// <summary>
/// Everything a role's state machine reads and writes. A new record has an empty path and a mood of 55; every other
/// field starts at zero, false or none.
/// </summary>
public abstract class AbstractFsmRoleData : AbstractRoleData
{
    /// <summary>Move speeds in units per second and the turn speed in degrees per second.</summary>
    public const float WalkSpeed = G.RoleMoveParameter.WalkSpeed;
    public const float CarryWalkSpeed = G.RoleMoveParameter.CarryWalkSpeed;
    public const float RunSpeed = G.RoleMoveParameter.RunSpeed;
    public const float AngularSpeed = G.RoleMoveParameter.AngularSpeed;

    /// <summary>The corners of the current walk, start first.</summary>
    public NavPath Path = new();

    /// <summary>The corner the role walks towards.</summary>
    public int PathIndex;

    /// <summary>Height points of the ramp or stairs being passed; dropped once the last one is behind the role.</summary>
    public Transform[]? ClimbingFixTransforms;

    public ClimbingDirection ClimbingDirection;

    public RoleBehaviorTarget BehaviorTarget;

    /// <summary>The current state has done its work (cleared on entry).</summary>
    public bool StateFinished;

    /// <summary>Where the current move or line state leads.</summary>
    public Vector3 TargetPos;

    /// <summary>The facing the role takes when it gets there.</summary>
    public Vector3 TargetForward;

    /// <summary>Seconds left in the current timed state.</summary>
    public float StateDurationTime;

    /// <summary>The remaining time at which the timed state plays its end animation; -2147483648 once played.</summary>
    public float PlayEndAniTime;

    /// <summary>Seconds to the next toilet-urge roll.</summary>
    public float BehaviorChangeCheckTimer;

    /// <summary>The waiting line the role is in or is about to join.</summary>
    public QueueObject? QueueObj;

    /// <summary>The role's place in that line, 0 at the head.</summary>
    public int QueueIndex;

    /// <summary>The place changed since the role last set off towards it.</summary>
    public bool QueueOrderChanged;

    /// <summary>The role is walking to its place in the line.</summary>
    public bool QueuingIsMoving;

    /// <summary>Staff: the theatre room that employs it. Boss: the room or greenhouse door (1, 2) being dug; -1 once dug.</summary>
    public int RoomId;

    /// <summary>Staff: the equipment whose work slot it holds.</summary>
    public int EquipId;

    /// <summary>Staff: its work slot in the room (workbenches first, then consoles).</summary>
    public int WorkPosIndex;

    /// <summary>Staff: its bed in the room.</summary>
    public int SleepPosIndex;

    /// <summary>Staff: the kind of work, which chooses the state set.</summary>
    public RoleWorkType RoleWorkType;

    /// <summary>Constant in play; the toilet urge reads it.</summary>
    public float MoodValue = 55f;

    /// <summary>Toilet cooldown, counted in urge rolls.</summary>
    public float ToiletCdTimer;

    public float GotoToiletAggregateValue;

    /// <summary>The current state runs the toilet-urge check (cleared on entry).</summary>
    public bool CanGotoToiletState;

    /// <summary>The toilet cabin door the role passed into.</summary>
    public ToiletAutoDoor? Door;

    /// <summary>The prop in the role's hand.</summary>
    public Entity? Product;

    /// <summary>Greenhouse position kind: 1 high (odd position), 2 low (even).</summary>
    public int PlantWorkType;

    /// <summary>The staff member arrives by plane rather than being restored from the save.</summary>
    public bool PlaneCreat;

    /// <summary>Icon of the role's state bubble.</summary>
    public string? FollowIcon;

    /// <summary>The oil-field position (and bucket) the role works at.</summary>
    public int OilIndex;

    /// <summary>Boss: the trapped staff member being dug out and carried.</summary>
    public AbstractFsmRole? NeedHelpRole;

    /// <summary>The staff member is outside its theatre room.</summary>
    public bool IsOutRoom;

    /// <summary>The staff member lies trapped by a windstorm.</summary>
    public bool IsAccident;

    /// <summary>The boss has started digging this staff member out.</summary>
    public bool IsDig;

    /// <summary>The sleep effect over the role.</summary>
    public Entity? Particle;

    /// <summary>The distress slot the trapped role occupies in its room.</summary>
    public int DistressIndex;

    /// <summary>The staff member was dismissed with its contract.</summary>
    public bool IsFire;

    /// <summary>The departing plane has arrived for the staff member.</summary>
    public bool IsArrive;

    public virtual void IntiRoleData()
    {
    }
}
