using Engine.Core;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Constants;
using Game.Core.Systems;
using Game.Core.Utils;

namespace Game.World.Roles.States;

/// <summary>
/// A state of a role's state machine, with its ordered change conditions.
/// Rules for subclasses:
/// - A state object belongs to one role; keep per-walk data in the role data, not in the state, so that a state
///   entered directly (the windstorm does that, without the old state's exit) starts clean.
/// - Call the base enter first: it clears the finished and toilet flags. Call the base stay where the toilet check
///   should run.
/// - Conditions are given by the state set, never by the state itself.
/// </summary>
public abstract class AbstractState : IController
{
    /// <summary>Seconds between two toilet-urge rolls.</summary>
    public const float ToiletCheckPeriod = 1f;

    private List<StateChangeCondition> _changeConditions = [];

    /// <summary>The conditions in the order they are tested.</summary>
    public IReadOnlyList<StateChangeCondition> ChangeConditions => _changeConditions;

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    public virtual void OnEnterState(AbstractFsmRole role)
    {
        role.SetStateFinished(false);
        role.SetCanGotoToiletState(false);
    }

    public virtual void OnStayState(AbstractFsmRole role)
    {
        if (role.GetCanGotoToiletState()) GotoToiletCheck(role);
    }

    public virtual void OnExitState(AbstractFsmRole role)
    {
    }

    /// <summary>The first condition that holds gives the next state.</summary>
    public bool CheckStateChange(AbstractFsmRole role, out AbstractState nextState)
    {
        foreach (var c in _changeConditions)
        {
            if (!c.Condition(role)) continue;
            nextState = c.NextState;
            return true;
        }
        nextState = null!;
        return false;
    }

    /// <summary>The list becomes exactly these conditions, in this order.</summary>
    public void CreatChangeConditions(params IEnumerable<StateChangeCondition> conditions) => _changeConditions = [.. conditions];

    /// <summary>Appends these conditions, in this order, to the end of the list.</summary>
    public void AddChangeConditions(params IEnumerable<StateChangeCondition> conditions) => _changeConditions.AddRange(conditions);

    /// <summary>
    /// Once a second, while the clock allows toilet visits and the toilet room is open, rolls the urge; when it comes
    /// the staff system gives the role the toilet target and this state is finished.
    /// </summary>
    public void GotoToiletCheck(AbstractFsmRole role)
    {
        if (!this.GetSystem<TimeSystem>().CanGoToToilet()) return;
        // The same answer as looking among the unlocked room ids, without building that list every frame.
        if (this.GetSystem<RoomSystem>().GetRoomState(GameUtil.GetToiletRoomId()) != G.RoomState.Unlock) return;
        var timer = role.GetBehaviorChangeCheckTimer() - Host.Current.Time.DeltaTime;
        role.SetBehaviorChangeCheckTimer(timer);
        if (timer > 0) return;
        // A new period starts here; the time the frame overshot is dropped.
        role.SetBehaviorChangeCheckTimer(ToiletCheckPeriod);
        if (!role.IsCanGoToilet()) return;
        this.SendCommand(new RoleGotoToiletCmd(role.GetUid()));
        role.SetStateFinished(true);
    }
}
