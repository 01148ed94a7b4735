using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Game.World.Roles.States;

/// <summary>
/// A walk along a navigation path over the areas of <see cref="AreaMask"/>: the path is queried on entry, the role
/// follows its corners at <see cref="MoveSpeed"/>, turns towards the next corner at <see cref="RotationSpeed"/>, has
/// its height corrected on ramps and stairs, and takes the target's facing on exit. Arrival is for the state set's
/// conditions to decide.
/// Rules for subclasses:
/// - Write the target in <see cref="SetTargetPos"/>; when nothing is written the walk goes to the previous target.
/// - Build the mask in <see cref="SetNavMeshMask"/> from nothing at every call; it runs before each query.
/// - Set <see cref="RetryFailedPathSeconds"/> for walks that must not give up when no path exists yet.
/// </summary>
public abstract class AbstractMoveState : AbstractState
{
    public const string PathFailedMessage = "寻路失败";

    // The role stands still while it waits for a path; the retry time lives with the state, which is the role's own.
    private float retryTimer;
    private bool pathFailed;

    public float MoveSpeed { get; set; } = AbstractFsmRoleData.WalkSpeed;

    public float RotationSpeed { get; set; } = AbstractFsmRoleData.AngularSpeed;

    /// <summary>Bits of the navigation areas the path may use; -1 allows all.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>When above 0, a failed path query is made again at this interval until a path is found.</summary>
    public float RetryFailedPathSeconds { get; set; }

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        SetTargetPos(role);
        pathFailed = !CalculateMoveNavMeshPath(role);
        retryTimer = RetryFailedPathSeconds;
        // Without a path the role stands where it is, in this state, with its animation and speed as they were.
        if (pathFailed) return;
        SetMoveAnim(role);
        SetMoveSpeed(role);
    }

    public override void OnStayState(AbstractFsmRole role)
    {
        base.OnStayState(role);
        if (pathFailed && RetryFailedPathSeconds > 0) RetryPath(role);
        var d = role.FsmData;
        var count = d.Path.Corners.Length;
        if (count >= 2 && d.PathIndex < count) RoleMoving(role);
    }

    public override void OnExitState(AbstractFsmRole role) => role.Transform.Forward = role.FsmData.TargetForward;

    public virtual void SetTargetPos(AbstractFsmRole role)
    {
    }

    /// <summary>
    /// A fresh mask, then a path from the role to its target into the role's path, starting at corner 0. A failure is
    /// logged and leaves the path empty; the caller goes on.
    /// </summary>
    public virtual bool CalculateMoveNavMeshPath(AbstractFsmRole role)
    {
        if (QueryPath(role)) return true;
        var d = role.FsmData;
        Log.Error($"{PathFailedMessage}: {role.Name} {role.Transform.Position} -> {d.TargetPos}, mask {AreaMask}");
        return false;
    }

    public virtual void SetNavMeshMask(AbstractFsmRole role) => AreaMask = NavMesh.AllAreas;

    public virtual void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Walk, 1);

    public virtual void SetMoveSpeed(AbstractFsmRole role)
    {
        MoveSpeed = AbstractFsmRoleData.WalkSpeed;
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }

    public void RoleMoving(AbstractFsmRole role) => ChangeRotation(role, ChangePosition(role));

    /// <summary>One frame along the path; returns the corner walked towards.</summary>
    public Vector3 ChangePosition(AbstractFsmRole role)
    {
        var d = role.FsmData;
        var corners = d.Path.Corners;
        var start = role.Transform.Position;
        var p = start;
        var step = MoveSpeed * Host.Current.Time.DeltaTime;
        Vector3 c;
        float distance;
        while (true)
        {
            c = corners[d.PathIndex];
            distance = Vector3.Distance(p, c);
            // Only a step strictly longer than the distance passes the corner, so a role can pass several in a frame.
            if (!(step > distance)) break;
            d.PathIndex++;
            step -= distance;
            p = c;
            if (d.PathIndex >= corners.Length) break;
        }
        var t = Math.Clamp(step / (distance + 0.00001f), 0f, 1f);
        var q = p + (c - p) * t;
        q.Y = ClimbingHeight(d, start, q);
        role.Transform.Position = q;
        return c;
    }

    /// <summary>Turns the role in the horizontal plane towards the corner it walks to, snapping on once less than a frame's turn is left.</summary>
    public void ChangeRotation(AbstractFsmRole role, Vector3 target)
    {
        var d = role.FsmData;
        var corners = d.Path.Corners;
        var dir = d.PathIndex < corners.Length
            ? NormalizedOrZero(target - role.Transform.Position)
            : NormalizedOrZero(corners[^1] - corners[^2]);
        var h = NormalizedOrZero(new Vector3(dir.X, 0, dir.Z));
        if (h.LengthSquared() < 1e-10f) return;
        var forward = role.Transform.Forward;
        var f = NormalizedOrZero(new Vector3(forward.X, 0, forward.Z));
        if (f.LengthSquared() < 1e-10f)
        {
            role.Transform.Forward = h;
            return;
        }
        var from = MathF.Atan2(f.X, f.Z);
        var delta = MathF.Atan2(h.X, h.Z) - from;
        if (delta > MathF.PI) delta -= 2 * MathF.PI;
        else if (delta < -MathF.PI) delta += 2 * MathF.PI;
        var angle = MathF.Abs(delta) * (180f / MathF.PI);
        var fraction = Math.Clamp(RotationSpeed * Host.Current.Time.DeltaTime / (angle + 0.001f), 0f, 1f);
        var yaw = fraction >= 1f ? MathF.Atan2(h.X, h.Z) : from + delta * fraction;
        role.Transform.Forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
    }

    /// <summary>
    /// The height on a ramp or stairs: between the last point the role was beyond at the start of the frame and the
    /// next, by how far along that stretch it is; beyond the last point its height, and the points are dropped.
    /// </summary>
    private static float ClimbingHeight(AbstractFsmRoleData d, Vector3 before, Vector3 q)
    {
        var points = d.ClimbingFixTransforms;
        if (points is null || points.Length == 0) return q.Y;
        var m = -1;
        for (var i = 0; i < points.Length; i++)
            if (points[i] != null && IsBeyond(d.ClimbingDirection, before, points[i].Position)) m = i;
        if (m < 0) return q.Y;
        if (m == points.Length - 1)
        {
            d.ClimbingFixTransforms = null;
            return points[m].Position.Y;
        }
        var a = points[m].Position;
        var b = points[m + 1] != null ? points[m + 1].Position : a;
        var alongX = d.ClimbingDirection is ClimbingDirection.Right or ClimbingDirection.Left;
        var t = alongX
            ? MathF.Min(1f, MathF.Abs(a.X - q.X) / (MathF.Abs(b.X - a.X) + 0.00001f))
            : MathF.Min(1f, MathF.Abs(a.Z - q.Z) / (MathF.Abs(b.Z - a.Z) + 0.00001f));
        return a.Y + (b.Y - a.Y) * t;
    }

    private static bool IsBeyond(ClimbingDirection direction, Vector3 r, Vector3 point) => direction switch
    {
        ClimbingDirection.Right => r.X > point.X,
        ClimbingDirection.Left => r.X < point.X,
        ClimbingDirection.Front => r.Z > point.Z,
        ClimbingDirection.Back => r.Z < point.Z,
        _ => false,
    };

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    private bool QueryPath(AbstractFsmRole role)
    {
        SetNavMeshMask(role);
        var d = role.FsmData;
        var found = NavMesh.CalculatePath(role.Transform.Position, d.TargetPos, AreaMask, d.Path);
        d.PathIndex = 0;
        return found;
    }

    private void RetryPath(AbstractFsmRole role)
    {
        retryTimer -= Host.Current.Time.DeltaTime;
        if (retryTimer > 0) return;
        retryTimer = RetryFailedPathSeconds;
        if (!QueryPath(role)) return;
        pathFailed = false;
        SetMoveAnim(role);
        SetMoveSpeed(role);
    }
}
