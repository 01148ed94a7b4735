using Engine.Core;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// The work positions of a shared workplace: handed out lowest first whatever the order they came back in, one per
/// role; a role that finds none free is sent into the workplace's line.
/// </summary>
public sealed class WorkPositionPool
{
    private readonly List<int> free = [];
    // Role uid to the position it holds.
    private readonly Dictionary<int, int> held = [];

    public bool HasFree => free.Count > 0;

    /// <summary>Every one of <paramref name="count"/> positions free and nobody holding one.</summary>
    public void Reset(int count)
    {
        free.Clear();
        free.AddRange(Enumerable.Range(0, count));
        held.Clear();
    }

    /// <summary>
    /// Gives the role the lowest free position as its target (position and facing) and holds it for the role. With none
    /// free the role gets <paramref name="line"/> and the target Queue, and its target position stays: none. A role that
    /// already holds a position gets that one again: what it set up there (an oil bucket) belongs to it.
    /// </summary>
    public int? Take(AbstractFsmRole role, Transform[] positions, QueueObject? line)
    {
        ArgumentNullException.ThrowIfNull(role);
        ArgumentNullException.ThrowIfNull(positions);
        if (held.TryGetValue(role.GetUid(), out var own))
        {
            role.SetTargetPos(positions[own]);
            return own;
        }
        if (free.Count == 0)
        {
            role.FsmData.QueueObj = line;
            role.SetRoleBehaviorTarget(RoleBehaviorTarget.Queue);
            return null;
        }
        var p = free.Min();
        role.SetTargetPos(positions[p]);
        free.Remove(p);
        held[role.GetUid()] = p;
        return p;
    }

    /// <summary>Whether the role holds a position.</summary>
    public bool Holds(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        return held.ContainsKey(role.GetUid());
    }

    /// <summary>Frees the role's position; nothing when it holds none.</summary>
    public void Return(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        if (held.Remove(role.GetUid(), out var p)) free.Add(p);
    }
}
