using Engine.Core;
using Game.World.Roles.States;

namespace Game.World.Roles;

/// <summary>
/// A role driven by its own state set: one current state, ticked once a frame by the system that owns the role.
/// Rules for subclasses:
/// - Build the set and enter the start state in <see cref="InitRoleState"/>.
/// - Never share a set or a state object with another role.
/// </summary>
public abstract class AbstractFsmRole : AbstractRole
{
    /// <summary>The state being run; none until the role is started.</summary>
    public AbstractState? CurrentState { get; set; }

#pragma warning disable CA1051 // The role's own state set, read by the windstorm to enter its wait and accident states.
    public AbstractStateArray? currentStateArray;
#pragma warning restore CA1051

    /// <summary>The role data as the state machine uses it; every role's record is one.</summary>
    public AbstractFsmRoleData FsmData => (AbstractFsmRoleData)RoleData;

    public override void ExtraPart() => InitRoleState();

    /// <summary>Builds and starts the role's state set; nothing in the base.</summary>
    public virtual void InitRoleState()
    {
    }

    /// <summary>The role data as a <typeparamref name="T"/>, or none when it is not one.</summary>
    public virtual T? GetRoleData<T>() where T : AbstractRoleData => RoleData as T;

    /// <summary>
    /// The frame's step: the current state's stay, then its conditions in order; the first that holds changes the
    /// state (old exit, new enter). At most one change a frame. A failure ends only this role's step for this frame
    /// and is logged; the role is ticked again next frame in whatever state it reached.
    /// </summary>
    public void Doing()
    {
        var state = CurrentState;
        if (state is null) return;
        try
        {
            state.OnStayState(this);
            if (!state.CheckStateChange(this, out var next)) return;
            state.OnExitState(this);
            CurrentState = next;
            next.OnEnterState(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Role {Name} ({CurrentState?.GetType().Name})");
        }
    }
}
