using Engine.Core;

namespace Game.World.Roles.States;

/// <summary>
/// A timed state: it plays its animation for a duration, may play an end animation shortly before the end, and then
/// reports itself finished. Its clock lives in the role data (<see cref="AbstractFsmRoleData.StateDurationTime"/>,
/// <see cref="AbstractFsmRoleData.PlayEndAniTime"/>).
/// Rules for subclasses:
/// - Set the duration (and the end-animation time, where there is one) in <see cref="CalculateAniTime"/>; use
///   <see cref="Endless"/> for a state that only a condition ends.
/// - Start the animation and props in <see cref="SetDoingAnime"/>.
/// - An override of <see cref="PlayStateEndAni"/> calls the base, which disarms the end animation.
/// </summary>
public abstract class AbstractDoingState : AbstractState
{
    /// <summary>2^31 seconds: a duration no frame step can wear down in single precision.</summary>
    public const float Endless = 2147483648f;

    /// <summary>The end-animation time once the end animation has played.</summary>
    public const float EndAnimationDone = -2147483648f;

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        CalculateAniTime(role);
        SetDoingAnime(role);
    }

    /// <summary>The toilet check when it is on, then the clock, also when the check has just finished the state.</summary>
    public override void OnStayState(AbstractFsmRole role)
    {
        base.OnStayState(role);
        RoleDoing(role);
    }

    public virtual void CalculateAniTime(AbstractFsmRole role)
    {
    }

    public virtual void SetDoingAnime(AbstractFsmRole role)
    {
    }

    public virtual void RoleDoing(AbstractFsmRole role)
    {
        if (role.GetStateFinished()) return;
        role.SetStateDurationTime(role.GetStateDurationTime() - Host.Current.Time.DeltaTime);
        CheckingEndCondition(role);
    }

    public virtual void CheckingEndCondition(AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (d.StateDurationTime <= d.PlayEndAniTime) PlayStateEndAni(role);
        if (d.StateDurationTime <= 0) d.StateFinished = true;
    }

    public virtual void PlayStateEndAni(AbstractFsmRole role) => role.FsmData.PlayEndAniTime = EndAnimationDone;
}
