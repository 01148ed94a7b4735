namespace Game.Core.Systems;

/// <summary>The state of a staff-plane visit.</summary>
public enum PlaneState
{
    None = 0,
    /// <summary>Landing.</summary>
    Coming = 1,
    /// <summary>Landed; the staff leave the plane.</summary>
    Waiting = 2,
    /// <summary>Taking off.</summary>
    Leaving = 3,
    /// <summary>Asked to take off at once.</summary>
    ForceLeaving = 4,
}

/// <summary>What a visit is for; the commands that build visits set it, the plane system does not read it.</summary>
public enum PlaneTarget
{
    None = 0,
    Arrive = 1,
    Leave = 2,
}

#pragma warning disable CA1051 // A visit is a plain record: the commands build it, the plane system reads and writes it.
/// <summary>One visit of the staff plane.</summary>
public sealed class PlaneData
{
    /// <summary>The theatre room whose staff the visit carries.</summary>
    public int RoomId;

    /// <summary>Staff that must leave the plane before it takes off.</summary>
    public int LeaveNeedCount;

    public PlaneState PlaneState;

    public PlaneTarget PlaneTarget;

    /// <summary>Runs when the landing completes.</summary>
    public Action? PlaneArriveCallBack;

    /// <summary>Runs when the take-off completes.</summary>
    public Action? PlaneLeaveCallBack;

    /// <summary>Every staff member of the visit has left the plane.</summary>
    public bool CreatRoleComplete;
}
