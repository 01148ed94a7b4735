using Engine.Core;
using Engine.Mathematics;
using Game.Core.Utils;

namespace Game.World.Roles.States;

/// <summary>Asleep in bed, lying on it with the sleep effect over it, until a target wakes the role.</summary>
public class SleepingState : AbstractDoingState
{
    public const string SleepParticle = "Sleep";

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.FsmData.Particle = GameUtil.LoadParticlesBlueprint(SleepParticle, role.Transform);
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (d.Particle != null) EngineObject.Destroy(d.Particle);
        d.Particle = null;
    }

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);

    /// <summary>One of the two sleeping poses, drawn anew at every sleep, on the bed's lying point.</summary>
    public override void SetDoingAnime(AbstractFsmRole role)
    {
        role.PlayAnim(EngineRandom.Range(0f, 1f) <= 0.5f ? RoleAnimName.Sleep1 : RoleAnimName.Sleep2, 1);
        role.InitRolePos(StaffPlaces.BedLie(role));
    }
}
