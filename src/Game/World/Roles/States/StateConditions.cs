namespace Game.World.Roles.States;

/// <summary>The conditions the state sets' tables are made of.</summary>
public static class StateConditions
{
    /// <summary>The role's behaviour target is <paramref name="target"/>.</summary>
    public static StateChangeCondition TargetIs(RoleBehaviorTarget target, AbstractState next) =>
        new(next, role => role.IsBehaviorTarget(target), "target is " + target);

    /// <summary>The role stands at its target position (x and z within 0.01).</summary>
    public static StateChangeCondition Arrived(AbstractState next) =>
        new(next, static role => role.IsArriveTargetPos(), "arrived");

    /// <summary>The current state has done its work.</summary>
    public static StateChangeCondition Finished(AbstractState next) =>
        new(next, static role => role.GetStateFinished(), "finished");

    public static StateChangeCondition FinishedAndTargetIs(RoleBehaviorTarget target, AbstractState next) =>
        new(next, role => role.GetStateFinished() && role.IsBehaviorTarget(target), "finished and target is " + target);

    public static StateChangeCondition FinishedAndTargetIsNot(RoleBehaviorTarget target, AbstractState next) =>
        new(next, role => role.GetStateFinished() && !role.IsBehaviorTarget(target), "finished and target is not " + target);
}
