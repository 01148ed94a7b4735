using System.Numerics;

namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The corners lead from the start to exactly the target.</summary>
    PathComplete,
    /// <summary>No path: the query failed and the path holds no corners.</summary>
    PathInvalid,
}

/// <summary>The result of a path query: corner points from the start to the end, heights included.</summary>
public sealed class NavPath
{
    private Vector3[] corners = [];

    public Vector3[] Corners => corners;

    public NavPathStatus Status { get; private set; } = NavPathStatus.PathInvalid;

    public void ClearCorners()
    {
        corners = [];
        Status = NavPathStatus.PathInvalid;
    }

    /// <summary>A path laid by code rather than found by a query (scripted walks, tests).</summary>
    public void SetCorners(ReadOnlySpan<Vector3> points)
    {
        corners = points.ToArray();
        Status = points.IsEmpty ? NavPathStatus.PathInvalid : NavPathStatus.PathComplete;
    }

    internal void Set(List<Vector3> points)
    {
        corners = [.. points];
        Status = NavPathStatus.PathComplete;
    }
}
