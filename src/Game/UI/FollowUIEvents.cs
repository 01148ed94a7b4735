// The follow-widget panel's event records: sent by rooms, roles and the camera, heard by the panel.
#pragma warning disable CA1051 // Records carry public fields, as their listeners read them.
using System.Numerics;
using Engine.Core;
using Game.World.Roles;

namespace Game.UI;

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
