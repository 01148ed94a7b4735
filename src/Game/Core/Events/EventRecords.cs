// The game's event records: plain data delivered by type on the architecture's event bus.
#pragma warning disable CA1051 // Records carry public fields, as their listeners read them.
using System.Numerics;
using Engine.Core;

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

/// <summary>An argument of one camera move overload; never sent.</summary>
public sealed class CameraMoveEvent
{
    public Vector3 Pos;
    public float YOffset;
    public Action? Callback;
}
