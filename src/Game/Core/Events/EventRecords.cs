// The game's event records: plain data delivered by type on the architecture's event bus.
#pragma warning disable CA1051 // Records carry public fields, as their listeners read them.
using System.Numerics;
using Engine.Core;
using Game.UI;
using Game.World.Roles;

namespace Game.Core.Events;

/// <summary>A room's contract poster must be redrawn.</summary>
public sealed class RefreshContractSignState
{
    public int RoomId;
}

/// <summary>A worker at a room's equipment was trapped by a storm, or is back.</summary>
public sealed class RoleAccidentEvent
{
    public int RoomId;
    public int EquipId;
    public bool HasAccident;
}

/// <summary>A room's equipment rose a level.</summary>
public sealed class RoomEquipUpgradeEvents
{
    public int RoomId;
    public int EquipId;
}

/// <summary>A room rose a level, and the game level with it.</summary>
public sealed class OnEquipLevelUpGameLevel
{
}

/// <summary>The level-up effect should fly from this transform.</summary>
public sealed class GameLevelUpEffectEvent
{
    public Transform? FlyTrans;
}

/// <summary>Reward icons of a kind fly from a transform.</summary>
public sealed class ShowFlyEffectEvent
{
    public Transform? Trans;
    public CurrencyType CurrencyType;
    public int Count;
}

/// <summary>Earnings were paid; coins fly to the money counter.</summary>
public sealed class ShowFlyEarningEvent
{
    public float earningCount;
}

/// <summary>A staff member stepped out of the plane for a room.</summary>
public sealed class PlaneCanLeaveCountAdd
{
    public int RoomId;
}

/// <summary>The level-demand widgets show or hide with the camera zoom.</summary>
public sealed class EnableUIFollowPanel
{
    public bool isShow;
}

/// <summary>A build countdown over a room under construction.</summary>
public sealed class CreatBuildFollowUIData
{
    public Vector3 Offset;
    public int RoomId;
}

/// <summary>The game-level demand bar over a locked room.</summary>
public sealed class CreatBuildDemandFollowUIData
{
    public Vector3 Offset;
    public int RoomId;
}

/// <summary>A state bubble over a role.</summary>
public sealed class CreatRoleStateFollowUIData
{
    public AbstractFsmRole? Role;
    public FollowUIType Type;
    public Vector3 Offset;
    public float SumTime;
}

/// <summary>A role's state bubble goes away.</summary>
public sealed class RecycleRoleStateFollowData
{
    public int Uid;
}

/// <summary>A progress bar of SumTime seconds over an object.</summary>
public sealed class CreatProgressFollowUIData
{
    public Transform? Obj;
    public Vector3 Offset;
    public float SumTime;
    public string? IconName;
    public string? ProgressFollowName;
}

/// <summary>An object's progress bar goes away.</summary>
public sealed class RecycleProgressFollowUIData
{
    public Transform? Obj;
}

/// <summary>Unused.</summary>
public sealed class EventData
{
}

/// <summary>Never sent.</summary>
public sealed class MovieCountdownBegins
{
    public int id;
}

/// <summary>Heard by the room panel; never sent.</summary>
public sealed class MovieStartEndEvent
{
    public int RoomId;
}

/// <summary>Heard by the room controllers; never sent.</summary>
public sealed class RoomBuildFinishEvents
{
    public int RoomId;
}

/// <summary>Never sent.</summary>
public sealed class CreatTextFollowUIData
{
    public Transform? Obj;
    public Vector3 Offset;
    public float SumTime;
    public float Number;
}

/// <summary>Sent by the number widget when it ends; nobody listens.</summary>
public sealed class RecycleTextFollowUIData
{
    public Transform? Obj;
}

/// <summary>An argument of one camera move overload; never sent.</summary>
public sealed class CameraMoveEvent
{
    public Vector3 Pos;
    public float YOffset;
    public Action? Callback;
}
